/*
 * Moves a camera toward a target's point on the track and turns it along the track. UpdateCamera
 * and UpdateTransition both run Follow, which projects the offset target through CurrentTrack,
 * steps the camera by no more than its distance past the follow distance, and blends its rotation.
 * StartWithTransition restarts the timer and records the current speed terms; UpdateTransition
 * then blends the live terms from that record to SpeedParameterInfo until the timer ends. StartNow
 * places the camera straight on the offset target instead.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Follows a target along the track: the camera moves toward the target's point projected on the main-character
/// track spline, keeps a follow distance, and turns toward the track's direction.
/// </summary>
public class CameraPivotFollow : CameraComponent
{
    private const float kProjectionNextDistance = 0.1f;
    /// <summary>
    /// Compared with a squared length, so the accepted gap is about 4.47 units, the square root of
    /// 20.
    /// </summary>
    private const float kMaxSquaredProjectionGap = 20f;

    /// <summary>
    /// Holds a copy, because the transition overwrites the camera's live terms as it runs and needs
    /// a fixed start to blend from.
    /// </summary>
    private readonly SpeedParameterInfo _speedParameterStartTransition = new();
    private GameTimer _timerTransition = new(1f, true);
    private Transform? _targetPositionTransform;
    private bool _initialFollowX = true;
    private bool _initialFollowY = true;
    private bool _initialFollowZ = true;
    private Vector3 _offset;
    private float _followDistance;
    private SpeedParameterComponent? _speedParameterCamera;
    private SpeedParameterInfo _speedParameterInfo = new(2f, 3f, 5f);
    /// <summary>
    /// Multiplied by the step time to give the blend fraction: 10 at 0.02 s turns the camera 0.2 of
    /// the way.
    /// </summary>
    private float _rotationSpeed = 10f;
    private bool _isOnlyPosition;
    private bool _isOffsetSplineFollowing;
    private IPathElement? _lastBlock;

    /// <summary>The projected track point of the last step.</summary>
    public Vector3 startPos;

    public GameTimer TimerTransition
    {
        get => _timerTransition;
        set => _timerTransition = value ?? new GameTimer(1f, true);
    }

    public Transform? TargetPositionTransform
    {
        get => _targetPositionTransform;
        set => _targetPositionTransform = value;
    }

    public bool InitialFollowX
    {
        get => _initialFollowX;
        set => _initialFollowX = value;
    }

    public bool InitialFollowY
    {
        get => _initialFollowY;
        set => _initialFollowY = value;
    }

    public bool InitialFollowZ
    {
        get => _initialFollowZ;
        set => _initialFollowZ = value;
    }

    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public float FollowDistance
    {
        get => _followDistance;
        set => _followDistance = value;
    }

    /// <summary>The speed the camera moves at by its distance past the follow distance.</summary>
    public SpeedParameterComponent? SpeedParameterCamera
    {
        get => _speedParameterCamera;
        set => _speedParameterCamera = value;
    }

    /// <summary>The speed terms reached at the end of the transition.</summary>
    public SpeedParameterInfo SpeedParameterInfo
    {
        get => _speedParameterInfo;
        set => _speedParameterInfo = value ?? new SpeedParameterInfo();
    }

    public float RotationSpeed
    {
        get => _rotationSpeed;
        set => _rotationSpeed = value;
    }

    public bool IsOnlyPosition
    {
        get => _isOnlyPosition;
        set => _isOnlyPosition = value;
    }

    public bool IsOffsetSplineFollowing
    {
        get => _isOffsetSplineFollowing;
        set => _isOffsetSplineFollowing = value;
    }

    /// <summary>The block of the projected track point.</summary>
    public IPathElement? LastBlock => _lastBlock;

    /// <summary>The laid track the camera projects its target on, or none; filled by the game's set-up.</summary>
    public static Func<ITrackPath?>? CurrentTrack { get; set; }

    protected override void SetUp()
    {
        base.SetUp();
        // An already assigned speed component is kept; without one, Follow uses speed 0 and the
        // camera does not move.
        if (!_speedParameterCamera.IsAlive() && CameraTransform.IsAlive())
            _speedParameterCamera = CameraTransform.GetComponent<SpeedParameterComponent>();
    }

    public override void UpdateCamera(float elapsedTime)
    {
        if (_targetPositionTransform.IsAlive())
            Follow(elapsedTime, false);
    }

    public override bool UpdateTransition(float elapsedTime) => Follow(elapsedTime, true);

    /// <summary>
    /// The target argument is not read; Follow works from TargetPositionTransform, which has to be
    /// set separately.
    /// </summary>
    public override void StartWithTransition(Transform? targetTransform)
    {
        _timerTransition.Restart();
        if (_speedParameterCamera.IsAlive())
            _speedParameterStartTransition.CopyFrom(_speedParameterCamera.Info);
    }

    public override void StartNow(Transform? targetTransform)
    {
        if (!CameraTransform.IsAlive() || !_targetPositionTransform.IsAlive())
            return;
        CameraTransform.Position = _targetPositionTransform.Position + _offset;
        if (!_isOnlyPosition)
            CameraTransform.Rotation = _targetPositionTransform.Rotation;
    }

    /// <summary>One follow step; in transition it reports when the transition has finished.</summary>
    private bool Follow(float elapsedTime, bool inTransition)
    {
        // Without a camera or target nothing moves, but a transition still advances its timer so
        // that it can finish.
        if (!CameraTransform.IsAlive() || !_targetPositionTransform.IsAlive())
            return inTransition && _timerTransition.UpdateTimer(elapsedTime);
        var camera = CameraTransform;

        Vector3 target = _targetPositionTransform.Position + _offset;
        ProjectOnTrack(target, out Vector3 start, out Vector3 end);
        // Taken before start may be replaced below, so the rotation follows the track even when
        // the position falls back to the target.
        Quaternion wantedRotation = Quaternion.LookRotation(end - start, Vector3.Up);
        // A projection 5 units away gives 25, over 20, and the target itself is followed; at 4
        // units the 16 passes.
        if ((start - target).SqrMagnitude > kMaxSquaredProjectionGap)
        {
            start = target;
            EngineLog.Warning("Discontinuities in Projection on Spline - Please report to Hollis.");
        }
        startPos = start;

        Vector3 follow = target;
        // Follows the track's line in X and Z but keeps the target's own height.
        if (!_isOffsetSplineFollowing)
            follow = new Vector3(start.X, target.Y, start.Z);
        Vector3 position = camera.Position;
        // A switched-off axis takes the camera's own coordinate, so it adds nothing to the
        // distance or the movement.
        follow = new Vector3(
            _initialFollowX ? follow.X : position.X,
            _initialFollowY ? follow.Y : position.Y,
            _initialFollowZ ? follow.Z : position.Z);

        Vector3 toFollow = follow - position;
        float distance = toFollow.Magnitude;
        Vector3 movement = Vector3.Zero;
        if (distance > _followDistance)
        {
            float beyond = distance - _followDistance;
            float speed = _speedParameterCamera.IsAlive() ? _speedParameterCamera.ComputeSpeed(beyond) : 0f;
            // Capping at beyond stops the camera from overshooting: with distance 8 and follow
            // distance 5, a speed of 60 over 0.1 s would give 6, but it moves 3 and ends 5 away.
            movement = toFollow / distance * MathF.Min(beyond, speed * elapsedTime);
        }

        if (!inTransition)
        {
            camera.Position = position + movement;
            if (!_isOnlyPosition)
                camera.Rotation = Quaternion.Lerp(camera.Rotation, wantedRotation, _rotationSpeed * elapsedTime);
            return false;
        }

        // The last step sets the end terms exactly and returns without moving the camera.
        if (_timerTransition.UpdateTimer(elapsedTime))
        {
            if (_speedParameterCamera.IsAlive())
                _speedParameterCamera.Info.CopyFrom(_speedParameterInfo);
            return true;
        }
        // Speed for this step was computed above, so the blended terms take effect from the next
        // one.
        if (_speedParameterCamera.IsAlive())
            _speedParameterCamera.Info.LerpSpeed(_speedParameterStartTransition, _speedParameterInfo, _timerTransition.GetCurrentRatio());
        camera.Position = position + movement;
        camera.Rotation = Quaternion.Lerp(camera.Rotation, wantedRotation, _rotationSpeed * elapsedTime);
        return false;
    }

    /// <summary>
    /// The track point nearest the position on the spawned blocks' main-character splines, and the point a little
    /// further along; zero vectors when the track is empty.
    /// </summary>
    private void ProjectOnTrack(Vector3 position, out Vector3 start, out Vector3 end)
    {
        start = Vector3.Zero;
        end = Vector3.Zero;
        var track = CurrentTrack?.Invoke();
        if (track is null || !track.ProjectOnTrack(position, SplineType.eMainCharacter, kProjectionNextDistance, out var block, out start, out end))
        {
            EngineLog.Info("Did you used GetProjectedSplinePosition, while mto_PathElementObjects is empty ?");
            return;
        }
        // Reached only after a successful projection, so a failed one leaves the previous block in
        // LastBlock.
        _lastBlock = block;
    }
}
