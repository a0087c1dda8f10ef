using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane runner's gameplay camera: rides the blocks' camera spline behind the runner and looks at a point of the
/// look-at spline ahead, pulls back when the runner is slow and leans toward its lane; at the end of a run it glides
/// onto the runner's fail or win camera while that camera's pivot swings round.
/// </summary>
public class BrinewayCamera : Qelt_Camera
{
    public enum CameraStates
    {
        InitCam = 0,
        RunCam = 1,
        FailCam = 2,
        WinCam = 3,
    }

    /// <summary>Degrees per second the end camera's pivot turns.</summary>
    public const float kEndCamPivotSpeed = 75f;

    /// <summary>Position blend rate of the end views, per second (reached after 12 s).</summary>
    public const float kEndCamPositionRate = 1f / 12f;

    /// <summary>Rotation, scale and lens blend rate of the end views, per second (reached after 32 s).</summary>
    public const float kEndCamRotationRate = 0.03125f;

    public const float kEndCamPivotStart = 180f;

    private const int kMiddleLane = 3;

    private static BrinewayCamera? _instance;

    public Transform? Target;
    public BrinewayMC? MC;
    public Camera? Camera;
    public float CameraDistance = -16f;
    public float CameraLookAtDistance = 4f;
    public float YOffset = 1f;
    public float YOffsetFrom = 3.5f;
    public float YOffsetAt = 2f;
    public float SlowMCFactor = 1.2f;
    public float SlowMCFactorAtY = 0.5f;
    public float DeltaTimeFactor = 3f;
    public float LaneOffset = 1.5f;
    public float LaneOffsetTime = 0.75f;
    public CameraStates CameraState = CameraStates.InitCam;

    private Transform? _cachedTransform;
    private Vector3 _position;
    private Vector3 _positionLookAt;
    private bool _firstUpdate = true;
    private float _laneOffset;
    private float _failCamPivot = kEndCamPivotStart;
    private float _winCamPivot = kEndCamPivotStart;
    private float _failCamRatio;
    private float _failCamRatio2;
    private float _winCamRatio;
    private float _winCamRatio2;
    private Vector3 _positionIn;
    private Vector3 _positionOut;
    private Vector3 _positionOutAt;

    /// <summary>How far along the runner's lane the track's direction at the runner is taken.</summary>
    private const float kTrackDirectionDistance = 1f;

    private readonly SplineFollowerData _cameraFollower = new();
    private readonly SplineFollowerData _cameraLookAtFollower = new();
    private readonly SplineFollowerData _trackDirectionFollower = new();

    public static BrinewayCamera? Instance => _instance.IsAlive() ? _instance : null;

    internal static void ResetStatics() => _instance = null;

    /// <summary>The eased eye point, without lift and lean.</summary>
    public Vector3 EasedPosition => _position;

    /// <summary>The eased look-at point.</summary>
    public Vector3 EasedLookAt => _positionLookAt;

    /// <summary>The current sideways lean, in units along the camera's right axis.</summary>
    public float CurrentLaneOffset => _laneOffset;

    /// <summary>Where the plane through the runner crossed the camera spline in the last run step.</summary>
    public Vector3 LastCrossingPoint => _positionIn;

    /// <summary>The eye target of the last run step, before lifts.</summary>
    public Vector3 LastEyeTarget => _positionOut;

    /// <summary>The look-at target of the last run step, before lifts.</summary>
    public Vector3 LastLookAtTarget => _positionOutAt;

    public float FailCamPivotAngle => _failCamPivot;

    public float WinCamPivotAngle => _winCamPivot;

    protected override void SetUp()
    {
        base.SetUp();
        _instance = this;
        _cachedTransform = Transform;
        if (!Camera.IsAlive())
            Camera = mo_Camera;
        _cameraFollower.SplineType = SplineType.eCameraSpline;
        _cameraLookAtFollower.SplineType = SplineType.eCameraLookAtSpline;
        if (Camera.IsAlive())
            Camera!.Enabled = false;
        CameraState = CameraStates.InitCam;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
        base.OnDestroyed();
    }

    /// <summary>Back to the run view for a new run; the camera stays off until the first run step places it.</summary>
    public void StartGame()
    {
        CameraState = CameraStates.RunCam;
        _firstUpdate = true;
        _laneOffset = 0f;
        _failCamPivot = kEndCamPivotStart;
        _winCamPivot = kEndCamPivotStart;
        _failCamRatio = 0f;
        _failCamRatio2 = 0f;
        _winCamRatio = 0f;
        _winCamRatio2 = 0f;
        if (Camera.IsAlive())
            Camera!.Enabled = false;
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused() || !Target.IsAlive())
            return;
        float t = EngineTime.DeltaTime;
        switch (CameraState)
        {
            case CameraStates.RunCam:
                UpdateRunCam(t);
                break;
            case CameraStates.FailCam:
                if (MC.IsAlive())
                    UpdateEndCam(t, MC!.FailCam, MC.FailCamPivot, ref _failCamPivot, ref _failCamRatio, ref _failCamRatio2);
                break;
            case CameraStates.WinCam:
                if (MC.IsAlive())
                    UpdateEndCam(t, MC!.WinCam, MC.WinCamPivot, ref _winCamPivot, ref _winCamRatio, ref _winCamRatio2);
                break;
        }
    }

    /// <summary>Lane number 1..5 of the spline a follower is on; the middle lane for any other spline.</summary>
    public static int GetLaneNumber(SplineType splineType)
    {
        int index = Array.IndexOf(BrinewayMCController.mte_LaneToSpline, splineType);
        return index < 0 ? kMiddleLane : index + 1;
    }

    /// <summary>How far the eye sits along the camera spline for a runner at the speed fraction of its top speed.</summary>
    public float GetEyeDistance(float slowFactor) => (SlowMCFactor * slowFactor + 1f) * CameraDistance;

    /// <summary>The look-at lift for a runner at the slowness factor (0 at top speed, 1 at standstill).</summary>
    public float GetLookAtLift(float slowFactor) => (1f - slowFactor * SlowMCFactorAtY) * YOffsetAt;

    /// <summary>0 at top speed, 1 at standstill; a runner without a top speed counts as standing.</summary>
    private float GetSlowFactor()
    {
        if (!MC.IsAlive() || MC!.TopSpeed <= 0f)
            return 1f;
        return 1f - MC.RunSpeed / MC.TopSpeed;
    }

    private void UpdateRunCam(float t)
    {
        var generator = TrackGenerator.Instance;
        var transform = _cachedTransform!;
        if (generator is null)
            return;
        float f = GetSlowFactor();
        var target = Target!;
        var block = MC.IsAlive() ? MC!.SplineFollowerData.GetPath() : null;
        if (MC.IsAlive() && !block.IsAlive())
            return;
        var normal = GetPlaneNormal(target);

        // Without a crossing the query gives zero vectors: keep the camera where it is rather than jump to the origin.
        if (!generator.GetIntersectionSplinePlanePosition(SplineType.eCameraSpline, SplineType.eBrinewayLane_03, target.Position, normal,
                GetEyeDistance(f), block, out _positionIn, out _positionOut))
            return;
        if (!generator.GetIntersectionSplinePlanePosition(SplineType.eCameraLookAtSpline, SplineType.eBrinewayLane_03, target.Position, normal,
                CameraLookAtDistance, block, out _, out _positionOutAt))
            return;

        var up = transform.Up;
        var eyeTarget = _positionOut + up * YOffsetFrom;
        var lookAtTarget = _positionOutAt + up * GetLookAtLift(f);

        if (_firstUpdate)
        {
            if (Camera.IsAlive())
                Camera!.Enabled = true;
            _position = eyeTarget;
            transform.Position = _position;
            _positionLookAt = lookAtTarget;
            transform.LookAt(_positionLookAt);
            transform.Position = _position + Vector3.Up * YOffset;
            _firstUpdate = false;
            return;
        }

        float k = Math.Clamp(t * DeltaTimeFactor, 0f, 1f);
        _position = Vector3.LerpUnclamped(_position, eyeTarget, k);
        transform.Position = _position;
        _positionLookAt = Vector3.LerpUnclamped(_positionLookAt, lookAtTarget, k);
        transform.LookAt(_positionLookAt);
        transform.Position = _position + Vector3.Up * YOffset;

        if (LaneOffsetTime == 0f)
            return;
        int lane = MC.IsAlive() ? GetLaneNumber(MC!.SplineFollowerData.SplineType) : kMiddleLane;
        _laneOffset += t * (LaneOffset * (lane - kMiddleLane) - _laneOffset) / LaneOffsetTime;
        transform.Position += transform.Right * _laneOffset;
    }

    /// <summary>
    /// The normal of the plane through the runner that the camera's splines are crossed with: the track's direction on
    /// the runner's lane where it stands, so the plane lies across the track whichever way the runner's body turns
    /// (a lane change at a crawl, a hit, the end of a run); the body's facing when it has no place on the track.
    /// </summary>
    public Vector3 GetPlaneNormal(Transform target)
    {
        if (!MC.IsAlive())
            return target.Forward;
        var follower = MC!.SplineFollowerData;
        var block = follower.GetPath();
        if (!block.IsAlive() || block!.GetSpline(follower.SplineType) is null)
            return MC.Transform.Forward;
        // Init advances from the distance the follower holds: from the block's start, to the runner's place.
        _trackDirectionFollower.Reinit();
        _trackDirectionFollower.Init(follower.SplineType, block, follower.SplineDistance, follower.GetTrackGenerator());
        var here = _trackDirectionFollower.GetCurrentPosition();
        var along = _trackDirectionFollower.GetNextPosition(kTrackDirectionDistance) - here;
        along.Y = 0f;
        return along.SqrMagnitude > GamelibConstants.kf_AlmostZero ? along.Normalized : MC.Transform.Forward;
    }

    private void UpdateEndCam(float t, Camera? endCamera, Transform? pivot, ref float angle, ref float ratio, ref float ratio2)
    {
        angle = MathF.Max(angle - kEndCamPivotSpeed * t, 0f);
        if (pivot.IsAlive())
            pivot!.LocalRotation = Quaternion.Euler(0f, angle, 0f);
        ratio = EngineMath.Clamp01(ratio + t * kEndCamPositionRate);
        ratio2 = EngineMath.Clamp01(ratio2 + t * kEndCamRotationRate);
        if (!endCamera.IsAlive())
            return;
        var transform = _cachedTransform!;
        var end = endCamera!.Transform;
        transform.Position = Vector3.Lerp(transform.Position, end.Position, ratio);
        transform.Rotation = Quaternion.Lerp(transform.Rotation, end.Rotation, ratio2);
        transform.LocalScale = Vector3.Lerp(transform.LocalScale, end.LocalScale, ratio2);
        if (Camera.IsAlive())
            Camera!.FieldOfView = EngineMath.Lerp(Camera.FieldOfView, endCamera.FieldOfView, ratio2);
    }
}
