using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>
/// Puts the camera on an anchor, blending from where it was during the transition; the kinds differ in what of the
/// anchor they take.
/// </summary>
public abstract class CameraKinematicAnchor : CameraComponent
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
            Blend(CameraTransform, _cameraStartTransform, _anchorTransform, _defaultTransitionTimer.GetCurrentRatio());
        return finished;
    }

    public override void UpdateCamera(float elapsedTime) => SnapToAnchor();

    public override void StartNow(Transform? targetTransform) => SnapToAnchor();

    /// <summary>The camera between its start and the anchor at the ratio.</summary>
    protected abstract void Blend(Transform camera, SavedTransform start, Transform anchor, float ratio);

    /// <summary>The camera on the anchor.</summary>
    protected abstract void Apply(Transform camera, Transform anchor);

    private void SnapToAnchor()
    {
        if (CameraTransform.IsAlive() && _anchorTransform.IsAlive())
            Apply(CameraTransform, _anchorTransform);
    }
}
