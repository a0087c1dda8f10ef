using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Turns a character's track place into motion: a target pushed ahead along the track, steered to each physics step.</summary>
public class SplineFollowerPhysic
{
    /// <summary>Speed factor of the target's advance.</summary>
    public const float kf_MoveStep = 2f;

    public Qelt_GameObject mo_Object;
    public SplineFollowerData mo_SplineFollowerData;
    public Vector3 mv3_TargetPosition;
    public Vector3 mv3_NextPosition;
    public Vector3 mv3_PreviousPosition;

    /// <summary>Move by setting the position instead of the rigid body's velocity.</summary>
    public bool IsKinematic;

    /// <summary>Steer in the horizontal plane only.</summary>
    public bool IgnoreY = true;

    public SplineFollowerPhysic(Qelt_GameObject character, SplineFollowerData ao_SplineFollowerData)
    {
        mo_Object = character;
        mo_SplineFollowerData = ao_SplineFollowerData;
    }

    public Vector3 TargetPosition => mv3_TargetPosition;

    /// <summary>Seats the target on the follower's current place.</summary>
    public void Init()
    {
        Vector3 position = mo_SplineFollowerData.GetCurrentPosition();
        mv3_TargetPosition = position;
        mv3_NextPosition = position;
        mv3_PreviousPosition = position;
    }

    /// <summary>Per-frame hook of the owner's states; nothing to do.</summary>
    public void Update(float af_FollowDistance)
    {
    }

    public bool FixedExecute(float af_FollowDistance, float af_RunSpeed, RigidBody? ao_RigidBody) =>
        FixedExecute(af_FollowDistance, af_RunSpeed, ao_RigidBody, true, 0f);

    public bool FixedExecute(float af_FollowDistance, float af_RunSpeed, RigidBody? ao_RigidBody, bool ab_FaceMoveDirection) =>
        FixedExecute(af_FollowDistance, af_RunSpeed, ao_RigidBody, ab_FaceMoveDirection, 0f);

    /// <summary>One physics step: advances the target when the character keeps up, then moves the character toward it.</summary>
    public bool FixedExecute(float af_FollowDistance, float af_RunSpeed, RigidBody? ao_RigidBody, bool ab_FaceMoveDirection, float af_TangentialOffset)
    {
        if (!mo_Object.IsAlive())
        {
            DebugTools.Assert(false, "SplineFollowerPhysic has no character\n");
            return false;
        }
        float dt = EngineTime.FixedDeltaTime;
        bool advanced = ComputeNextPosition(af_FollowDistance, dt, af_RunSpeed, af_TangentialOffset);

        Vector3 position = mo_Object.GetPosition();
        Vector3 direction = mv3_TargetPosition - position;
        if (IgnoreY)
            direction.Y = 0f;
        float stopDistance = Pudge_Data.Instance.StopMovementDistance;

        if (IsKinematic)
        {
            mo_Object.SetPosition(position + direction.Normalized * af_RunSpeed * dt);
            if (ab_FaceMoveDirection && direction.Magnitude > stopDistance)
            {
                if (IgnoreY)
                    mo_Object.FaceDirection_XZ(direction.Normalized);
                else
                    mo_Object.FaceDirection(direction.Normalized);
            }
            return advanced;
        }

        if (!ao_RigidBody.IsAlive())
        {
            DebugTools.Assert(false, DebugTools.GetHierarchy(mo_Object) + " SplineFollowerPhysic has no rigid body to drive\n");
            return advanced;
        }
        Vector3 moveTarget = position + direction.Normalized * af_RunSpeed;
        if (IgnoreY)
            PhysicsTools.FixedMoveToMoveTarget_XZ(mo_Object, ao_RigidBody, moveTarget, af_RunSpeed, stopDistance, ab_FaceMoveDirection);
        else
            PhysicsTools.FixedMoveToMoveTarget(mo_Object, ao_RigidBody, moveTarget, af_RunSpeed, stopDistance, ab_FaceMoveDirection);
        return advanced;
    }

    /// <summary>
    /// Pushes the target ahead along the track unless the character lags behind it (unless forced);
    /// a tangential offset moves it to the right of the direction of travel.
    /// </summary>
    public bool ComputeNextPosition(float followDistance, float time, float af_RunSpeed, float af_TangentialOffset, bool force = false)
    {
        if (!force && mo_Object.IsAlive()
            && VectorTools.DistanceBetween_XZ(mo_Object.GetPosition(), mv3_TargetPosition) >= followDistance + 0.001f)
            return false;

        mv3_PreviousPosition = mv3_NextPosition;
        mv3_NextPosition = mo_SplineFollowerData.GetNextPosition((kf_MoveStep * af_RunSpeed + followDistance) * time);
        mv3_TargetPosition = mv3_NextPosition;
        if (af_TangentialOffset != 0f && !float.IsNaN(af_TangentialOffset))
        {
            Vector3 direction = (mv3_NextPosition - mv3_PreviousPosition).Normalized;
            mv3_TargetPosition += VectorTools.TurnBy(direction, Vector3.Up, 90f) * af_TangentialOffset;
        }
        return true;
    }

    /// <summary>Puts the next point back on the follower's place.</summary>
    public void Reset() => mv3_NextPosition = mo_SplineFollowerData.GetNextPosition(0f);
}
