using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Turns the object about a world axis through its position at a constant rate, each physics step.</summary>
public class Rotator : Behaviour
{
    // Scene values.
    public Vector3 mv3_RotationAxis = new(0f, 0f, 1f);

    /// <summary>Degrees per second.</summary>
    public float mf_RotationSpeed = -5f;

    protected Transform? mo_CachedTransform;

    protected Transform OwnTransform => mo_CachedTransform.IsAlive() ? mo_CachedTransform : Transform;

    protected override void SetUp() => mo_CachedTransform = Transform;

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    protected override void FrameStep()
    {
    }

    protected override void PhysicsStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        var own = OwnTransform;
        own.RotateAround(own.Position, mv3_RotationAxis, mf_RotationSpeed * EngineTime.FixedDeltaTime);
    }
}
