/*
 * Checks that a list of name and transform pairs becomes a lookup table when the component's
 * object is activated.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class TransformDictionaryTests
{
    [Fact]
    public void TheTableIsBuiltAtSetUpAndKeepsTheFirstOfTwoEqualNames()
    {
        using var host = CoreHost.Empty();
        var character = new SceneObject("Character");
        var head = ToolsHost.Object("Head", character.Transform).Transform;
        var hand = ToolsHost.Object("Hand", character.Transform).Transform;
        // The table is built on activation, so the object must stay inactive until the pairs are
        // assigned.
        character.SetActive(false);
        var table = character.AddComponent<TransformDictionary>();
        table._editorDictionary =
        [
            new TransformDictionary.Pair { _name = "Hat", _item = head },
            new TransformDictionary.Pair { _name = "Weapon", _item = hand },
            new TransformDictionary.Pair { _name = "Hat", _item = hand },
        ];
        character.SetActive(true);

        Assert.Equal(2, table.GeneratedDictionary.Count);
        Assert.Same(head, table.GeneratedDictionary["Hat"]);
        Assert.Same(hand, table.GeneratedDictionary["Weapon"]);
        // Three pairs leave two entries: the later "Hat" is dropped and logs the single error, and
        // the first keeps its transform.
        Assert.Single(host.Errors());
    }
}
