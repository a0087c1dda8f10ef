using Zeph.Engine.Physics;

namespace Zeph.Game.Stealth;

/// <summary>A creaky floor: fires once like any obstacle, and doubles the player's step noise while the player is on it.</summary>
public class HWObstacle_CreakyFloor : HWObstacle
{
    public const float kNoiseMulplier = 2f;

    public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        base.HandleOnTriggerEnter(ao_ThisCollider, ao_OtherCollider);
        if (PlayerOf(ao_OtherCollider) is { } player)
        {
            player.EnterCreakyFloorZone();
            player.AddFootstepsMultiplier(SceneObject, kNoiseMulplier);
        }
    }

    public override void HandleOnTriggerExit(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        if (PlayerOf(ao_OtherCollider) is { } player)
        {
            player.ExitCreakyFloorZone();
            player.RemoveFootstepsMultiplier(SceneObject);
        }
    }
}
