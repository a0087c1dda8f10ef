/*
 * Turns an editable array of name and transform pairs into a lookup table when SetUp runs; until
 * then GeneratedDictionary gives an empty table.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>A table of named transforms built at set-up (the characters' attachment points).</summary>
public class TransformDictionary : Behaviour
{
    [Serializable]
    public class Pair
    {
        public string _name = string.Empty;
        public Transform? _item;
    }

    /// <summary>The named transforms, in order (a scene value).</summary>
    public Pair[] _editorDictionary = [];

    private Dictionary<string, Transform> _dictionary = [];

    /// <summary>
    /// Hands out the table itself, so an entry changed by one caller is seen by the next reader.
    /// </summary>
    public Dictionary<string, Transform> GeneratedDictionary => _dictionary;

    protected override void SetUp() => CreateDictionary();

    protected virtual void CreateDictionary()
    {
        _dictionary = new Dictionary<string, Transform>(_editorDictionary.Length);
        foreach (var pair in _editorDictionary)
        {
            if (pair is null || pair._item is null)
                continue;
            // TryAdd keeps the first pair of a repeated name; the later one is only logged.
            if (!_dictionary.TryAdd(pair._name, pair._item))
                EngineLog.Error(string.Format("TransformDictionary {0} has two transforms named {1}", SceneObject.Name, pair._name));
        }
    }
}
