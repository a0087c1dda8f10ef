/*
 * Moves an object through a list of points on the physics step, alternating between two states. In
 * Moving it slides to the current point; on arrival it advances the index and switches to Turning,
 * which rotates it toward that next point until it faces it, then hands back to Moving. SetUp
 * records the start pose and subscribes Reset to a parent Spawnable, so a reinit restores pose,
 * index and state together.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>Walks from patrol point to patrol point, turning to face each before it moves on; wraps after the last.</summary>
public class Patroller : Behaviour
{
    public enum State
    {
        Moving = 0,
        Turning = 1,
        Count = 2,
    }

    /// <summary>
    /// Compared with a squared length, so arrival means closer than 0.01 units.
    /// </summary>
    public const float kArrivedSqrDistance = 0.0001f;
    public const float kFacingDegrees = 0.0001f;

    public List<Transform> _patrolPoints = [];
    public float _moveSpeed;
    public float _turnSpeed;

    private int _currentPatrolPoint;
    private Quaternion _wantedRotation = Quaternion.Identity;
    private Vector3 _startLocalPosition;
    private Quaternion _startLocalRotation = Quaternion.Identity;
    private Spawnable? _spawnable;

    public State CurrentState { get; private set; } = State.Moving;

    public Transform? CachedTransform { get; private set; }

    public int CurrentPatrolPoint => _currentPatrolPoint;

    protected override void SetUp()
    {
        CachedTransform = Transform;
        _currentPatrolPoint = 0;
        // Local pose, so a reset puts the object back relative to its parent, wherever the parent
        // then is.
        _startLocalPosition = Transform.LocalPosition;
        _startLocalRotation = Transform.LocalRotation;
        _spawnable = GetComponentInParent<Spawnable>();
        if (_spawnable is not null)
            _spawnable.ReinitCallbacks += Reset;
        DebugTools.Assert(_patrolPoints.Count > 0, string.Format("Patroller {0} has no patrol point\n", DebugTools.GetHierarchy(SceneObject)));
    }

    protected override void OnDestroyed()
    {
        if (_spawnable.IsAlive())
            _spawnable!.ReinitCallbacks -= Reset;
    }

    /// <summary>Back at its start pose, heading for its first patrol point.</summary>
    public void Reset()
    {
        _currentPatrolPoint = 0;
        CurrentState = State.Moving;
        if (CachedTransform is { } transform)
        {
            transform.LocalPosition = _startLocalPosition;
            transform.LocalRotation = _startLocalRotation;
        }
    }

    protected override void PhysicsStep()
    {
        var transform = CachedTransform;
        // An empty list stops here too (0 >= 0), which keeps the modulo below from dividing by
        // zero.
        if (transform is null || _currentPatrolPoint >= _patrolPoints.Count || !_patrolPoints[_currentPatrolPoint].IsAlive())
            return;
        float step = EngineTime.FixedDeltaTime;
        var to = _patrolPoints[_currentPatrolPoint].Position - transform.Position;
        if (CurrentState == State.Turning)
        {
            if (Vector3.Angle(transform.Forward, to) < kFacingDegrees)
            {
                CurrentState = State.Moving;
                return;
            }
            // Recomputed each step, so the turn follows a point that moves.
            _wantedRotation = Quaternion.LookRotation(to);
            transform.Rotation = Quaternion.RotateTowards(transform.Rotation, _wantedRotation, _turnSpeed * step);
            return;
        }
        if (to.SqrMagnitude < kArrivedSqrDistance)
        {
            CurrentState = State.Turning;
            // Advanced before turning, so Turning already aims at the next point; with 3 points
            // the index runs 0, 1, 2, 0.
            _currentPatrolPoint = (_currentPatrolPoint + 1) % _patrolPoints.Count;
            return;
        }
        // Distance for this step: speed 2 with a 0.02 s step gives 0.04 units, scaled by the
        // level's multiplier, or by 1 without level info.
        float speed = _moveSpeed * step * (HWGame_Data.GetLevelInfo()?.MovingObstacleSpeedMultiplier ?? 1f);
        transform.Position = VectorTools.MoveToward(transform.Position, _patrolPoints[_currentPatrolPoint].Position, speed);
    }
}
