namespace Zeph.Engine.Animation;

/// <summary>What a legacy clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the wrap mode of the animation component (which defaults to <see cref="Once"/>).</summary>
    Default,
    /// <summary>Stops at the end and rewinds.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}
