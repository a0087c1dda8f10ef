namespace Zeph.Engine.Rendering;

public enum FogMode
{
    /// <summary>Fog grows from the start distance to full at the end distance.</summary>
    Linear,

    /// <summary>Fog factor e^(−density · distance).</summary>
    Exponential,

    /// <summary>Fog factor e^(−(density · distance)²).</summary>
    ExponentialSquared,
}
