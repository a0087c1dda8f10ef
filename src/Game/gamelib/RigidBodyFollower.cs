/*
 * Places its object each frame at the followed body's position plus its velocity times the time
 * since the last physics step, which hides the jumps of a body that moves only in physics steps.
 * PhysicsStep measures a velocity from successive positions for FrameStep to use with kinematic
 * bodies; other bodies supply their own.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>Follows a rigid body smoothly: between physics steps the object runs ahead by the body's velocity.</summary>
public class RigidBodyFollower : Behaviour
{
    /// <summary>The body to follow (a scene value).</summary>
    public RigidBody? _rigidBodyToFollow;

    private Transform? mo_CachedTransform;
    private Vector3 _previousFixedKinematicVelocity;
    private Vector3 _previousRigidBodyPosition;

    /// <summary>Setting records the body's current position as the previous one.</summary>
    public RigidBody? RigidBodyToFollow
    {
        get => _rigidBodyToFollow;
        set
        {
            _rigidBodyToFollow = value;
            // Without this, the next physics step would take the gap between the old and new
            // bodies for movement.
            if (value.IsAlive())
                _previousRigidBodyPosition = value.Position;
        }
    }

    public Transform CachedTransform => mo_CachedTransform.IsAlive() ? mo_CachedTransform : (mo_CachedTransform = Transform);

    protected override void SetUp()
    {
        mo_CachedTransform = Transform;
        if (_rigidBodyToFollow.IsAlive())
            _previousRigidBodyPosition = _rigidBodyToFollow.Position;
    }

    protected override void OnDisabled()
    {
        // Drops the lead, so the object rests exactly on the body.
        if (_rigidBodyToFollow.IsAlive())
            CachedTransform.Position = _rigidBodyToFollow.Position;
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused() || !_rigidBodyToFollow.IsAlive())
            return;
        var velocity = _rigidBodyToFollow.IsKinematic ? _previousFixedKinematicVelocity : _rigidBodyToFollow.Velocity;
        // With a frame time of 1.03 and a physics time of 1.02, a body at 5 units per second is
        // drawn 0.05 units ahead.
        float ahead = EngineTime.Time - EngineTime.PhysicsTime;
        CachedTransform.Position = _rigidBodyToFollow.Position + velocity * ahead;
    }

    // Also while paused.
    protected override void PhysicsStep()
    {
        if (!_rigidBodyToFollow.IsAlive())
            return;
        var position = _rigidBodyToFollow.Position;
        float step = EngineTime.FixedDeltaTime;
        // A move of 0.1 in a 0.02 step gives 5 units per second.
        _previousFixedKinematicVelocity = step > 0f ? (position - _previousRigidBodyPosition) / step : Vector3.Zero;
        _previousRigidBodyPosition = position;
    }
}
