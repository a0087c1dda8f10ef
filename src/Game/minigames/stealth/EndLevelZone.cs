using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Stealth;

/// <summary>The end block's trigger: the player walking in wins, unless the librarian is throwing the player out.</summary>
public class EndLevelZone : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var manager = HWGameManager.Instance;
        var player = manager?.MainCharacter;
        if (manager is null || player is null || player.Collider is not { } collider || !ReferenceEquals(other.SceneObject, collider.SceneObject))
            return;
        var librarian = manager.Librarian;
        if (librarian?.Control?.GetCurrentState() is HWLibrarianState_ThrowOut && ReferenceEquals(librarian.CharacterToThrowOut, player))
            return;
        if (!manager.IsGameEnd)
            manager.EndGame(true);
    }
}
