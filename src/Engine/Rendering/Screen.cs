using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// The screen of the running engine: a fixed size in pixels and a density from the host's options (0 when unknown,
/// as on the headless host). Orientation and sleep timeout are kept as data.
/// </summary>
public static class Screen
{
    /// <summary><see cref="SleepTimeout"/> value: the screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value: the device's own setting.</summary>
    public const int SystemSetting = -2;

    public static int Width => EngineContext.Require().Options.ScreenWidth;

    public static int Height => EngineContext.Require().Options.ScreenHeight;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public static float Dpi => EngineContext.Require().Options.Dpi;

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    internal static void Reset()
    {
        Orientation = ScreenOrientation.LandscapeLeft;
        SleepTimeout = SystemSetting;
    }
}
