/*
 * Carries the player through one jump by velocity changes on the rigid body. In resets the jump's
 * clock, tracked speed and lifted flag and gives the forward push. FixedExecute asks
 * VerticalSpeedChange for each step's vertical correction, while Execute advances the clock and
 * watches for lift-off and landing.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Game.Stealth;

/// <summary>
/// A jump along a height curve: the forward speed is set at take-off, and each physics step drives the vertical
/// speed to follow the curve while cancelling gravity. Ends on the first grounded frame after lift-off.
/// </summary>
public class HWMainCharacterState_Jump : HWMainCharacterState
{
    /// <summary>A jump that has not left the ground counts as lifted after this long.</summary>
    public const float kLiftTimeout = 0.5f;

    public Curve JumpCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public float BaseJumpHeight = 3f;
    public float BaseJumpLengthStop = 3f;
    public float BaseJumpLengthWalk = 3f;
    public float BaseJumpLengthRun = 3f;
    public float BaseJumpTime = 1f;
    public float JumpSpeedFactor = 0.2f;

    private float _timeElpased;
    /// <summary>
    /// Only Y is used: the sum of the vertical changes asked for so far, kept apart from the body's
    /// real velocity.
    /// </summary>
    private Vector3 _localSpeed;
    private float _characterSpeed;
    private bool _hasLiftedFromGround;

    public bool HasLiftedFromGround => _hasLiftedFromGround;

    public float TimeElapsed => _timeElpased;

    public float GetFinalJumpLength(HWMainCharacterControl.SpeedState speed) => speed switch
    {
        HWMainCharacterControl.SpeedState.Walk => BaseJumpLengthWalk,
        HWMainCharacterControl.SpeedState.Run => BaseJumpLengthRun,
        _ => BaseJumpLengthStop,
    };

    /// <summary>
    /// Scales height and time together: at speed 5 the default 0.2 gives 2, so a jump 3 high and 1
    /// second long becomes 6 high and 2 seconds long.
    /// </summary>
    public float GetJumpSpeedFactor(float speed) => JumpSpeedFactor * speed + 1f;

    public float GetFinalJumpHeight(float speed) => BaseJumpHeight * GetJumpSpeedFactor(speed);

    public float GetFinalJumpTime(float speed) => BaseJumpTime * GetJumpSpeedFactor(speed);

    public override bool In()
    {
        Engine.Platform.EngineLog.Info("Jump in");
        var control = Control;
        var body = Player?.RigidBody;
        _timeElpased = 0f;
        _localSpeed = Vector3.Zero;
        _characterSpeed = control?.SideSpeed ?? 0f;
        _hasLiftedFromGround = false;
        Player?.Animator?.SetBool("Jump", true);
        if (control is not null && body is not null)
        {
            float length = GetFinalJumpLength(control.CurrentSpeedState);
            // Taking off the present x speed makes this a target, not a boost: length 3, time 1
            // and side speed 2 aim at 5, so a body already at 2 gets 3.
            float change = length / BaseJumpTime + control.SideSpeed - Vector3.Dot(body.Velocity, Vector3.Right);
            body.AddForce(new Vector3(change, 0f, 0f), ForceMode.VelocityChange);
        }
        return false;
    }

    public override void Out() => Player?.Animator?.SetBool("Jump", false);

    public override bool Execute()
    {
        if (TransitionToCaught() || TransitionToWin())
            return true;
        var player = Player;
        if (player is null)
            return true;
        // Without the lifted flag, the ground under the take-off would end the jump at once. The
        // flag is set further down, so landing is noticed one frame after lift-off at the
        // earliest.
        if (_hasLiftedFromGround && player.IsGrounded)
        {
            Control?.OnLand();
            Control?.ChangeState<HWMainCharacterState_Walk>();
            return true;
        }
        _timeElpased += EngineTime.DeltaTime;
        if (!_hasLiftedFromGround && (!player.IsGrounded || _timeElpased > kLiftTimeout))
            _hasLiftedFromGround = true;
        return true;
    }

    public override void FixedExecute()
    {
        var body = Player?.RigidBody;
        if (body is null)
            return;
        float h = FixedStep;
        float delta = VerticalSpeedChange(_timeElpased, h, _characterSpeed, _localSpeed.Y);
        _localSpeed.Y += delta;
        // Gravity adds Gravity.Y * h during the step, so that much is taken off in advance and the
        // body keeps the curve's speed.
        body.AddForce(new Vector3(0f, delta - PhysicsWorld.Gravity.Y * h, 0f), ForceMode.VelocityChange);
    }

    /// <summary>The change of vertical speed that makes the height follow H × f × curve over the next step.</summary>
    public float VerticalSpeedChange(float t, float h, float characterSpeed, float currentVerticalSpeed)
    {
        float f = GetJumpSpeedFactor(characterSpeed);
        float duration = BaseJumpTime * f;
        float tau = t / duration;
        float tauNext = (t + h) / duration;
        // Past the end, the window slides back over the curve's last step, so the fall keeps its
        // final slope until landing. With duration 1 and h 0.02, t 0.99 reads from 0.98 to 1.
        float a = tauNext > 1f ? JumpCurve.Evaluate(tau - (tauNext - 1f)) : JumpCurve.Evaluate(tau);
        float b = JumpCurve.Evaluate(MathF.Min(tauNext, 1f));
        float wanted = BaseJumpHeight * f * (b - a) / h;
        return wanted - currentVerticalSpeed;
    }
}
