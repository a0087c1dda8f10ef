using Zeph.Engine.Physics;

namespace Zeph.Game.Stealth;

/// <summary>A creaky floor: fires once like any obstacle, and doubles the player's step noise while the player is on it.</summary>
public class HWObstacle_CreakyFloor : HWObstacle
{
    public const float kNoiseMulplier = 2f;

    // The player's multiplier key for this object, made once at set-up instead of at each step on it.
    private string _footstepsKey = "";

    protected override void SetUp()
    {
        base.SetUp();
        _footstepsKey = HWCharacter.KeyOf(SceneObject);
    }

    public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        base.HandleOnTriggerEnter(ao_ThisCollider, ao_OtherCollider);
        if (PlayerOf(ao_OtherCollider) is { } player)
        {
            player.EnterCreakyFloorZone();
            player.AddFootstepsMultiplier(_footstepsKey, kNoiseMulplier);
        }
    }

    public override void HandleOnTriggerExit(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        if (PlayerOf(ao_OtherCollider) is { } player)
        {
            player.ExitCreakyFloorZone();
            player.RemoveFootstepsMultiplier(_footstepsKey);
        }
    }
}
