using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>
/// The camera beside the player and a little ahead: the faster the player, the further ahead and back; during a jump
/// it rises by only a part of the player's rise. Hands over to the end sequence once the run has ended.
/// </summary>
public class HWCameraState_Gameplay : State
{
    public Vector3 At = new(0f, 0f, 1f);
    public Vector3 Up = Vector3.Up;
    public float CameraDistanceHint = 10.2f;
    public float DistanceSpeedFactor = 0.2f;
    public float BaseForward = 2.66f;
    public float ForwardSpeedFactor = 0.5f;
    public float BaseHeight = 9.63f;
    public float JumpFollowRatio = 0.4f;

    private HWCamera? _camera;
    private float _lockedY;

    public float LockedY => _lockedY;

    protected override void SetUp() => _camera = GetComponent<HWCamera>();

    public override bool In()
    {
        if (_camera is null)
            return false;
        _camera.WantedAt = At;
        _camera.WantedUp = Up;
        return true;
    }

    public override bool Execute()
    {
        if (_camera?.GameManager is { IsGameEnd: true })
            _camera.ChangeState<HWCameraState_EndSequence>();
        return true;
    }

    public override void LateExecute()
    {
        var camera = _camera;
        var manager = camera?.GameManager;
        var player = manager?.MainCharacter;
        var control = manager?.MainCharacterControl;
        if (camera is null || player is null || player.CatchedBy is not null)
            return;
        float speed = control?.SideSpeed ?? 0f;
        var model = player.Animator?.Transform ?? player.Transform;
        var target = model.Position + new Vector3(0f, BaseHeight, -CameraDistanceHint)
            + new Vector3(speed * ForwardSpeedFactor + BaseForward, 0f, 0f)
            + new Vector3(0f, 0f, -speed * DistanceSpeedFactor);
        if (control?.GetCurrentState() is HWMainCharacterState_Jump)
            target.Y = _lockedY + (target.Y - _lockedY) * JumpFollowRatio;
        else
            _lockedY = camera.WantedPosition.Y;
        camera.WantedPosition = target;
    }
}
