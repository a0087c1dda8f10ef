/*
 * Runs a thrown urchin as a small state machine. The runner entering the trigger calls Activate,
 * and FrameStep then moves through ShadowMoving, Waiting, Falling and Done, using one shared timer
 * for each timed state. Fall can cut in before the fall has begun. Every change through
 * CurrentState raises _stateIn, which the next unpaused FrameStep consumes to do that state's
 * entry work once. ResetSlingshot returns everything to Inactive, both before the first frame and
 * whenever the object is enabled.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// A thrown urchin: the runner's approach sets it off; its shadow slides to the landing spot, it waits, falls and
/// bursts onto the track, where it stays as a hazard.
/// </summary>
public class BWUrchinSlingshot : BWUrchin
{
    public enum State
    {
        Inactive = 0,
        ShadowMoving = 1,
        Waiting = 2,
        Falling = 3,
        Done = 4,
    }

    /// <summary>
    /// Seconds per phase: an undisturbed throw lands about 3.5 seconds after activation (1 + 2 +
    /// 0.5), plus the frames spent on changing state.
    /// </summary>
    public const float kShadowMoveTime = 1.0f;
    public const float kWaitMaxTime = 2.0f;
    public const float kFallTime = 0.5f;

    // Scene values.
    public AudioSample? SkyFallSound;
    public AudioSample? LandFallSound;
    public SceneObject? _colliderOnGround;
    public SceneObject? _colliderWhenFalling;
    public TransformLerper? _urchinModelPositionAnimation;
    public TransformLerper? _urchinShadowPositionAnimation;
    public ParticleSystem? _urchinExplosionFXInstance;

    private Timer _timer = new();
    private State _state = State.Inactive;
    private bool _stateIn = true;
    /// <summary>
    /// Where the shadow stood when the fall began, so that an early Fall continues its slide
    /// without a jump.
    /// </summary>
    private float _shadowMoveAdjustStartPercent;

    /// <summary>Setting a different state marks it as just entered.</summary>
    public State CurrentState
    {
        get => _state;
        set
        {
            // Writing the current state again must not raise the flag, or the entry work, such as
            // restarting the timer, would run twice.
            if (value == _state)
                return;
            _state = value;
            _stateIn = true;
        }
    }

    public bool IsStateJustEntered => _stateIn;

    public Timer StateTimer => _timer;

    protected override void SetUp()
    {
        base.SetUp();
        _timer = new Timer(1f);
        string name = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(_urchinModelPositionAnimation.IsAlive(),
            string.Format(CultureInfo.InvariantCulture, "BWUrchinSlingshot {0} has no _urchinModelPositionAnimation\n", name));
        DebugTools.Assert(_urchinShadowPositionAnimation.IsAlive(),
            string.Format(CultureInfo.InvariantCulture, "BWUrchinSlingshot {0} has no _urchinShadowPositionAnimation\n", name));
        var landing = _urchinModelPositionAnimation.IsAlive() ? _urchinModelPositionAnimation!.EndTransform : null;
        if (_urchinExplosionFXInstance.IsAlive() && landing.IsAlive())
        {
            var fx = _urchinExplosionFXInstance!.Transform;
            // The effect hangs on the end transform of the model's path with a neutral local pose,
            // so the burst appears at the landing spot wherever the effect was placed in the
            // scene.
            fx.SetParent(landing, false);
            fx.LocalPosition = Vector3.Zero;
            fx.LocalRotation = Quaternion.Identity;
            fx.LocalScale = Vector3.One;
        }
        _state = State.Inactive;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        ResetSlingshot();
    }

    /// <summary>
    /// Enabling the object again rearms it, so an urchin that has already landed can be thrown once
    /// more.
    /// </summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_urchinExplosionFXInstance.IsAlive())
            _urchinExplosionFXInstance!.Stop();
        ResetSlingshot();
    }

    /// <summary>Back to the waiting pose: nothing shown but the activation volume.</summary>
    public void ResetSlingshot()
    {
        _timer.Stop();
        // The fields are written directly because the CurrentState setter ignores an unchanged
        // state and would then leave _stateIn as it was.
        _state = State.Inactive;
        _stateIn = true;
        SetActive(_colliderWhenFalling, false);
        SetActive(_colliderOnGround, false);
        foreach (var lerper in new[] { _urchinModelPositionAnimation, _urchinShadowPositionAnimation })
        {
            if (!lerper.IsAlive())
                continue;
            // Both paths are rewound before they are hidden, so the next throw doesn't show the
            // model or shadow at its old end point.
            lerper!.Percent = 0f;
            lerper.SceneObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        // The component is looked up on the attached body, not on the collider, so a collider on a
        // child object of the runner also counts.
        if (body.IsAlive() && body!.GetComponent<BrinewayMC>() is not null)
            Activate();
    }

    /// <summary>Starts the throw; a waiting throw starts over; nothing once the urchin falls or has landed.</summary>
    public void Activate()
    {
        // Inactive and Waiting pass this test. From Waiting the shadow slides again from its start
        // and the full wait follows once more.
        if (_state is State.ShadowMoving or State.Falling or State.Done)
            return;
        // FrameStep starts the timer again on entry; starting it here keeps StateTimer from
        // showing the previous phase until then.
        _timer.Start(kShadowMoveTime);
        SetActive(_urchinModelPositionAnimation, true);
        SetActive(_urchinShadowPositionAnimation, true);
        CurrentState = State.ShadowMoving;
        if (SkyFallSound.IsAlive())
            SkyFallSound!.Play();
    }

    /// <summary>Drops the urchin now; the shadow goes on from where it stands.</summary>
    public void Fall()
    {
        // Inactive passes too, so an urchin can drop without Activate; its shadow then slides from
        // 0 during the fall.
        if (_state is State.Falling or State.Done)
            return;
        SetActive(_urchinModelPositionAnimation, true);
        SetActive(_urchinShadowPositionAnimation, true);
        CurrentState = State.Falling;
    }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused())
            return;
        float dt = EngineTime.DeltaTime;
        bool entered = _stateIn;
        // Cleared before the switch, because a case may set CurrentState and raise the flag again.
        // Clearing it afterwards would lose the next state's entry work.
        _stateIn = false;
        switch (_state)
        {
            case State.ShadowMoving:
                if (entered)
                    _timer.Start(kShadowMoveTime);
                _timer.Update(dt);
                SetPercent(_urchinShadowPositionAnimation, _timer.GetPercentTimeElapsed());
                // The new state is only handled on the next frame, which sees it as just entered
                // and restarts the timer with its own duration.
                if (_timer.IsDone())
                    CurrentState = State.Waiting;
                break;
            case State.Waiting:
                if (entered)
                    _timer.Start(kWaitMaxTime);
                _timer.Update(dt);
                if (_timer.IsDone())
                    CurrentState = State.Falling;
                break;
            case State.Falling:
                if (entered)
                {
                    _timer.Start(kFallTime);
                    SetActive(_colliderWhenFalling, true);
                    // If Fall comes 0.4 seconds into the slide, the shadow starts from 0.4, stands
                    // at 0.7 halfway through the fall and reaches 1 together with the model. After
                    // a full slide it simply stays at 1.
                    _shadowMoveAdjustStartPercent = _urchinShadowPositionAnimation.IsAlive() ? _urchinShadowPositionAnimation!.Percent : 0f;
                }
                _timer.Update(dt);
                float t = _timer.GetPercentTimeElapsed();
                SetPercent(_urchinModelPositionAnimation, t);
                SetPercent(_urchinShadowPositionAnimation, EngineMath.Lerp(_shadowMoveAdjustStartPercent, 1f, t));
                if (_timer.IsDone())
                    CurrentState = State.Done;
                break;
            case State.Done:
                // Runs once on landing: the falling collider gives way to the ground collider,
                // which stays on until ResetSlingshot.
                if (entered)
                {
                    if (_urchinExplosionFXInstance.IsAlive())
                        _urchinExplosionFXInstance!.Play();
                    if (LandFallSound.IsAlive())
                        LandFallSound!.Play();
                    SetActive(_colliderWhenFalling, false);
                    SetActive(_colliderOnGround, true);
                }
                break;
        }
    }

    private static void SetPercent(TransformLerper? lerper, float percent)
    {
        if (lerper.IsAlive())
            lerper!.Percent = percent;
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component.IsAlive())
            component!.SceneObject.SetActive(active);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
            obj!.SetActive(active);
    }
}
