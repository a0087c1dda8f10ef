namespace Zeph.Game.Services;

/// <summary>When a camera component runs.</summary>
public enum UpdateTimeType
{
    /// <summary>Each frame.</summary>
    FrameStep = 0,

    /// <summary>Each physics step.</summary>
    PhysicsStep = 1,

    /// <summary>After each frame.</summary>
    AfterFrame = 2,
}
