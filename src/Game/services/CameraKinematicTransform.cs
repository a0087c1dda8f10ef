using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Puts the camera on an anchor's whole transform, blending from where it was during the transition.</summary>
public class CameraKinematicTransform : CameraComponent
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
            VectorTools.LerpTransform(CameraTransform, _cameraStartTransform, _anchorTransform, _defaultTransitionTimer.GetCurrentRatio());
        return finished;
    }

    public override void UpdateCamera(float elapsedTime) => ApplyAnchor();

    public override void StartNow(Transform? targetTransform) => ApplyAnchor();

    private void ApplyAnchor()
    {
        if (CameraTransform.IsAlive() && _anchorTransform.IsAlive())
            VectorTools.ApplyTransform(CameraTransform, _anchorTransform);
    }
}
