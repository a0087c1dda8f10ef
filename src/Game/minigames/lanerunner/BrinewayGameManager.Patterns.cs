/*
 * Prepares the obstacle patterns of the selected stage and serves random ones by type.
 * PresortPatternLists is a coroutine that must be stepped to its end: it collects the types the
 * block prefabs support, fills one list per type, then loads the item templates with their bundles
 * and has the shared pool create copies. BuildPreloadList says what to load, and
 * CollectBundleNames and FetchBundle bring in what each template depends on.
 * GetAvailablePatternOfType and GetAvailablePatternOfTypes read the finished lists, so they find
 * nothing before the sort has run.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

// Pattern lists by type for the selected stage, and the preload of every item the patterns place.
public partial class BrinewayGameManager
{
    public const string kPatternItemsResourceRoot = "ObstaclesREF/";
    public const string kCoinResourcePath = "PF_BW_CoinBrine";

    /// <summary>A template path and the number of copies to preload.</summary>
    public sealed record SpawnablePrefabPreloadList(string SpawnablePath, int NumberToPreload);

    /// <summary>
    /// Keys are lower-case type names compared ordinally, so a lookup must pass the type in lower
    /// case. Once the sort has dropped the empty lists, a key being present means at least one
    /// pattern fits.
    /// </summary>
    private Dictionary<string, List<BWPatterns.Pattern>> _patternLists = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, List<BWPatterns.Pattern>> PatternLists => _patternLists;

    /// <summary>
    /// Sorts the library's patterns by the types the ordinary blocks accept, for the selected stage, then preloads
    /// every item template (fetching the bundles they name) into the shared spawnable pool.
    /// </summary>
    public IEnumerator PresortPatternLists()
    {
        _patternLists = new Dictionary<string, List<BWPatterns.Pattern>>(StringComparer.Ordinal);
        var generator = TrackGenerator.Instance;
        if (generator is not null)
        {
            foreach (var block in generator.PathComponentPrefabs)
            {
                if (!block.IsAlive())
                    continue;
                var loader = block.SceneObject.GetComponent<BWPatternLoader>();
                if (loader is null)
                    continue;
                // Several blocks may support the same type; TryAdd keeps the first list and
                // ignores repeats, so a type's patterns are added only once below.
                foreach (var type in loader._supportedPatternTypes)
                    _patternLists.TryAdd(type.ToLower(CultureInfo.InvariantCulture), []);
            }
        }
        if (_patterns is not null)
        {
            foreach (var (key, list) in _patternLists)
                list.AddRange(_patterns.GetPatternsFittingBlock(SelectedDifficulty, key));
        }
        // Dropping keys inside this loop relies on the .NET Dictionary keeping its enumerator
        // valid after Remove. Adding a key here would make the next step throw.
        foreach (var (key, list) in _patternLists)
        {
            if (list.Count == 0)
                _patternLists.Remove(key);
        }

        if (_patterns is not null)
        {
            // One frame step per item template and per item preloaded, so no loading frame does them all.
            yield return null;
            var items = _patterns.PatternItemsPrefabs;
            items.Clear();
            foreach (var entry in BuildPreloadList())
            {
                var template = LoadSpawnableTemplate(kPatternItemsResourceRoot + entry.SpawnablePath);
                // Keyed by the short path, without the resource root. A path listed twice keeps
                // the last entry and its count. A template that fails to load is still stored,
                // with a null Spawnable.
                items[entry.SpawnablePath] = new BWPatterns.SpawnablePrefabPreload { Spawnable = template, NumberToPreload = entry.NumberToPreload };
                if (template is not null)
                {
                    foreach (string bundle in CollectBundleNames(template))
                    {
                        // Templates may name the same bundle; one whose asset is already stored is
                        // not fetched again. A failed fetch stores nothing, so the next template
                        // naming it tries once more.
                        if (AssetsSceneManager.AssetsDatas.ContainsKey(bundle))
                            continue;
                        // The inner enumerator is stepped by hand and its values passed on, so
                        // this coroutine waits for the bundle without depending on its runner to
                        // handle nested enumerators.
                        var fetch = FetchBundle(bundle);
                        while (fetch.MoveNext())
                            yield return fetch.Current;
                    }
                }
                // Unused resources are released after each template rather than once at the end,
                // which limits how much builds up during loading.
                PackagedResources.UnloadUnused();
                MemoryRequests.RequestCollection();
                yield return null;
            }
            // Collectable paths are loaded as they stand, without the resource root, and their
            // bundle names are not collected.
            foreach (string path in _collectableResourcePaths)
            {
                items[path] = new BWPatterns.SpawnablePrefabPreload
                {
                    Spawnable = LoadSpawnableTemplate(path),
                    NumberToPreload = kNumCollectablesOfEachTypeToPreload,
                };
            }
            var pool = SpawnableObjectPool.Instance;
            foreach (var preload in items.Values)
            {
                // Copies are made only after the templates and bundles above have been handled.
                // With no pool, or no copies returned, the entry is skipped without giving up a
                // frame.
                var copies = pool?.PreLoad(preload.Spawnable, preload.NumberToPreload);
                if (copies is null)
                    continue;
                // The copies become children of this manager, so they follow its object's lifetime
                // while they stay parented here.
                foreach (var copy in copies)
                    copy.Transform.SetParent(Transform);
                yield return null;
            }
        }
        if (IsDebugPatternActivated)
            PrintPatternLists();
        yield return null;
    }

    /// <summary>Dictionary items, then the urchins, then the coin, each with its preload count.</summary>
    public List<SpawnablePrefabPreloadList> BuildPreloadList()
    {
        var list = new List<SpawnablePrefabPreloadList>();
        if (_patterns is not null)
        {
            foreach (var entry in _patterns.Dictionary)
                list.Add(new SpawnablePrefabPreloadList(entry.Prefab, entry.NumberToPreload));
        }
        foreach (string path in _urchinResourcePaths)
            list.Add(new SpawnablePrefabPreloadList(path, kNumUrchinsOfEachTypeToPreload));
        list.Add(new SpawnablePrefabPreloadList(kCoinResourcePath, kNumCoinsOfEachTypeToPreload));
        return list;
    }

    public void PrintPatternLists()
    {
        var text = new StringBuilder();
        foreach (var (key, list) in _patternLists)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "TYPE {0}\n", key));
            foreach (var pattern in list)
                text.Append(string.Format(CultureInfo.InvariantCulture, "   {0}\n", pattern.Name));
        }
        EngineLog.Info(text.ToString());
    }

    /// <summary>
    /// Gives null for an unknown type as well as for one without patterns, so callers must handle
    /// having nothing to place.
    /// </summary>
    public BWPatterns.Pattern? GetAvailablePatternOfType(string type) =>
        _patternLists.TryGetValue(type, out var list) && list.Count > 0 ? Tools.GetRandomElementFromList(list) : null;

    /// <summary>
    /// Draws the type first and then a pattern within it, so each listed type has its own chance
    /// however many patterns it holds. If the drawn type has none the result is null; the other
    /// types are not tried.
    /// </summary>
    public BWPatterns.Pattern? GetAvailablePatternOfTypes(List<string> types) =>
        types.Count == 0 ? null : GetAvailablePatternOfType(Tools.GetRandomElementFromList(types)!);

    // A packaged template whose root is a spawnable; none otherwise.
    private static Template? LoadSpawnableTemplate(string path)
    {
        var template = PackagedResources.Load<Template>(path);
        return template is not null && template.Prototype.GetComponent<Spawnable>() is not null ? template : null;
    }

    // The bundles the template names, then those named by the templates of its multi-spawner.
    private static List<string> CollectBundleNames(Template template)
    {
        var names = new List<string>();
        var root = template.Prototype;
        var own = root.GetComponent<BundleDependencyNames>();
        if (own is not null)
            names.AddRange(own.BundlesDependencies);
        var spawner = root.GetComponent<MultiSimpleObjectSpawner>();
        if (spawner is not null)
        {
            foreach (var info in spawner.Prefabs)
            {
                var dependencies = info._prefab.IsAlive() ? info._prefab.Prototype.GetComponent<BundleDependencyNames>() : null;
                if (dependencies is not null)
                    names.AddRange(dependencies.BundlesDependencies);
            }
        }
        return names;
    }

    /// <summary>
    /// Turns the callback-based download into a wait: either callback sets done, and the loop gives
    /// up one frame at a time until then. A failure is logged and ends the wait too, so one bad
    /// bundle does not stop the preload.
    /// </summary>
    private static IEnumerator FetchBundle(string bundle)
    {
        bool done = false;
        BundleDownloadManager.Instance.LoadBundleAndDependencies(bundle, false,
            (info, _) =>
            {
                // The asset is taken and stored before the bundle is unloaded. A result without an
                // asset stores nothing but still ends the wait.
                if (info?.Asset is { } asset)
                    AssetsSceneManager.AssetsDatas[bundle] = asset;
                info?.UnloadBundle(false);
                done = true;
            },
            (_, _, error, _) =>
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "BrinewayGameManager could not load bundle {0}: {1}", bundle, error));
                done = true;
            },
            bundle);
        while (!done)
            yield return null;
    }
}
