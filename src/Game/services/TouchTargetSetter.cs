/*
 * Watches the first touch assigned to this control and, in the frame where it is tapped, sends a
 * position to the InputController under its target ID. A live target transform supplies that
 * position directly; otherwise the tap is projected through the touch's camera and this control's
 * own hit point is used.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Sends a touch target when a touch assigned to it is tapped: its target's position or the hit point on itself.</summary>
public class TouchTargetSetter : InputControl
{
    public Transform? mo_TouchTarget;
    public TouchTargets.eTouchTargetID me_TouchTargetID = TouchTargets.eTouchTargetID.ke_Default;

    private readonly List<InputController.sTouchCollision> mto_Collisions = [];

    protected override void FrameStep()
    {
        base.FrameStep();
        if (GameFlowManager.IsPaused())
            return;
        var controller = InputController.GetInstance();
        var touches = AssignedTouches;
        if (controller is null || touches is null || touches.Count == 0)
            return;
        var assigned = touches[0];
        var touch = assigned.GetTouchInfo();
        // The touch leaves Tapped at its next update, which keeps one tap from being sent over and
        // over.
        if (!touch.IsTapped())
            return;
        if (mo_TouchTarget.IsAlive())
        {
            controller.SendTouchTarget(me_TouchTargetID, mo_TouchTarget.Position);
            return;
        }
        var camera = assigned.GetCamera();
        if (!camera.IsAlive() || !controller.CollideTouchPoint(touch.GetPosition(), camera, mto_Collisions))
            return;
        foreach (var collision in mto_Collisions)
        {
            // The hits may include other controls, so only the one on this control counts.
            if (ReferenceEquals(collision.o_CollidedControl, this))
            {
                controller.SendTouchTarget(me_TouchTargetID, collision.o_HitInfo.Point);
                break;
            }
        }
        // The list is a reused field; emptying it drops the references to the controls that were
        // hit.
        mto_Collisions.Clear();
    }
}
