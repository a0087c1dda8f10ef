using Zeph.Engine;

namespace Zeph.Game;

/// <summary>
/// The lane runner's gameplay camera: behind the runner along the track while it runs, on the runner's end cameras
/// at the end of a run.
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

    private static BrinewayCamera? _instance;

    public Transform? Target;
    public BrinewayMC? MC;
    public float CameraDistance = -16f;
    public float CameraLookAtDistance = 4f;
    public float YOffset = 1f;
    public float DeltaTimeFactor = 3f;
    public CameraStates CameraState = CameraStates.InitCam;

    private bool _firstUpdate = true;

    public static BrinewayCamera? Instance => _instance.IsAlive() ? _instance : null;

    protected override void SetUp()
    {
        base.SetUp();
        _instance = this;
        CameraState = CameraStates.InitCam;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
        base.OnDestroyed();
    }

    public void StartGame()
    {
        CameraState = CameraStates.RunCam;
        _firstUpdate = true;
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused() || !Target.IsAlive())
            return;
        if (CameraState != CameraStates.RunCam)
            return;
        var target = Target!;
        var eye = target.Position + target.Forward * CameraDistance + Vector3.Up * (YOffset + 3.5f);
        var lookAt = target.Position + target.Forward * CameraLookAtDistance + Vector3.Up * 2f;
        var transform = Transform;
        float k = _firstUpdate ? 1f : Math.Clamp(EngineTime.DeltaTime * DeltaTimeFactor, 0f, 1f);
        _firstUpdate = false;
        transform.Position = Vector3.Lerp(transform.Position, eye, k);
        transform.LookAt(lookAt);
    }
}
