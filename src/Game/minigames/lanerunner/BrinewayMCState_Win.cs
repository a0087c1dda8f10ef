/*
 * Brakes the runner at the end of the track. In works out from the remaining distance how long
 * braking takes and starts the timer. FixedExecute then follows the GetSpeed curve until the timer
 * ends or the next step would overrun the spline, and Stop sets the flag that braking is done.
 * Execute only feeds the animator and keeps lane changes going.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.LaneRunner;

/// <summary>Braking at the end of the track: down to 15 by half time, then to 4.5, stopping 5 units before the spline's end.</summary>
public class BrinewayMCState_Win : BrinewayMCState
{
    public const float kMinSpeed = 4.5f;
    public const float kHalfWaySpeed = 15f;
    public const float kDistanceBeforeEndToBrake = 5f;

    private float _startRunSpeed;
    private readonly Timer _timeRequiredToStop = new();

    public Timer TimeRequiredToStop => _timeRequiredToStop;

    /// <summary>The braking time that covers the distance left before the braking point at the two halves' mean speeds.</summary>
    public static float GetBrakingTime(float af_Speed, float af_SplineLength, float af_Distance) =>
        2f * (af_SplineLength - kDistanceBeforeEndToBrake - af_Distance)
        / (MathF.Min(af_Speed, kHalfWaySpeed) + kMinSpeed + MathF.Abs(af_Speed - kHalfWaySpeed) * 0.5f + 5.25f);

    /// <summary>The braking speed at the elapsed fraction of the braking time.</summary>
    public static float GetSpeed(float af_StartSpeed, float af_Percent) =>
        af_Percent < 0.5f
            ? EngineMath.Lerp(af_StartSpeed, kHalfWaySpeed, 2f * af_Percent)
            : EngineMath.Lerp(kHalfWaySpeed, kMinSpeed, 2f * (af_Percent - 0.5f));

    public override bool In()
    {
        var body = ControlledObject;
        if (body is null)
            return false;
        _startRunSpeed = body.RunSpeed;
        var follower = body.SplineFollowerData;
        var spline = follower.GetSpline();
        // The divisor in GetBrakingTime is the sum of the two halves' mean speeds. At speed 20.5,
        // length 160 and distance 100, 55 units remain and the time is 2 * 55 / 27.5 = 4 s: 2 s at
        // a mean of 17.75 cover 35.5, and 2 s at 9.75 cover 19.5. A missing spline gives 0 and
        // stops at once.
        float time = spline is null ? 0f : GetBrakingTime(_startRunSpeed, spline.GetMaxSplineDistance(), follower.SplineDistance);
        if (time > 0f && !float.IsNaN(time))
        {
            _timeRequiredToStop.Start(time);
            return false;
        }
        // No distance left before the braking point: stop here.
        _timeRequiredToStop.Start(0f);
        Stop(body);
        return false;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        if (body is null)
            return true;
        body.SetAnimatorFloat("Moving Speed", body.RunSpeed);
        Control?.UpdateLaneChange();
        return true;
    }

    public override void FixedExecute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null || _timeRequiredToStop.IsDone())
            return;
        float dt = EngineTime.FixedDeltaTime;
        // The timer advances by the fixed step because the speed it yields moves the body in that
        // same step.
        _timeRequiredToStop.Update(dt);
        body.RunSpeed = GetSpeed(_startRunSpeed, _timeRequiredToStop.GetPercentTimeElapsed());
        var follower = body.SplineFollowerData;
        var spline = follower.GetSpline();
        float left = spline is null ? 0f : spline.GetMaxSplineDistance() - follower.SplineDistance;
        // The quotient left / dt is the highest speed that stays on the spline for one more step:
        // 0.08 units left at 0.02 s allow 4, so even the minimum speed of 4.5 stops here.
        if (_timeRequiredToStop.IsDone() || (dt > 0f && body.RunSpeed > left / dt))
            Stop(body);
        else
            control.FixedUpdateRun();
    }

    public override void Out() => ControlledObject?.SetAnimatorBool("Win", false);

    private static void Stop(BrinewayMC ao_Body)
    {
        ao_Body.SetAnimatorBool("Win", true);
        ao_Body.RunSpeed = 0f;
        // Out clears the Win animation but leaves this flag set.
        ao_Body.StatusFlags.SetFlag(BrinewayMC.eStatusFlags.DoneBreaking);
    }
}
