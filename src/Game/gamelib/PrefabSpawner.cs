using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Instantiates one template under itself at set-up.</summary>
public class PrefabSpawner : Behaviour
{
    private Template? _prefab;
    private SceneObject? _instance;

    /// <summary>The template to instantiate (a scene value).</summary>
    public Template? Prefab
    {
        get => _prefab;
        set => _prefab = value;
    }

    public SceneObject? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    protected override void SetUp()
    {
        if (_prefab.IsAlive())
            _instance = Tools.CreateAndAttachToObject(_prefab, Transform);
    }
}
