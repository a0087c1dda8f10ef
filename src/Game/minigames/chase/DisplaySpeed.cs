using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Chase;

/// <summary>A read-out of how fast a target and the camera move: squared distance per physics step over the step.</summary>
public class DisplaySpeed : Behaviour
{
    public Transform? _target;
    public Transform? _camera;
    public float _realSpeed;
    public float _cameraSpeed;
    private Vector3 _lastTargetPosition;
    private Vector3 _lastCameraPosition;

    protected override void PhysicsStep()
    {
        float step = EngineTime.FixedDeltaTime;
        if (_camera.IsAlive())
        {
            _cameraSpeed = (_camera.Position - _lastCameraPosition).SqrMagnitude / step;
            _lastCameraPosition = _camera.Position;
        }
        if (_target.IsAlive())
        {
            _realSpeed = (_target.Position - _lastTargetPosition).SqrMagnitude / step;
            _lastTargetPosition = _target.Position;
        }
    }
}
