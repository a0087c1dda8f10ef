namespace Zeph.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the light's forward (+Z).</summary>
    Directional,

    /// <summary>Light from the position in all directions, fading out at the range.</summary>
    Point,

    /// <summary>A cone along forward, <see cref="Light.SpotAngle"/> degrees wide, fading out at the range.</summary>
    Spot,
}
