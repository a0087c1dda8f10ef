using Zeph.Engine.Physics;

namespace Zeph.Game.Stealth;

/// <summary>A carpet: fires once without an impact effect, and quiets the player's steps while the player is on it.</summary>
public class HWObstacle_Carpet : HWObstacle
{
    public const float kNoiseMulplier = 0.25f;

    // The player's multiplier key for this object, made once at set-up instead of at each step on it.
    private string _footstepsKey = "";

    protected override void SetUp()
    {
        base.SetUp();
        _footstepsKey = HWCharacter.KeyOf(SceneObject);
    }

    public override void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        PlayImpactVFX = false;
        base.HandleOnTriggerEnter(ao_ThisCollider, ao_OtherCollider);
        if (PlayerOf(ao_OtherCollider) is { } player)
        {
            player.EnterCarpetZone();
            player.AddFootstepsMultiplier(_footstepsKey, kNoiseMulplier);
        }
    }

    public override void HandleOnTriggerExit(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
        base.HandleOnTriggerExit(ao_ThisCollider, ao_OtherCollider);
        if (PlayerOf(ao_OtherCollider) is { } player)
        {
            player.ExitCarpetZone();
            player.RemoveFootstepsMultiplier(_footstepsKey);
        }
    }
}
