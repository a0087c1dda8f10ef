/*
 * Makes the body kinematic and raises the Grab animation while a librarian holds the player;
 * leaving the state undoes both.
 */
namespace Zeph.Game.Stealth;

/// <summary>Grabbed by the librarian: the body is held still while the throw-out plays.</summary>
public class HWMainCharacterState_Caught : HWMainCharacterState
{
    public override bool Execute()
    {
        var player = Player;
        // Tested on each call, so nothing is held still until a librarian has the player.
        if (player?.CatchedBy is null)
            return true;
        if (player.RigidBody is { } body)
            body.IsKinematic = true;
        player.Animator?.SetBool("Grab", true);
        player.Animator?.SetBool("SoundFail", false);
        return true;
    }

    public override void FixedExecute() => Control?.ManagerChangeSpeed(FixedStep);

    public override void Out()
    {
        Player?.Animator?.SetBool("Grab", false);
        if (Player?.RigidBody is { } body)
            body.IsKinematic = false;
    }
}
