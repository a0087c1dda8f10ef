using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane runner's touch input: horizontal swipes queue lane changes, vertical swipes post jump and slide, a tap
/// posts the remove-urchin event. Holds the lane to spline table.
/// </summary>
public class BrinewayMCController : Behaviour
{
    public enum eLanes
    {
        ke_None = -1,
        ke_Lane1 = 0,
        ke_Lane2 = 1,
        ke_Lane3 = 2,
        ke_Lane4 = 3,
        ke_Lane5 = 4,
        ke_Count = 5,
    }

    /// <summary>Declared for the gesture mapping; the mapping compares the direction's components instead.</summary>
    public const float kf_HorizontalAngleRange = 40f;

    private const float kf_SwipeComponentThreshold = 0.5f;

    /// <summary>The spline of each lane, lane 1 first.</summary>
    public static readonly SplineType[] mte_LaneToSpline =
    [
        SplineType.eBrinewayLane_01,
        SplineType.eBrinewayLane_02,
        SplineType.eBrinewayLane_03,
        SplineType.eBrinewayLane_04,
        SplineType.eBrinewayLane_05,
    ];

    private BrinewayMCControl? mo_Control;

    public BrinewayMCControl? Control => mo_Control.IsAlive() ? mo_Control : null;

    /// <summary>The lane's spline; a value outside lanes 1 to 5 is clamped into them with a logged error.</summary>
    public static SplineType GetSplineFromLane(eLanes ae_Lane)
    {
        int index = (int)ae_Lane;
        if (index < 0 || index >= mte_LaneToSpline.Length)
        {
            int clamped = Math.Clamp(index, 0, mte_LaneToSpline.Length - 1);
            EngineLog.Error(string.Format("BrinewayMCController: lane {0} is outside lanes 1 to 5, using {1}", ae_Lane, (eLanes)clamped));
            index = clamped;
        }
        return mte_LaneToSpline[index];
    }

    /// <summary>Keeps the control and hangs this object under the control's object.</summary>
    public void AttachToControl(BrinewayMCControl ao_Control)
    {
        mo_Control = ao_Control;
        if (ao_Control.IsAlive())
            Tools.AttachObjectToTarget(Transform, ao_Control.Transform);
    }

    protected override void SetUp()
    {
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    protected override void PhysicsStep()
    {
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        var control = Control;
        if (control is null)
            return;
        var input = InputController.GetInstance();
        if (input is null)
            return;
        var manager = GameManager.IsValid() ? GameManager.Instance : null;
        if (manager is not null && manager.IsLockedInput)
            return;
        var touches = input.AssignedTouches;
        if (touches is null || touches.Count == 0)
            return;

        var touch = touches[0].GetTouchInfo();
        if (touch.IsSwiped())
        {
            Vector2 direction = touch.GetSwipeDirection();
            if (direction.X > kf_SwipeComponentThreshold)
                control.RequestLaneChange(1);
            else if (direction.X < -kf_SwipeComponentThreshold)
                control.RequestLaneChange(-1);
            else if (direction.Y > kf_SwipeComponentThreshold)
                PostEvent(control, BrinewayMCEventList.eEvents.ke_Jump);
            else if (direction.Y < -kf_SwipeComponentThreshold)
                PostEvent(control, BrinewayMCEventList.eEvents.ke_Slide);
        }
        else if (touch.IsTapped())
        {
            PostEvent(control, BrinewayMCEventList.eEvents.ke_RemoveUrchin);
        }
    }

    private static void PostEvent(BrinewayMCControl ao_Control, BrinewayMCEventList.eEvents ae_Event)
    {
        var receiver = ao_Control.ControlledObject?.EventReceiver;
        if (receiver.IsAlive())
            receiver.SendEvent(ae_Event);
    }
}
