/*
 * Works through a cyclic table of angles. FrameStep first runs down the wait timer, then turns the
 * up direction towards the current target; on passing it, the code snaps to the target, starts
 * that entry's wait and selects the next entry. The base class supplies the transform, while the
 * empty PhysicsStep override switches off its constant rotation.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Turns the object's up direction in the world XY plane through a list of target angles, each at its own speed,
/// waiting at each for its own time, over and over.
/// </summary>
public class Rotator_Clamped : Rotator
{
    // Scene values: three lists of equal length.
    public float[] mtf_Angles = [];
    public float[] mtf_Speeds = [];
    public float[] mtf_WaitTimes = [];

    private int mi_CurrentTargetAngleIndex;
    private readonly Timer mo_WaitTimer = new();
    private bool mb_ReportedBadTable;

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        float deltaTime = EngineTime.DeltaTime;
        if (!mo_WaitTimer.IsDone())
        {
            mo_WaitTimer.Update(deltaTime);
            return;
        }
        if (!HasEntry(mi_CurrentTargetAngleIndex))
            return;

        var own = OwnTransform;
        float target = VectorTools.ClampAngle_0_360(mtf_Angles[mi_CurrentTargetAngleIndex]);
        float speed = mtf_Speeds[mi_CurrentTargetAngleIndex];
        float wait = mtf_WaitTimes[mi_CurrentTargetAngleIndex];
        float current = VectorTools.GetAbsoluteAngle_XY(own.Up);

        bool reached;
        if (speed > 0f)
        {
            // Lifts a target that lies behind by a full turn, so the comparison works across 0:
            // from 350 to 10 the target becomes 370, 20 degrees ahead.
            if (target < current)
                target += 360f;
            current += speed * deltaTime;
            reached = target < current;
        }
        else
        {
            // The mirror case: from 10 down to 350, current becomes 370. A speed of 0 also comes
            // here and never reaches its target.
            if (target > current)
                current += 360f;
            current += speed * deltaTime;
            reached = target > current;
        }

        if (reached)
        {
            mi_CurrentTargetAngleIndex = (mi_CurrentTargetAngleIndex + 1) % mtf_Angles.Length;
            mo_WaitTimer.Start(wait);
            // Drops the overshoot of a long frame.
            current = target;
        }
        float radians = VectorTools.ClampAngle_0_360(current) * MathF.PI / 180f;
        own.Up = VectorTools.GetXYVector3(radians, 1f);
    }

    protected override void PhysicsStep()
    {
    }

    private bool HasEntry(int index)
    {
        int count = mtf_Angles.Length;
        // The other two lists may be longer; their extra entries are unused.
        if (count > 0 && mtf_Speeds.Length >= count && mtf_WaitTimes.Length >= count && index < count)
            return true;
        if (!mb_ReportedBadTable)
        {
            // FrameStep asks every frame, so the error is logged only once.
            mb_ReportedBadTable = true;
            EngineLog.Error(string.Format("Rotator_Clamped {0}: {1} angles, {2} speeds and {3} wait times do not match",
                SceneObject.Name, mtf_Angles.Length, mtf_Speeds.Length, mtf_WaitTimes.Length));
        }
        return false;
    }
}
