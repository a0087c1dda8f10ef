namespace Zeph.Engine.Animation;

/// <summary>Which frame time drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: the animator stands still at time scale 0.</summary>
    Normal,
    /// <summary>Unscaled time: the animator runs whatever the time scale.</summary>
    UnscaledTime,
}
