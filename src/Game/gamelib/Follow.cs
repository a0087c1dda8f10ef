/*
 * Moves its object toward a target along a straight line, stopping at a set distance. The three
 * engine hooks each compare mo_UpdateTime with their own mode, so only the matching one calls
 * UpdateFollow, and none does while the game is paused. UpdateFollow computes the goal, the speed
 * and a capped step, then writes the position.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Follows a target's position with a speed that grows with the distance, in the chosen engine step.</summary>
public class Follow : Behaviour
{
    public enum eFollowTime
    {
        ke_Update = 0,
        ke_FixedUpdate = 1,
        ke_LateUpdate = 2,
    }

    // Scene values.
    public eFollowTime mo_UpdateTime = eFollowTime.ke_FixedUpdate;
    public Transform? mo_Target;
    public float mf_FollowDistance;
    /// <summary>
    /// The three factors form a polynomial in the distance beyond mf_FollowDistance; the result is
    /// in units per second.
    /// </summary>
    public float mf_FollowSpeed_Quadratic = 0.5f;
    public float mf_FollowSpeed_Linear = 0.75f;
    public float mf_FollowSpeed_Constant;
    public bool mb_FollowX = true;
    public bool mb_FollowY = true;
    public bool mb_FollowZ = true;

    private Vector3 mv3_Offset = Vector3.Zero;
    private Transform? mo_CachedTransform;

    public Transform? Target => mo_Target;

    public float FollowDistance => mf_FollowDistance;

    public float FollowSpeed_Quadratic => mf_FollowSpeed_Quadratic;

    public float FollowSpeed_Linear => mf_FollowSpeed_Linear;

    public float FollowSpeed_Constant => mf_FollowSpeed_Constant;

    public eFollowTime po_UpdateTime
    {
        get => mo_UpdateTime;
        set => mo_UpdateTime = value;
    }

    public bool pb_FollowX
    {
        get => mb_FollowX;
        set => mb_FollowX = value;
    }

    public bool pb_FollowY
    {
        get => mb_FollowY;
        set => mb_FollowY = value;
    }

    public bool pb_FollowZ
    {
        get => mb_FollowZ;
        set => mb_FollowZ = value;
    }

    public Vector3 GetOffset() => mv3_Offset;

    /// <summary>Moves toward the goal by at most the distance beyond <see cref="FollowDistance"/>.</summary>
    public void UpdateFollow(float af_ElapsedTime)
    {
        if (!mo_Target.IsAlive())
            return;
        // UpdateFollow is public and may run before SetUp has filled the cache, so it falls back
        // to Transform.
        var own = mo_CachedTransform.IsAlive() ? mo_CachedTransform : Transform;
        var position = own.Position;
        var goal = mo_Target.Position + mv3_Offset;
        // A switched-off axis takes the object's own coordinate, so it neither moves nor counts
        // toward the distance.
        if (!mb_FollowX)
            goal.X = position.X;
        if (!mb_FollowY)
            goal.Y = position.Y;
        if (!mb_FollowZ)
            goal.Z = position.Z;

        var delta = goal - position;
        float distance = delta.Magnitude;
        // With a follow distance of zero or more, this also keeps a zero distance from reaching
        // the division below.
        if (distance <= mf_FollowDistance)
            return;
        float beyond = distance - mf_FollowDistance;
        // With the default factors, 4 units beyond the follow distance give 0.5 * 16 + 0.75 * 4 =
        // 11 units per second, or a step of 0.22 in 0.02 seconds.
        float speed = mf_FollowSpeed_Constant + mf_FollowSpeed_Quadratic * beyond * beyond + mf_FollowSpeed_Linear * beyond;
        // The cap stops a long frame or high speed from carrying the object past the follow
        // distance.
        float step = MathF.Min(beyond, af_ElapsedTime * speed);
        own.Position = position + delta / distance * step;
    }

    protected override void SetUp() => mo_CachedTransform = Transform;

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    protected override void FrameStep()
    {
        if (mo_UpdateTime == eFollowTime.ke_Update && !GameFlowManager.IsPaused())
            UpdateFollow(EngineTime.DeltaTime);
    }

    protected override void PhysicsStep()
    {
        // Physics steps use the fixed step length, while the other two hooks use the frame's time.
        if (mo_UpdateTime == eFollowTime.ke_FixedUpdate && !GameFlowManager.IsPaused())
            UpdateFollow(EngineTime.FixedDeltaTime);
    }

    protected override void AfterFrame()
    {
        if (mo_UpdateTime == eFollowTime.ke_LateUpdate && !GameFlowManager.IsPaused())
            UpdateFollow(EngineTime.DeltaTime);
    }
}
