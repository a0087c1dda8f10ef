namespace Zeph.Engine.Audio;

/// <summary>How a spatial source fades with distance to the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum distance over distance (held beyond the maximum).</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, falling linearly to silence at the maximum.</summary>
    Linear,
    /// <summary>Treated as <see cref="Linear"/>.</summary>
    Custom,
}
