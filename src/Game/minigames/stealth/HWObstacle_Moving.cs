/*
 * Adds motion to an obstacle until it is hit. FrameStep works in one of two ways: it swings
 * TransformLerper with a timer, or it calls MoveSide while the player is near. For a dynamic body,
 * PhysicsStep puts the floor direction back to flat and OnCollisionStay then derives it from the
 * contacts, ready for MoveSide. SetUp records the built CanMove and constraints, Trigger ends the
 * motion and the idle sound, and Reset makes the obstacle ready for another run.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// An obstacle that moves until it fires: either it swings between the two poses of its lerper (LerpTime), or it
/// slides along the track while the player is near (Forward). A dynamic body slides along the floor it stands on.
/// </summary>
public class HWObstacle_Moving : HWObstacle
{
    public enum LerpStyleType
    {
        LerpTime = 0,
        Forward = 1,
    }

    /// <summary>A Forward obstacle moves only while the player is closer than this along x.</summary>
    public const float kActivationDistance = 15f;

    /// <summary>Contacts whose normal rises above this count as floor.</summary>
    public const float kFloorNormalY = 0.45f;

    public static readonly Vector3 kDefaultFloorDirection = new(1f, 0f, 0f);

    public LerpStyleType LerpStyle = LerpStyleType.LerpTime;
    public TransformLerper? TransformLerper;
    public float LerpTime;
    public float ForwardSideSpeed;
    public bool CanMove = true;
    public bool FreezeOnTrigger;
    public AudioSample? SoundToPlayWhenIdle;
    public StepTracker? AnimationCycleTracker;
    public Animator? ObstacleAnimator;

    private Timer _lerpTimer = new();
    private bool _lerpDirection;
    private Vector3 _currentFloorAverage = kDefaultFloorDirection;
    private int _floorContactCount;
    private MeshFilter? _mesh;
    /// <summary>
    /// True while PlayIdleSound is attached. SetUp and Reset both call Subscribe, and a second
    /// handler would start the sound twice per step.
    /// </summary>
    private bool _trackerSubscribed;
    private bool _builtCanMove = true;
    private RigidBodyConstraints _builtConstraints;

    public Vector3 CurrentFloorAverage => _currentFloorAverage;

    public bool LerpDirection => _lerpDirection;

    protected override void SetUp()
    {
        base.SetUp();
        _lerpTimer = new Timer(LerpTime);
        _builtCanMove = CanMove;
        _builtConstraints = CachedRigidbody.IsAlive() ? CachedRigidbody!.Constraints : RigidBodyConstraints.None;
        if (LerpStyle == LerpStyleType.LerpTime)
            DebugTools.Assert(TransformLerper.IsAlive(), string.Format("HWMovingObstacle {0} has no _transformLerper\n", DebugTools.GetHierarchy(SceneObject)));
        if (ObstacleAnimator.IsAlive() && AnimationCycleTracker.IsAlive())
        {
            AnimationCycleTracker!.Animator = ObstacleAnimator;
            Subscribe();
        }
        _mesh = SceneObject.GetComponentInChildren<MeshFilter>(true);
    }

    /// <summary>Untriggered and moving again from the start of its swing, its body free and still, its idle sound back.</summary>
    public override void Reset()
    {
        base.Reset();
        _lerpTimer.Reset();
        _lerpDirection = false;
        _currentFloorAverage = kDefaultFloorDirection;
        _floorContactCount = 0;
        CanMove = _builtCanMove;
        if (CachedRigidbody.IsAlive())
        {
            // Undoes the FreezeAll set by Trigger; without this a reused obstacle would stay
            // frozen.
            CachedRigidbody!.Constraints = _builtConstraints;
            if (!CachedRigidbody.IsKinematic)
                CachedRigidbody.Velocity = Vector3.Zero;
        }
        if (ObstacleAnimator.IsAlive() && AnimationCycleTracker.IsAlive())
            Subscribe();
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    protected override void FrameStep()
    {
        if (_mesh.IsAlive())
            _mesh!.SharedMesh?.RecalculateBounds();
        if (IsTriggered)
            return;
        float dt = EngineTime.DeltaTime;
        if (LerpStyle == LerpStyleType.Forward)
        {
            var player = HWGameManager.Instance?.MainCharacter;
            // Only the gap along x counts, on either side: a player 14.9 away lets the obstacle
            // move, one at 15 does not.
            if (player is null || MathF.Abs(Transform.Position.X - player.Transform.Position.X) >= kActivationDistance)
                return;
            // With an animator or a tracker present, the sound is left to the tracker's steps.
            // Otherwise it is started only when silent, so that it plays through instead of
            // restarting each frame.
            if (!ObstacleAnimator.IsAlive() && !AnimationCycleTracker.IsAlive() && SoundToPlayWhenIdle.IsAlive() && !SoundToPlayWhenIdle!.IsPlaying())
                SoundToPlayWhenIdle.Play();
            MoveSide(dt);
            return;
        }
        _lerpTimer.Update(dt);
        if (_lerpTimer.IsDone())
        {
            _lerpDirection = !_lerpDirection;
            _lerpTimer.Reset();
        }
        // Time left falls and time elapsed rises, so changing over at each flip runs the percent
        // down and then up again without a jump. CanMove has no say in this swing.
        if (TransformLerper.IsAlive())
            TransformLerper!.Percent = _lerpDirection ? _lerpTimer.GetPercentTimeElapsed() : _lerpTimer.GetPercentTimeLeft();
    }

    /// <summary>Moves along the track at <see cref="ForwardSideSpeed"/>: a kinematic body by position, a dynamic one by velocity along its floor.</summary>
    public void MoveSide(float dt)
    {
        if (!CanMove)
            return;
        var body = CachedRigidbody;
        if (!body.IsAlive() || body!.IsKinematic)
        {
            // With no body or a kinematic one, the obstacle steps along x by speed times dt and
            // ignores the floor's slope.
            Transform.Position += ForwardSideSpeed * kDefaultFloorDirection * dt;
            return;
        }
        var velocity = body.Velocity;
        // Replaces only the part of the velocity along the floor and keeps the rest, such as
        // falling. On a flat floor with speed 4, (2, -3, 0) becomes (4, -3, 0). No dt is needed,
        // since this sets a velocity.
        body.Velocity = velocity + ForwardSideSpeed * _currentFloorAverage - Vector3.Project(velocity, _currentFloorAverage);
    }

    protected override void PhysicsStep()
    {
        // Back to flat at each step, so an obstacle without contacts heads along x instead of
        // along an old slope.
        _currentFloorAverage = kDefaultFloorDirection;
        _floorContactCount = 0;
    }

    protected override void OnCollisionStay(Contact contact)
    {
        if (LerpStyle != LerpStyleType.Forward)
            return;
        if (_floorContactCount == 0)
            _currentFloorAverage = Vector3.Zero;
        var points = contact.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            // A limit of 0.45 lets in slopes up to about 63 degrees; walls and steeper faces are
            // left out.
            if (point.Normal.Y > kFloorNormalY)
            {
                // The normal turned a quarter clockwise gives the direction along the floor, with
                // x positive: a rise with normal (-0.6, 0.8) gives (0.8, 0.6).
                _currentFloorAverage += new Vector3(point.Normal.Y, -point.Normal.X, 0f);
                _floorContactCount++;
            }
        }
        if (_floorContactCount > 0)
            _currentFloorAverage /= _floorContactCount;
    }

    public override void Trigger()
    {
        if (IsTriggered)
            return;
        base.Trigger();
        if (FreezeOnTrigger && CachedRigidbody.IsAlive())
            CachedRigidbody!.Constraints = RigidBodyConstraints.FreezeAll;
        if (SoundToPlayWhenIdle.IsAlive())
            SoundToPlayWhenIdle!.Stop();
        // Detached so that a later animation step cannot restart the sound just stopped; Reset
        // attaches it again.
        Unsubscribe();
    }

    private void PlayIdleSound()
    {
        if (SoundToPlayWhenIdle.IsAlive())
            SoundToPlayWhenIdle!.Play();
    }

    private void Subscribe()
    {
        if (_trackerSubscribed)
            return;
        AnimationCycleTracker!.OnStepCallback += PlayIdleSound;
        _trackerSubscribed = true;
    }

    private void Unsubscribe()
    {
        if (_trackerSubscribed && AnimationCycleTracker.IsAlive())
            AnimationCycleTracker!.OnStepCallback -= PlayIdleSound;
        _trackerSubscribed = false;
    }
}
