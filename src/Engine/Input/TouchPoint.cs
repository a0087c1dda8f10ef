using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>One finger on the screen as seen this frame. Positions are pixels, origin bottom-left, y up.</summary>
public readonly record struct TouchPoint(
    int FingerId,
    Vector2 Position,
    Vector2 DeltaPosition,
    float DeltaTime,
    TouchPhase Phase,
    int TapCount);
