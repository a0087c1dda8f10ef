using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// The pool warm-up: after the templates are loaded, the generator makes the block instances and the laid-block
/// names a run will ask for, a little each frame, so that laying a block in play reuses what exists.
/// </summary>
public partial class TrackGenerator
{
    /// <summary>Blocks a mini-game keeps laid beyond its initial ones (ahead of the character and behind it).</summary>
    private const int kWarmUpSpareBlocks = 3;

    /// <summary>Frames between the first block laid and the first warm-up step.</summary>
    private const int kWarmUpDelayFrames = 10;

    /// <summary>Frames the warm-up waits at most for the first block laid, for a generator that lays none.</summary>
    private const int kWarmUpMaxWaitFrames = 240;

    /// <summary>Laid-block names made ahead for each template, counted from the first ordinary block.</summary>
    private const int kPrebuiltBlockNames = 128;

    /// <summary>Turns the warm-up off, so that tests can compare a track made on demand.</summary>
    internal static bool sWarmUpDisabled;

    /// <summary>Has <see cref="LayFirstTrack"/> lay every block in one frame, so that tests can compare it with the track laid over frames.</summary>
    internal static bool sFirstTrackAtOnce;

    // True while LayFirstTrack lays the first track over frames: the warm-up waits until it is laid.
    private bool _layingFirstTrack;

    // Names of laid blocks by template and lay index: "{index}-{template name}".
    private readonly Dictionary<PathComponent, string?[]> _blockNames = [];
    private bool _warmUpStarted;

    /// <summary>True once the warm-up has made every instance and name it plans.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>
    /// Instances of the template the pool should hold: one of a start or ending template; of an ordinary template,
    /// as many as the no-repeat window lets a track of the initial blocks plus a few spares hold.
    /// </summary>
    public int WarmUpInstanceCount(PathComponent template)
    {
        if (!_pathComponentPrefab.Contains(template))
            return 1;
        int track = Math.Max(1, mi_InitialBlockToSpawnCount + kWarmUpSpareBlocks);
        int window = Math.Max(0, Math.Min(mi_MinimalBlockCountBeforeRepet, PrefabCount - 1));
        return (track + window) / (window + 1);
    }

    private void StartWarmUp()
    {
        if (_warmUpStarted || sWarmUpDisabled || !IsActiveAndEnabled)
            return;
        _warmUpStarted = true;
        StartRoutine(WarmUpPool());
    }

    /// <summary>
    /// From a few frames after the first track is laid: each template's names, then its missing instances (inactive, set
    /// up under the generator as <see cref="PreloadPathComponents"/> does), one name table or one instance a frame.
    /// </summary>
    private IEnumerator WarmUpPool()
    {
        // The mini-game's own set-up routine lays the first track near its end (at once, or a block a frame): the warm-up
        // waits until it is laid, so that those frames keep their work to themselves and the initial blocks are made as
        // on demand.
        for (int frame = 0; frame < kWarmUpMaxWaitFrames && (_blockCpt == 0 || _layingFirstTrack); frame++)
            yield return null;
        for (int frame = 0; frame < kWarmUpDelayFrames; frame++)
            yield return null;
        var pool = BlockPool;
        var pickupCopies = new Dictionary<Template, int>();
        int track = Math.Max(1, mi_InitialBlockToSpawnCount + kWarmUpSpareBlocks);
        for (int list = 0; list < 3; list++)
        {
            var templates = list == 0 ? _startingBlockPrefab : list == 1 ? _endingBlockPrefab : _pathComponentPrefab;
            for (int i = 0; i < templates.Count; i++)
            {
                var template = templates[i];
                if (!template.IsAlive() || !template.SourceTemplate.IsAlive())
                    continue;
                PrebuildNames(template, list == 0 ? i : -1);
                yield return null;
                int wanted = WarmUpInstanceCount(template);
                while (pool is not null && pool.IsAlive() && template.IsAlive() && Held(pool, template) < wanted)
                {
                    var made = pool.PreLoad(template.SourceTemplate, pool.GetUnusedCount(template.SourceTemplate!) + 1);
                    if (made is null || made.Count == 0)
                        break;
                    foreach (var instance in made)
                        SetUpPreloaded(instance, false);
                    yield return null;
                }
                var pickups = template.CachedGameObject.GetComponentsInChildren<CollectableSpawner>(true);
                int instances = WarmUpInstanceCount(template);
                for (int p = 0; p < pickups.Length; p++)
                {
                    var pickup = pickups[p].GetPrefabToSpawn();
                    if (!pickup.IsAlive())
                        continue;
                    // Each laid instance of the template may hold a copy from this spawner, up to a full track.
                    int copies = Math.Min(track, pickupCopies.GetValueOrDefault(pickup!) + instances);
                    pickupCopies[pickup!] = copies;
                    while (PrewarmPickup(pickup, copies))
                        yield return null;
                }
            }
        }
        IsWarmedUp = true;
    }

    /// <summary>
    /// A pickup a block may be given when laid (its kind is chosen then): the item pool gets one more copy, preloaded as
    /// a spawner would, when it holds fewer than <paramref name="wanted"/>. True when a copy was made.
    /// </summary>
    private static bool PrewarmPickup(Template? pickup, int wanted)
    {
        var items = SpawnableObjectPool.IsValid() ? SpawnableObjectPool.Instance : null;
        if (items is null || !pickup.IsAlive() || items.GetUsedCount(pickup!) + items.GetUnusedCount(pickup!) >= wanted)
            return false;
        var made = items.PreLoad(pickup, items.GetUnusedCount(pickup!) + 1);
        if (made is null || made.Count == 0)
            return false;
        foreach (var item in made)
            item.Preload();
        return true;
    }

    private static int Held(ComponentPool<PathComponent> pool, PathComponent template) =>
        pool.GetUsedCount(template.SourceTemplate!) + pool.GetUnusedCount(template.SourceTemplate!);

    /// <summary>A start template is laid at its own index only; others from the first ordinary index on.</summary>
    private void PrebuildNames(PathComponent template, int startIndex)
    {
        if (startIndex >= 0)
        {
            BlockName(template, startIndex);
            return;
        }
        int first = _startingBlockPrefab.Count;
        for (int index = first; index < first + kPrebuiltBlockNames; index++)
            BlockName(template, index);
    }

    /// <summary>The laid block's name, "{index}-{template name}", made once per template and index.</summary>
    private string BlockName(PathComponent template, int index)
    {
        if (!_blockNames.TryGetValue(template, out var names) || index >= names.Length)
        {
            var grown = new string?[Math.Max(index + 1, Math.Max(kPrebuiltBlockNames, (names?.Length ?? 0) * 2))];
            names?.CopyTo(grown, 0);
            _blockNames[template] = grown;
            names = grown;
        }
        string templateName = template.CachedGameObject.Name;
        var name = names[index];
        if (name is null || !name.AsSpan(name.IndexOf('-') + 1).SequenceEqual(templateName))
        {
            name = index.ToString(CultureInfo.InvariantCulture) + "-" + templateName;
            names[index] = name;
        }
        return name;
    }
}
