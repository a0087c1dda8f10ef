using System.Collections;
using System.Globalization;

namespace Zeph.Game;

// Pattern lists by type for the selected stage.
public partial class BrinewayGameManager
{
    private Dictionary<string, List<BWPatterns.Pattern>> _patternLists = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, List<BWPatterns.Pattern>> PatternLists => _patternLists;

    /// <summary>Sorts the library's patterns by the types the ordinary blocks accept, for the selected stage.</summary>
    public IEnumerator PresortPatternLists()
    {
        _patternLists = new Dictionary<string, List<BWPatterns.Pattern>>(StringComparer.Ordinal);
        var generator = TrackGenerator.Instance!;
        foreach (var block in generator.PathComponentPrefabs)
        {
            var loader = block.SceneObject.GetComponent<BWPatternLoader>();
            if (loader is null)
                continue;
            foreach (var type in loader._supportedPatternTypes)
                _patternLists.TryAdd(type.ToLower(CultureInfo.InvariantCulture), []);
        }
        if (_patterns is not null)
        {
            foreach (var (key, list) in _patternLists)
                list.AddRange(_patterns.GetPatternsFittingBlock(SelectedDifficulty, key));
        }
        foreach (var key in _patternLists.Where(pair => pair.Value.Count == 0).Select(pair => pair.Key).ToList())
            _patternLists.Remove(key);
        yield return null;
    }

    public BWPatterns.Pattern? GetAvailablePatternOfType(string type) =>
        _patternLists.TryGetValue(type, out var list) && list.Count > 0 ? Tools.GetRandomElementFromList(list) : null;

    public BWPatterns.Pattern? GetAvailablePatternOfTypes(List<string> types) =>
        types.Count == 0 ? null : GetAvailablePatternOfType(Tools.GetRandomElementFromList(types)!);
}
