using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>The stealth manager's pattern lists, the pattern items it spawns, and the powerup slots of the laid blocks.</summary>
public partial class HWGameManager
{
    private HWPatterns? _patterns;
    private readonly Dictionary<string, List<HWPatterns.Pattern>> _patternLists = new(StringComparer.Ordinal);
    private readonly List<HWPatternLoader.PowerUpLocation> _powerupLocations = [];
    private readonly List<Coin> _spawnedCoins = [];
    private readonly List<string> _emptyPatternTypes = [];
    private bool _itemSoundsPrepared;
    private readonly List<AudioSample> _itemAudioSamples = [];

    public HWPatterns? Patterns
    {
        get => _patterns.IsAlive() ? _patterns : null;
        private set => _patterns = value;
    }

    /// <summary>The patterns usable in this stage by lower-case type (with its difficulty suffix).</summary>
    public IReadOnlyDictionary<string, List<HWPatterns.Pattern>> PatternLists => _patternLists;

    public IReadOnlyList<HWPatternLoader.PowerUpLocation> PowerupLocations => _powerupLocations;

    public void AddPowerUpLocation(HWPatternLoader.PowerUpLocation location) => _powerupLocations.Add(location);

    public void RemovePowerUpLocation(HWPatternLoader.PowerUpLocation location)
    {
        for (int i = 0; i < _powerupLocations.Count; i++)
        {
            if (ReferenceEquals(_powerupLocations[i], location))
            {
                _powerupLocations.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Lists, per type the floor blocks support at this stage, the patterns fitting it; preloads their items once each.</summary>
    public void PresortPatternLists()
    {
        _patternLists.Clear();
        var floor = FloorGenerator;
        var patterns = Patterns;
        if (!floor.IsAlive() || patterns is null)
            return;
        var templates = floor!.PathComponentPrefabs.Concat(floor.StartPathComponentPrefabs).Concat(floor.EndPathComponentPrefabs);
        foreach (var template in templates)
        {
            var loader = template.GetComponent<HWPatternLoader>();
            if (loader is null)
                continue;
            foreach (string type in loader.SupportedPatternTypes)
            {
                string key = type.ToLower(CultureInfo.InvariantCulture);
                if (!_patternLists.ContainsKey(key))
                    _patternLists[key] = [];
            }
        }
        foreach (var (type, list) in _patternLists)
            list.AddRange(patterns.GetPatternsFittingBlock(SelectedDifficulty, type));
        // Types with no pattern at this stage are dropped: gathered first, by a loop rather than a query.
        _emptyPatternTypes.Clear();
        foreach (var (type, list) in _patternLists)
        {
            if (list.Count == 0)
                _emptyPatternTypes.Add(type);
        }
        foreach (string empty in _emptyPatternTypes)
            _patternLists.Remove(empty);
        _emptyPatternTypes.Clear();

        patterns.PatternItemsPrefabs.Clear();
        foreach (var entry in patterns.Dictionary)
            AddPreload(patterns, entry.Prefab);
        foreach (string path in CollectableResourcePaths)
            AddPreload(patterns, path);
        var pool = SpawnableObjectPool.Instance;
        _itemAudioSamples.Clear();
        foreach (var preload in patterns.PatternItemsPrefabs.Values)
        {
            var copies = pool?.PreLoad(preload.Spawnable, preload.NumberToPreload);
            foreach (var copy in copies ?? [])
                PreloadedItem(copy);
        }
        if (pool is not null)
            WarmUpPatternItems(patterns, pool, floor);
        _itemSoundsPrepared = false;
        PrepareItemSounds();
    }

    // A copy made in the loading waits under the manager; the students' murmurs are noted to be prepared with the sounds.
    private void PreloadedItem(Spawnable copy)
    {
        copy.Transform.SetParent(Transform, true);
        foreach (var student in copy.SceneObject.GetComponentsInChildren<HWStudent>(true))
        {
            if (student.IdleSound is { } idle)
                _itemAudioSamples.Add(idle);
        }
    }

    /// <summary>
    /// Makes the players of the sounds the pattern items play (run into, a student's yell, the murmurs of the students
    /// made in the loading), which a sound otherwise makes at its first play: in the loading, or when play starts if the
    /// audio manager was not made yet then.
    /// </summary>
    internal void PrepareItemSounds()
    {
        var patterns = Patterns;
        if (_itemSoundsPrepared || patterns is null || !AudioManager.IsValid() || AudioManager.Instance is not { } audio)
            return;
        _itemSoundsPrepared = true;
        foreach (var preload in patterns.PatternItemsPrefabs.Values)
        {
            if (preload.Spawnable?.Prototype is not { } prototype)
                continue;
            foreach (var obstacle in prototype.GetComponentsInChildren<HWObstacle>(true))
            {
                if (!string.IsNullOrEmpty(obstacle.SoundToPlayOnCollide))
                    PrepareNode(audio.GetAudioGroup(obstacle.SoundToPlayOnCollide));
            }
        }
        PrepareNode(audio.GetAudioNode(HWStudentState_Caught.kYellSound));
        foreach (var idle in _itemAudioSamples)
        {
            if (idle.IsAlive())
                idle.Prepare();
        }
    }

    private static void PrepareNode(AudioNode? node)
    {
        switch (node)
        {
            case AudioDataSample sample:
                sample.GetOrCreateDefault2DAudioSample();
                break;
            case AudioDataGroup group:
                foreach (var each in group.Samples)
                    each.GetOrCreateDefault2DAudioSample();
                break;
        }
    }

    /// <summary>
    /// Tops the item pool up to what the floor blocks on the track at once can hold, each with the fullest pattern of
    /// the stage, so a block laid in play takes its items from the pool instead of making them.
    /// </summary>
    private void WarmUpPatternItems(HWPatterns patterns, ComponentPool<Spawnable> pool, TrackGenerator floor)
    {
        // The most floor blocks streaming keeps at once: those behind the player, its own, those ahead and the one laid next.
        int blocks = Math.Max(floor.mi_InitialBlockToSpawnCount, NumBlocksToKeepBehindMC + NumFloorBlocksToKeepAheadOfMC + 2);
        var most = new Dictionary<string, int>(StringComparer.Ordinal);
        var inPattern = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var list in _patternLists.Values)
        {
            foreach (var pattern in list)
            {
                inPattern.Clear();
                foreach (var line in pattern.Lines)
                {
                    foreach (var slot in line.Slots)
                    {
                        foreach (var group in slot.EntryGroups)
                            CountGroup(group, inPattern);
                    }
                }
                foreach (var (path, count) in inPattern)
                    most[path] = Math.Max(count, most.GetValueOrDefault(path));
            }
        }
        foreach (var (path, count) in most)
        {
            if (!patterns.PatternItemsPrefabs.TryGetValue(path, out var preload))
                continue;
            foreach (var copy in pool.PreLoad(preload.Spawnable, blocks * count) ?? [])
                PreloadedItem(copy);
        }
    }

    // A group spawns one of its entries: each item counts with the most copies any of its entries makes (three for a stack).
    private static void CountGroup(HWPatterns.SlotEntryGroup group, Dictionary<string, int> counts)
    {
        var entries = group.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            string path = entries[i].Prefab;
            if (string.IsNullOrEmpty(path) || entries.FindIndex(0, i, e => e.Prefab == path) >= 0)
                continue;
            int copies = 0;
            for (int j = i; j < entries.Count; j++)
            {
                if (entries[j].Prefab == path)
                    copies = Math.Max(copies, entries[j].Code == HWPatterns.kStackOfThreeCode ? 3 : 1);
            }
            counts[path] = counts.GetValueOrDefault(path) + copies;
        }
    }

    private static void AddPreload(HWPatterns patterns, string? path)
    {
        if (string.IsNullOrEmpty(path) || patterns.PatternItemsPrefabs.ContainsKey(path))
            return;
        var template = PackagedResources.Load<Template>(path);
        if (template is null || template.Prototype.GetComponent<Spawnable>() is null)
            return;
        patterns.PatternItemsPrefabs[path] = new HWPatterns.SpawnablePrefabPreload { Spawnable = template, NumberToPreload = kNumCollectablesOfEachTypeToPreload };
    }

    /// <summary>A random pattern of a random type of the list; none for an empty list.</summary>
    public HWPatterns.Pattern? GetAvailablePatternOfTypes(IReadOnlyList<string>? types)
    {
        if (types is null || types.Count == 0)
            return null;
        return GetAvailablePatternOfType(types[EngineRandom.Range(0, types.Count)]);
    }

    /// <summary>A uniformly random pattern of the type (lower-cased) usable at this stage; none when it has none.</summary>
    public HWPatterns.Pattern? GetAvailablePatternOfType(string type)
    {
        if (!_patternLists.TryGetValue(type.ToLower(CultureInfo.InvariantCulture), out var list) || list.Count == 0)
            return null;
        return list[EngineRandom.Range(0, list.Count)];
    }

    /// <summary>A pooled copy of the item at the path (preloaded, else loaded), placed under the parent; none for an empty or missing path.</summary>
    public Spawnable? SpawnObjectAtPosition(string? path, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var template = Patterns is { } patterns && patterns.PatternItemsPrefabs.TryGetValue(path, out var preload)
            ? preload.Spawnable
            : PackagedResources.Load<Template>(path) is { } loaded && loaded.Prototype.GetComponent<Spawnable>() is not null ? loaded : null;
        return SpawnObjectAtPosition(template, position, rotation, parent);
    }

    public Spawnable? SpawnObjectAtPosition(Template? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template is null)
            return null;
        var copy = SpawnableObjectPool.Instance?.SpawnOne(template);
        if (copy is null)
        {
            DebugTools.Assert(false, string.Format(CultureInfo.InvariantCulture,
                "{0} tried to spawn object {1}, but none was found or spawnable script does not exist on object\n", DebugTools.GetHierarchy(SceneObject), template.Name));
            return null;
        }
        copy.Reinit();
        var transform = copy.Transform;
        transform.SetParent(parent, false);
        transform.Position = position;
        transform.Rotation = rotation;
        copy.SceneObject.GetComponentsInChildren(_spawnedCoins, true);
        foreach (var coin in _spawnedCoins)
            coin.ZeroOutY = false;
        _spawnedCoins.Clear();
        return copy;
    }
}
