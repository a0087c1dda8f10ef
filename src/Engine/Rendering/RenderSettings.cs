using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Scene-wide lighting and sky values the backend reads each frame: the ambient light, fog, and the two colours of
/// the vertical sky gradient drawn behind cameras that clear to the sky. Scenes set what they need; the values
/// stay until changed or the engine context ends.
/// </summary>
public static class RenderSettings
{
    private static readonly Color s_defaultAmbient = new(0.2f, 0.2f, 0.25f, 1f);
    private static readonly Color s_defaultSkyTop = new(0.23f, 0.35f, 0.55f, 1f);
    private static readonly Color s_defaultSkyBottom = new(0.63f, 0.71f, 0.78f, 1f);
    private static readonly Color s_defaultFog = new(0.5f, 0.5f, 0.5f, 1f);

    public static Color AmbientColor { get; set; } = s_defaultAmbient;

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; } = s_defaultFog;

    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public static float FogDensity { get; set; } = 0.01f;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Sky colour at the top of the screen.</summary>
    public static Color SkyboxTopColor { get; set; } = s_defaultSkyTop;

    /// <summary>Sky colour at the bottom of the screen.</summary>
    public static Color SkyboxBottomColor { get; set; } = s_defaultSkyBottom;

    internal static void Reset()
    {
        AmbientColor = s_defaultAmbient;
        FogEnabled = false;
        FogColor = s_defaultFog;
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        SkyboxTopColor = s_defaultSkyTop;
        SkyboxBottomColor = s_defaultSkyBottom;
    }
}
