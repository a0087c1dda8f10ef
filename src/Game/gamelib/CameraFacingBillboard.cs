using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Gamelib;

/// <summary>Keeps the object parallel to a camera's view plane, its forward toward the camera.</summary>
public class CameraFacingBillboard : Behaviour
{
    /// <summary>The camera to face; the main camera when none (a scene value).</summary>
    public Camera? _camera;

    private Transform? _cachedTransform;
    private Transform? _cameraTransform;

    public Camera? AttachedCamera
    {
        get => _camera;
        set
        {
            _camera = value;
            _cameraTransform = value.IsAlive() ? value.Transform : null;
        }
    }

    protected override void SetUp()
    {
        _cachedTransform = Transform;
        AttachedCamera = _camera.IsAlive() ? _camera : Camera.Main;
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused() || !_cameraTransform.IsAlive() || !_cachedTransform.IsAlive())
            return;
        var rotation = _cameraTransform.Rotation;
        _cachedTransform.LookAt(_cachedTransform.Position + rotation * Vector3.Back, rotation * Vector3.Up);
    }
}
