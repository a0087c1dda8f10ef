using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Places the selected character's variant of a scene piece under itself at set-up.</summary>
public class CharacterDependantSpawner : Behaviour
{
    /// <summary>One template per character, in character order (a scene value).</summary>
    public Template?[] CharacterDependantSpawnerTable = [];

    private SceneObject? _instance;

    public SceneObject? Instance => _instance;

    protected override void SetUp()
    {
        int index = (int)GameManager.SelectedCharacter;
        if (index < 0 || index >= CharacterDependantSpawnerTable.Length || !CharacterDependantSpawnerTable[index].IsAlive())
        {
            EngineLog.Error("CharacterDependantSpawner " + SceneObject.Name + " has no template for character " + index);
            return;
        }
        _instance = CharacterDependantSpawnerTable[index]!.Instantiate();
        Tools.AttachObjectToTarget(_instance.Transform, Transform);
    }
}
