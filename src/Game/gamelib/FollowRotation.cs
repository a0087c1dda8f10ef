/*
 * Turns its object toward a target's orientation, one Euler angle at a time. PhysicsStep does the
 * work unless the game is paused or the target is gone: it reads both sets of angles, passes each
 * pair through Step and writes one combined rotation.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Turns each Euler angle toward the target's each physics step, by degrees that grow with the gap.</summary>
public class FollowRotation : Behaviour
{
    // Scene values.
    public Transform? mo_Target;
    /// <summary>
    /// The amounts are per physics step, so changing the physics rate also changes the turning
    /// speed per second.
    /// </summary>
    public float mf_FollowAngularSpeed_Quadratic = 0.5f;
    public float mf_FollowAngularSpeed_Linear = 0.75f;
    public float mf_FollowAngularSpeed_Constant;

    private Transform? mo_CachedTransform;

    public Transform? Target => mo_Target;

    public float FollowAngularSpeed_Quadratic => mf_FollowAngularSpeed_Quadratic;

    public float FollowAngularSpeed_Linear => mf_FollowAngularSpeed_Linear;

    public float FollowAngularSpeed_Constant => mf_FollowAngularSpeed_Constant;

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

    // Degrees per physics step, not scaled by time.
    protected override void PhysicsStep()
    {
        if (GameFlowManager.IsPaused() || !mo_Target.IsAlive())
            return;
        var own = mo_CachedTransform.IsAlive() ? mo_CachedTransform : Transform;
        // All three angles are read before the rotation is written, so every axis steps from the
        // same pose.
        var current = own.EulerAngles;
        var target = mo_Target.EulerAngles;
        own.Rotation = Quaternion.Euler(Step(current.X, target.X), Step(current.Y, target.Y), Step(current.Z, target.Z));
    }

    private float Step(float af_Current, float af_Target)
    {
        float gap = VectorTools.GetAngleBetween(af_Current, af_Target);
        // With the default factors, a gap of 0.4 degrees asks for 0.08 + 0.3 = 0.38 degrees.
        float amount = mf_FollowAngularSpeed_Constant + mf_FollowAngularSpeed_Quadratic * gap * gap + mf_FollowAngularSpeed_Linear * gap;
        return Tools.MoveToTargetAngle(af_Current, af_Target, amount);
    }
}
