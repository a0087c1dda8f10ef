using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Named effect groups created under the object at set-up, played, stopped and moved onto snap points by name.</summary>
public class ParticlePrefabDictionary : Behaviour
{
    [Serializable]
    public class Pair
    {
        public string _name = string.Empty;
        public Template<ParticleGroup>? _item;
    }

    /// <summary>The groups to create, in order (a scene value).</summary>
    public Pair[] _editorDictionary = [];

    private readonly Dictionary<string, ParticleGroup> _dictionary = [];

    public IReadOnlyDictionary<string, ParticleGroup> GeneratedDictionary => _dictionary;

    public void Play(string name)
    {
        if (_dictionary.TryGetValue(name, out var group) && group.IsAlive())
            group.Play();
    }

    public void Stop(string name)
    {
        if (_dictionary.TryGetValue(name, out var group) && group.IsAlive() && group.IsPlaying)
            group.Stop();
    }

    /// <summary>Parents each group under the snap point of the same name.</summary>
    public void SetSnapPoints(IReadOnlyDictionary<string, Transform> ao_SnapPoints)
    {
        foreach (var entry in _dictionary)
        {
            if (entry.Value.IsAlive() && ao_SnapPoints.TryGetValue(entry.Key, out var snapPoint) && snapPoint.IsAlive())
                Tools.AttachObjectToTarget(entry.Value.Transform, snapPoint);
        }
    }

    protected override void SetUp()
    {
        foreach (var pair in _editorDictionary)
        {
            if (pair is null || pair._item is null)
                continue;
            if (_dictionary.ContainsKey(pair._name))
            {
                EngineLog.Error(string.Format("ParticlePrefabDictionary {0} has two groups named {1}", SceneObject.Name, pair._name));
                continue;
            }
            var group = Tools.CreateAndAttachToObject(pair._item, Transform);
            if (group is not null)
                _dictionary.Add(pair._name, group);
        }
    }
}
