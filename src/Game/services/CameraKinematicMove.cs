using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Moves the camera onto an anchor's position, blending from where it was during the transition.</summary>
public class CameraKinematicMove : CameraComponent
{
    private Transform? _anchorTransform;
    private GameTimer _defaultTransitionTimer = new(1f, false);
    private readonly SavedTransform _cameraStartTransform = new();

    public Transform? AnchorTransform
    {
        get => _anchorTransform;
        set => _anchorTransform = value;
    }

    public GameTimer DefaultTransitionTimer
    {
        get => _defaultTransitionTimer;
        set => _defaultTransitionTimer = value ?? new GameTimer(1f, false);
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        _defaultTransitionTimer.Restart();
        if (CameraTransform.IsAlive())
            _cameraStartTransform.CopyFrom(CameraTransform);
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        bool finished = _defaultTransitionTimer.UpdateTimer(elapsedTime);
        if (CameraTransform.IsAlive() && _anchorTransform.IsAlive())
            CameraTransform.Position = Vector3.Lerp(_cameraStartTransform.Position, _anchorTransform.Position, _defaultTransitionTimer.GetCurrentRatio());
        return finished;
    }

    public override void UpdateCamera(float elapsedTime) => SnapToAnchor();

    public override void StartNow(Transform? targetTransform) => SnapToAnchor();

    private void SnapToAnchor()
    {
        if (CameraTransform.IsAlive() && _anchorTransform.IsAlive())
            CameraTransform.Position = _anchorTransform.Position;
    }
}
