namespace Zeph.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (scaled by the step and the mass).</summary>
    Force,

    /// <summary>An acceleration, applied over the next step (scaled by the step, not the mass).</summary>
    Acceleration,

    /// <summary>An instant impulse (divided by the mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity.</summary>
    VelocityChange,
}
