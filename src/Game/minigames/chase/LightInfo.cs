/*
 * Holds three light values, as a snapshot of a light or as a blend target, and clamps each at 0 in
 * its setter; both constructors go through those setters.
 */
using Zeph.Engine.Rendering;

namespace Zeph.Game.Chase;

/// <summary>A light's intensity, range and spot angle, never below 0.</summary>
public class LightInfo
{
    /// <summary>
    /// Writing these fields directly skips the clamp, so use the properties.
    /// </summary>
    public float mf_Intensity;
    public float mf_Range = 5f;
    public float mf_SpotAngle;

    public LightInfo(float af_Intensity, float af_Range, float af_SpotAngle)
    {
        Intensity = af_Intensity;
        Range = af_Range;
        SpotAngle = af_SpotAngle;
    }

    public LightInfo(Light ao_Light)
        : this(ao_Light.Intensity, ao_Light.Range, ao_Light.SpotAngle)
    {
    }

    public float Intensity { get => mf_Intensity; set => mf_Intensity = MathF.Max(value, 0f); }

    public float Range { get => mf_Range; set => mf_Range = MathF.Max(value, 0f); }

    public float SpotAngle { get => mf_SpotAngle; set => mf_SpotAngle = MathF.Max(value, 0f); }
}
