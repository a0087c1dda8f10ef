using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>
/// The touch input of the chase player: a click on the mascot asks for a pounce, taps on the screen's halves and
/// upper third steer the ride, swipes side-step, jump or slide by their angle, and tilt steers the ride when the
/// accelerometer option is on.
/// </summary>
public class ChasePudgeMCController_Human : ChasePudgeMCController
{
    public const float kf_HorizontalAngleRange = 40f;
    public const Key kHitKey = Key.H;

    private bool mb_UseAccelerometer = true;

    public bool pb_UseAccelerometer
    {
        get => mb_UseAccelerometer;
        set
        {
            mb_UseAccelerometer = value;
            if (Control is ChasePudgeMCControl control)
                control.pb_RideModeAnalog = value;
        }
    }

    public InputController? GetInputControl() => InputController.GetInstance();

    public override void AttachToControl(ChasePudgeMCControl ao_Control)
    {
        base.AttachToControl(ao_Control);
        pb_UseAccelerometer = mb_UseAccelerometer;
    }

    protected override void BeforeFirstFrame() =>
        pb_UseAccelerometer = SettingsManager.Instance?.GameSettings.UseAccelerometer ?? false;

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        var control = Control;
        var body = control?.ControlledObject;
        if (body is not null && control!.po_Pudge?.po_TapZone is InputControl tapZone && tapZone.AssignedTouches is { Count: > 0 } zoneTouches
            && zoneTouches[0].GetTouchInfo().IsClicked())
            body.SendEvent(ChasePudgeMC.eEvents.ke_PudgeTapped);

        var input = GetInputControl();
        if (control is null || body is null || input is null)
            return;
        if (mb_UseAccelerometer)
            control.pf_AccelerometerXPercent = input.GetAccelerometerForceX();
        if (Application.IsDevelopmentBuild && DeviceInput.GetKeyDown(kHitKey))
            body.SendBodyEvent(ChasePudgeMCEventList.eEvents.ke_Hit);

        var touches = input.AssignedTouches;
        if (touches is null || touches.Count == 0)
            return;
        var touch = touches[0].GetTouchInfo();
        if (touch.IsPressed())
        {
            foreach (var e in TapEvents(touch.GetPosition(), Screen.Width, Screen.Height))
                body.SendEvent(e);
        }
        if (!body.IsLockedInput && touch.IsSwiped())
            body.SendBodyEvent(SwipeEvent(VectorTools.GetAbsoluteAngle(touch.GetSwipeDirection())));
    }

    /// <summary>The events of a tap at a screen position (pixels from the bottom left): always tapped, then its half, then the upper third.</summary>
    public static IEnumerable<ChasePudgeMC.eEvents> TapEvents(Vector2 av2_Position, float af_Width, float af_Height)
    {
        yield return ChasePudgeMC.eEvents.ke_ScreenTapped;
        yield return av2_Position.X > af_Width * 0.5f ? ChasePudgeMC.eEvents.ke_ScreenTappedRight : ChasePudgeMC.eEvents.ke_ScreenTappedLeft;
        if (av2_Position.Y > 0.666f * af_Height)
            yield return ChasePudgeMC.eEvents.ke_UpperThirdOfScreenTapped;
    }

    /// <summary>The body event of a swipe at an angle (degrees counter-clockwise from +x, 0 to 360).</summary>
    public static ChasePudgeMCEventList.eEvents SwipeEvent(float af_Angle)
    {
        if (af_Angle <= kf_HorizontalAngleRange || af_Angle >= 360f - kf_HorizontalAngleRange)
            return ChasePudgeMCEventList.eEvents.ke_StrafeRight;
        if (af_Angle < 180f - kf_HorizontalAngleRange)
            return ChasePudgeMCEventList.eEvents.ke_Jump;
        if (af_Angle < 180f + kf_HorizontalAngleRange)
            return ChasePudgeMCEventList.eEvents.ke_StrafeLeft;
        return ChasePudgeMCEventList.eEvents.ke_Slide;
    }
}
