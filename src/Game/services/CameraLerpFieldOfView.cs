/*
 * Animates only the field of view of the driven camera: StartWithTransition records the current
 * value, and each UpdateTransition step writes one between that and the set value by the timer's
 * ratio. The Camera component is looked up once in SetUp, so CameraTransform has to be assigned
 * before that runs. Without a living Camera nothing is written, but the timer still decides when
 * the transition ends.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Blends the camera's field of view to a set value.</summary>
public class CameraLerpFieldOfView : CameraComponent
{
    private GameTimer _transitionTimer = new(1f, false);
    private float _fieldOfView = 15f;
    private Camera? _camera;
    private float _startFov;

    public GameTimer TransitionTimer
    {
        get => _transitionTimer;
        set => _transitionTimer = value ?? new GameTimer(1f, false);
    }

    /// <summary>The field of view to reach, in vertical degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value;
    }

    protected override void SetUp()
    {
        base.SetUp();
        if (CameraTransform.IsAlive())
            _camera = CameraTransform.GetComponent<Camera>();
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
        _transitionTimer.Restart();
        if (_camera.IsAlive())
            _startFov = _camera.FieldOfView;
    }

    public override bool UpdateTransition(float elapsedTime)
    {
        bool finished = _transitionTimer.UpdateTimer(elapsedTime);
        // Starting at 60 with 15 wanted, a ratio of 0.5 writes 37.5.
        if (_camera.IsAlive())
            _camera.FieldOfView = EngineMath.Lerp(_startFov, _fieldOfView, _transitionTimer.GetCurrentRatio());
        return finished;
    }

    public override void StartNow(Transform? targetTransform)
    {
        if (_camera.IsAlive())
            _camera.FieldOfView = _fieldOfView;
    }

    /// <summary>
    /// Empty because the value last written by the transition or StartNow simply stays on the
    /// camera.
    /// </summary>
    public override void UpdateCamera(float elapsedTime)
    {
    }
}
