/*
 * Turns the camera toward a target with a step whose size depends on the remaining angle of each
 * Euler axis. GetTargetRotation computes the stepped rotation without applying it; UpdateCamera
 * writes it as it is, while UpdateTransition blends toward it by the timer's ratio, which fades
 * the turning in. The step is per call and takes no account of elapsed time, so the turning speed
 * depends on how often the component is stepped.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Turns the camera toward a target by an angle step per Euler axis.</summary>
public class CameraLookAtTarget : CameraComponent
{
    private Transform? _target;
    private float _followAngularSpeed_Quadratic = 0.5f;
    private float _followAngularSpeed_Linear = 0.75f;
    private float _followAngularSpeed_Constant;
    private GameTimer _transitionTimer = new(1f, false);

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public float FollowAngularSpeed_Quadratic
    {
        get => _followAngularSpeed_Quadratic;
        set => _followAngularSpeed_Quadratic = value;
    }

    public float FollowAngularSpeed_Linear
    {
        get => _followAngularSpeed_Linear;
        set => _followAngularSpeed_Linear = value;
    }

    public float FollowAngularSpeed_Constant
    {
        get => _followAngularSpeed_Constant;
        set => _followAngularSpeed_Constant = value;
    }

    public GameTimer TransitionTimer
    {
        get => _transitionTimer;
        set => _transitionTimer = value ?? new GameTimer(1f, false);
    }

    /// <summary>The camera's rotation after one angle step toward looking at the target.</summary>
    public Quaternion GetTargetRotation()
    {
        // Without a target the camera's own rotation is returned, so a caller that applies the
        // result changes nothing.
        if (!CameraTransform.IsAlive() || !_target.IsAlive())
            return CameraTransform.IsAlive() ? CameraTransform.Rotation : Quaternion.Identity;
        Vector3 current = CameraTransform.EulerAngles;
        Vector3 wanted = LookRotationToward(_target.Position).EulerAngles;
        // The axes are stepped independently, so they can reach their wanted angles on different
        // updates.
        return Quaternion.Euler(StepAngle(current.X, wanted.X), StepAngle(current.Y, wanted.Y), StepAngle(current.Z, wanted.Z));
    }

    public override void UpdateCamera(float elapsedTime)
    {
        if (_target.IsAlive() && CameraTransform.IsAlive())
            CameraTransform.Rotation = GetTargetRotation();
    }

    /// <summary>
    /// The passed transform is not taken over, so Target has to be set separately for the camera to
    /// turn.
    /// </summary>
    public override void StartWithTransition(Transform? targetTransform) => _transitionTimer.Restart();

    /// <summary>There is no immediate start: logged, then it starts as with a transition.</summary>
    public override void StartNow(Transform? targetTransform)
    {
        EngineLog.Error("CameraLookAtTarget - StartNow is not supported; started as with a transition");
        StartWithTransition(targetTransform);
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        bool finished = _transitionTimer.UpdateTimer(elapsedTime);
        // The blend starts from the current rotation, not a saved one, and its far end is only one
        // step away: at a ratio of 0.25 the camera makes about a quarter of a normal step.
        if (_target.IsAlive() && CameraTransform.IsAlive())
            CameraTransform.Rotation = Quaternion.Lerp(CameraTransform.Rotation, GetTargetRotation(), _transitionTimer.GetCurrentRatio());
        return finished;
    }

    private float StepAngle(float current, float target)
    {
        float d = VectorTools.GetAngleBetween(current, target);
        // With the default terms a d of 0.4 gives 0.5 * 0.16 + 0.75 * 0.4 = 0.38. At 0.5 the
        // amount equals d, and above that it exceeds d, so where the angle ends is then up to
        // MoveToTargetAngle.
        float amount = _followAngularSpeed_Quadratic * d * d + _followAngularSpeed_Linear * d + _followAngularSpeed_Constant;
        return Tools.MoveToTargetAngle(current, target, amount);
    }
}
