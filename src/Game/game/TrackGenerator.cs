using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// Builds the endless track of a run out of block templates: loads the templates the scene lists, lays the first
/// blocks, chooses each following block under the chaining rules, places it on the newest block's out point,
/// recycles blocks through the block pool, lays an ending block once asked, and answers spline queries over the
/// blocks on the track.
/// </summary>
public partial class TrackGenerator : ManagerSingleton<TrackGenerator>, ITrackPath
{
    private const int kExoticCounterCapacity = 30;
    private const float kMaxTotalTurn = 160f;
    private const int kAllEnvironments = 0xFFFFFF;

    private static int sLevel;

    // ----- scene values -----

    /// <summary>Asset paths of the start block templates, laid first in list order.</summary>
    public List<string> _startingComponentPaths = [];

    /// <summary>Asset paths of the ending block templates.</summary>
    public List<string> _endingComponentPaths = [];

    /// <summary>Asset paths of the ordinary block templates.</summary>
    public List<string> _pathComponentPaths = [];

    public int mi_InitialBlockToSpawnCount = 10;
    public int mi_MaxTracksForMemory = 17;
    public int mi_MinimalBlockCountBeforeRepet = 1;
    public int _minimalBlockCountBeforeExotic = 10;
    public bool _isExoticAsapForced = true;
    public bool _isLevelTestDisabled;
    public bool IsDebugActivated = true;

    /// <summary>Per-zone environment values, read by the mini-game manager.</summary>
    public List<int> EnvironnementIndexes = [];

    /// <summary>Templates come from the packaged resources (true) or from asset bundles (false).</summary>
    public bool IsLoadedFromResources = true;

    // ----- run state -----

    private readonly List<PathComponent> _pathComponentPrefab = [];
    private readonly List<PathComponent> _startingBlockPrefab = [];
    private readonly List<PathComponent> _endingBlockPrefab = [];
    private readonly List<PathComponent> _pathElementObjects = [];
    private PathComponent? _previousPathSpawned;
    private int _blockCpt;
    private int _initialBlockIndex;
    private int _currentEnvironment = kAllEnvironments;
    private int _wantedEnvironment;
    private readonly List<int> _exoticUsedCounter = new(kExoticCounterCapacity);
    private int _exoticUsedMask;
    private int _spawnedExoticCount;
    private int _exoticToSpawnCount = -1;
    private int _spawnExoticRequestedIndex = -1;
    private bool _endRequested;
    private bool _noEndingBlockDisabled;
    private PathComponent? _loadedBlock;
    private readonly SplineFollowerData _temporaryFollowerData1 = new();
    private readonly SplineFollowerData _temporaryFollowerData2 = new();
    private readonly SplineFollowerData _tempFollowerData = new();
    private readonly SplineFollowerData _projectionFollower = new();
    private readonly SplineRequestInfo _tempBestSplineInfo = new();
    private readonly List<PathComponent> _tempValidNextBlocks = [];
    private readonly List<PathComponent> _tempBlockList = [];

    /// <summary>Raised when the ending block is chosen.</summary>
    public event Action? EndCallBack;

    // ----- properties -----

    public List<string> PathComponentPaths => _pathComponentPaths;

    public List<string> StartingComponentPaths => _startingComponentPaths;

    public List<string> EndingComponentPaths => _endingComponentPaths;

    public List<PathComponent> PathComponentPrefabs => _pathComponentPrefab;

    public List<PathComponent> StartPathComponentPrefabs => _startingBlockPrefab;

    public List<PathComponent> EndPathComponentPrefabs => _endingBlockPrefab;

    public int PrefabCount => _pathComponentPrefab.Count;

    public int MinimalBlockCountBeforeRepet => mi_MinimalBlockCountBeforeRepet;

    /// <summary>Blocks on the track, oldest first.</summary>
    public List<PathComponent> PathElementsObjects => _pathElementObjects;

    public int ExoticUsedMask => _exoticUsedMask;

    public bool IsLevelTestDisabled => _isLevelTestDisabled;

    public int CurrentEnvironment => _currentEnvironment;

    public bool IsNoEndingBlockDisabled => _noEndingBlockDisabled;

    /// <summary>The newest block on the track.</summary>
    public PathComponent? PreviousPathSpawned => _previousPathSpawned;

    /// <summary>Blocks laid since the run started.</summary>
    public int BlockCount => _blockCpt;

    /// <summary>The stage the stage-list test uses, shared by every generator.</summary>
    public static int Level => sLevel;

    /// <summary>True once as many start blocks were laid as start paths are listed.</summary>
    public bool HasSpawnStartingBlocks => _initialBlockIndex >= _startingComponentPaths.Count;

    /// <summary>The environment the mini-game wants next; 0 for none.</summary>
    public int WantedEnvironment
    {
        get => _wantedEnvironment;
        set => _wantedEnvironment = value;
    }

    /// <summary>Counted once, on first read, among the ordinary templates loaded by then.</summary>
    public int ExoticToSpawnCount
    {
        get
        {
            if (_exoticToSpawnCount < 0)
                _exoticToSpawnCount = _pathComponentPrefab.Count(p => p.IsExoticBlock);
            return _exoticToSpawnCount;
        }
    }

    /// <summary>The highest exotic request of the run; a lower value is ignored.</summary>
    public int SpawnExoticRequestedIndex
    {
        get => _spawnExoticRequestedIndex;
        set
        {
            if (value > _spawnExoticRequestedIndex)
                _spawnExoticRequestedIndex = value;
        }
    }

    /// <summary>True when no end is pending.</summary>
    public bool IsFinished => !_endRequested;

    private static TrackGenerator? Registered => IsValid() ? Instance : null;

    private static ComponentPool<PathComponent>? BlockPool =>
        ComponentPool<PathComponent>.IsValid() ? ComponentPool<PathComponent>.Instance : null;

    public void ChangeLevel(int level) => sLevel = level;

    /// <summary>Excludes the blocks flagged no-ending until the next <see cref="Reinit"/>.</summary>
    public void DisableNoEndingBlock() => _noEndingBlockDisabled = true;

    // ----- loading -----

    /// <summary>
    /// Loads every template and preloads none of them; once the first track is laid, the generator's own warm-up
    /// fills the pool, one block a frame (<see cref="WarmUpPool"/>).
    /// </summary>
    public IEnumerator PreloadLevel(bool startActivated)
    {
        var loading = PreloadData();
        while (loading.MoveNext())
            yield return loading.Current;
        PreloadPathComponents(_startingBlockPrefab, 0, startActivated);
        PreloadPathComponents(_endingBlockPrefab, 0, startActivated);
        PreloadPathComponents(_pathComponentPrefab, 0, startActivated);
        StartWarmUp();
    }

    /// <summary>Has the block pool hold <paramref name="count"/> instances of each template, set up under the generator.</summary>
    public void PreloadPathComponents(List<PathComponent> templates, int count, bool startActivated)
    {
        var pool = BlockPool;
        if (pool is null || count <= 0)
            return;
        foreach (var template in templates)
        {
            var instances = pool.PreLoad(template.SourceTemplate, count);
            if (instances is null)
                continue;
            foreach (var instance in instances)
                SetUpPreloaded(instance, startActivated);
        }
    }

    private void SetUpPreloaded(PathComponent instance, bool startActivated)
    {
        instance.CachedTransform.SetParent(Transform, false);
        instance.Preload();
        if (startActivated)
            instance.CachedGameObject.SetActive(false);
    }

    /// <summary>Loads the ending, start and ordinary templates (one variant per group, then random extras).</summary>
    public IEnumerator PreloadData()
    {
        if (!IsLoadedFromResources)
        {
            while (!BundleLibrary.Instance.LocalBundleDictionaryLoaded)
                yield return null;
        }

        _endingBlockPrefab.Clear();
        foreach (string path in _endingComponentPaths)
        {
            var load = LoadBlock(path);
            while (load.MoveNext())
                yield return load.Current;
            if (_loadedBlock is not null)
                _endingBlockPrefab.Add(_loadedBlock);
        }

        _startingBlockPrefab.Clear();
        foreach (string path in _startingComponentPaths)
        {
            var load = LoadBlock(path);
            while (load.MoveNext())
                yield return load.Current;
            if (_loadedBlock is not null)
                _startingBlockPrefab.Add(_loadedBlock);
        }

        var groups = GeneratePathGroups();
        _pathComponentPrefab.Clear();
        foreach (var group in groups.ToList())
        {
            string path = TakeRandomPath(group);
            var load = LoadBlock(path);
            while (load.MoveNext())
                yield return load.Current;
            if (_loadedBlock is not null)
                _pathComponentPrefab.Add(_loadedBlock);
        }
        groups.RemoveAll(static g => g.Count == 0);

        while (_pathComponentPrefab.Count < mi_MaxTracksForMemory && groups.Count > 0)
        {
            var group = groups[EngineRandom.Range(0, groups.Count)];
            if (group.Count == 0)
            {
                groups.Remove(group);
                continue;
            }
            string path = TakeRandomPath(group);
            if (group.Count == 0)
                groups.Remove(group);
            var load = LoadBlock(path);
            while (load.MoveNext())
                yield return load.Current;
            if (_loadedBlock is not null)
                _pathComponentPrefab.Add(_loadedBlock);
        }

        PackagedResources.UnloadUnused();
    }

    private static string TakeRandomPath(List<string> group)
    {
        int index = EngineRandom.Range(0, group.Count);
        string path = group[index];
        group.RemoveAt(index);
        return path;
    }

    /// <summary>Loads one template into the scratch slot (none when it cannot be loaded).</summary>
    public IEnumerator LoadBlock(string path)
    {
        string fullPath = path;
        _loadedBlock = null;
        if (IsLoadedFromResources)
        {
            string resourcePath = GameObjectTools.GetResourcesPath(path);
            _loadedBlock = LoadTemplate(resourcePath);
            if (_loadedBlock is null)
                LogMissingBlock(resourcePath, fullPath);
            yield break;
        }

        string bundleName = GameObjectTools.GetBundleNameFromPath(path);
        if (BundleLibrary.Instance.GetBundleInfo(bundleName) is not null)
        {
            bool answered = false;
            BundleInfo? loaded = null;
            BundleDownloadManager.Instance.LoadBundle(bundleName, false,
                (info, _) => { loaded = info; answered = true; },
                (_, _, _, _) => answered = true,
                null);
            while (!answered)
                yield return null;
            if (loaded?.Asset is Template template)
                _loadedBlock = TemplateBlock(template);
        }
        if (_loadedBlock is null)
        {
            EngineLog.Warning("Loaded from Resources folder : " + bundleName + " - " + fullPath);
            _loadedBlock = LoadTemplate(bundleName);
            if (_loadedBlock is null)
                LogMissingBlock(bundleName, fullPath);
        }
    }

    private void LogMissingBlock(string resourcePath, string fullPath) =>
        EngineLog.Error("TrackGenerator " + SceneObject.Name + " could not load the block '" + resourcePath + "' (" + fullPath + "): the block is skipped");

    private static PathComponent? LoadTemplate(string resourcePath)
    {
        var template = PackagedResources.Load<Template>(resourcePath);
        return template is null ? null : TemplateBlock(template);
    }

    private static PathComponent? TemplateBlock(Template template)
    {
        var block = template.Prototype.GetComponent<PathComponent>();
        if (block is not null)
            block.SourceTemplate = template;
        return block;
    }

    /// <summary>The file name without extension, cut before its last "_"; a name without "_" is logged and kept whole.</summary>
    public string GetKeyFromPath(string path)
    {
        string name = GameObjectTools.GetBundleNameFromPath(path);
        int underscore = name.LastIndexOf('_');
        if (underscore < 0)
        {
            EngineLog.Error("GetKeyFromPath error :" + path + " in TrackGenerator :" + SceneObject.Name);
            return path;
        }
        return name[..underscore];
    }

    /// <summary>The ordinary paths grouped by key, groups in the order their keys first appear.</summary>
    public List<List<string>> GeneratePathGroups()
    {
        var groups = new List<List<string>>();
        var byKey = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string path in _pathComponentPaths)
        {
            string key = GetKeyFromPath(path);
            if (!byKey.TryGetValue(key, out var group))
            {
                group = [];
                byKey[key] = group;
                groups.Add(group);
            }
            group.Add(path);
        }
        if (groups.Count > mi_MaxTracksForMemory)
            EngineLog.Error("You have too many groups of Blocks, Memory issue");
        return groups;
    }

    // ----- run -----

    /// <summary>Starts a run: the stage, a cleared track, then the first blocks.</summary>
    public void InitLevel(int startEnvironment, int level)
    {
        ChangeLevel(level);
        Reinit(startEnvironment);
        for (int i = 0; i < mi_InitialBlockToSpawnCount; i++)
            SpawnNextElement(false);
    }

    /// <summary>
    /// As <see cref="InitLevel"/>, over frames: the first track's blocks are laid one a frame, so that no loading frame
    /// makes them all (a pool that is not warmed up yet makes each block it lays).
    /// </summary>
    public IEnumerator LayFirstTrack(int startEnvironment, int level)
    {
        if (sFirstTrackAtOnce)
        {
            InitLevel(startEnvironment, level);
            yield break;
        }
        ChangeLevel(level);
        Reinit(startEnvironment);
        _layingFirstTrack = true;
        try
        {
            for (int i = 0; i < mi_InitialBlockToSpawnCount; i++)
            {
                if (i > 0)
                    yield return null;
                SpawnNextElement(false);
            }
        }
        finally
        {
            _layingFirstTrack = false;
        }
    }

    /// <summary>Clears the run: every block goes back to the pool and the run's bookkeeping restarts.</summary>
    public void Reinit(int startEnvironment)
    {
        _previousPathSpawned = null;
        _blockCpt = 0;
        _initialBlockIndex = 0;
        _currentEnvironment = startEnvironment;
        int capacity = Math.Max(kExoticCounterCapacity, _exoticUsedCounter.Count);
        _exoticUsedCounter.Clear();
        for (int i = 0; i < capacity; i++)
            _exoticUsedCounter.Add(0);
        _wantedEnvironment = 0;
        _endRequested = false;
        _exoticUsedMask = 0;
        _noEndingBlockDisabled = false;
        _spawnedExoticCount = 0;
        _spawnExoticRequestedIndex = -1;
        var pool = BlockPool;
        foreach (var block in _pathElementObjects)
            ReturnBlock(block, pool);
        _pathElementObjects.Clear();
    }

    /// <summary>Lays the next block on the newest one's out point and answers it (none when nothing can be laid).</summary>
    public PathComponent? SpawnNextElement(bool mustRemoveFirst)
    {
        if (mustRemoveFirst)
            RemoveFirstBlock();
        var next = GetNextBlockPrefab();
        var prefab = next.Prefab;
        if (prefab is null)
        {
            EngineLog.Error("TrackGenerator " + SceneObject.Name + " has no block template to lay");
            return null;
        }
        var pool = BlockPool;
        if (pool is null)
        {
            EngineLog.Error("TrackGenerator " + SceneObject.Name + " needs a PathComponentPool in the scene");
            return null;
        }
        bool wasIdle = pool.IsAvailablePreloaded(prefab.SourceTemplate);
        var instance = pool.SpawnOne(prefab.SourceTemplate);
        if (instance is null)
            return null;
        if (_initialBlockIndex < _startingBlockPrefab.Count)
            _initialBlockIndex++;
        instance.CachedGameObject.Name = BlockName(prefab, _blockCpt);
        _blockCpt++;
        _pathElementObjects.Add(instance);
        UpdateExoticCounter(instance);
        MoveObjectAtSpawnPosition(_previousPathSpawned, instance, next.LocalRotationEulerAngles, Transform.Position);
        instance.Prefab = prefab;
        _previousPathSpawned = instance;
        if (!wasIdle)
        {
            instance.CachedTransform.SetParent(Transform, true);
            instance.Preload();
        }
        else
        {
            instance.AskOwedPickups();
        }
        instance.Reinit();
        return instance;
    }

    /// <summary>Gives the oldest block back to the pool.</summary>
    public void RemoveFirstBlock()
    {
        if (_pathElementObjects.Count == 0)
            return;
        var first = _pathElementObjects[0];
        _pathElementObjects.RemoveAt(0);
        ReturnBlock(first, BlockPool);
    }

    /// <summary>
    /// Asks for an ending block; with a block given, every block further than <paramref name="pathCountToInsertEnd"/>
    /// after it goes back to the pool first.
    /// </summary>
    public void AddEndLevelAsSoonAsPossible(PathComponent? yourBlock, int pathCountToInsertEnd)
    {
        _endRequested = true;
        if (!yourBlock.IsAlive())
            return;
        int index = _pathElementObjects.IndexOf(yourBlock);
        if (index < 0)
            return;
        int cut = index + 1 + pathCountToInsertEnd;
        if (cut < 0 || cut >= _pathElementObjects.Count)
            return;
        var pool = BlockPool;
        for (int i = cut; i < _pathElementObjects.Count; i++)
            ReturnBlock(_pathElementObjects[i], pool);
        _pathElementObjects.RemoveRange(cut, _pathElementObjects.Count - cut);
        _previousPathSpawned = _pathElementObjects.Count > 0 ? _pathElementObjects[^1] : null;
    }

    private static void ReturnBlock(PathComponent block, ComponentPool<PathComponent>? pool)
    {
        if (!block.IsAlive())
            return;
        block.DisablePathComponent();
        pool?.Unspawn(block);
    }

    // ----- choice -----

    /// <summary>The next template: a pending end, else the next start block, else a valid ordinary block.</summary>
    public NextBlockInfo GetNextBlockPrefab()
    {
        if (_endRequested)
        {
            foreach (var ending in _endingBlockPrefab)
            {
                if (IsValidNextBlock(ending, _previousPathSpawned, _pathElementObjects, 0, _currentEnvironment, _wantedEnvironment, true))
                {
                    _endRequested = false;
                    EndCallBack?.Invoke();
                    return new NextBlockInfo(ending, ending.PathOutInfo.LocalRotationEulerAngles);
                }
            }
        }

        if (_initialBlockIndex < _startingBlockPrefab.Count)
        {
            var start = _startingBlockPrefab[_initialBlockIndex];
            return new NextBlockInfo(start, start.PathOutInfo.LocalRotationEulerAngles);
        }

        int window = mi_MinimalBlockCountBeforeRepet;
        while (true)
        {
            _tempValidNextBlocks.Clear();
            foreach (var candidate in _pathComponentPrefab)
            {
                if (IsValidNextBlock(candidate, _previousPathSpawned, _pathElementObjects, window, _currentEnvironment, _wantedEnvironment, false))
                    _tempValidNextBlocks.Add(candidate);
            }
            if (_tempValidNextBlocks.Count > 0 || window <= -1)
                break;
            window--;
        }

        if (_tempValidNextBlocks.Count > 0)
        {
            CheckAndUpdateForEnvironmentChange(_tempValidNextBlocks);
            if (IsDebugActivated && window != mi_MinimalBlockCountBeforeRepet)
                EngineLog.Warning(string.Format("Warning your settings and the validation system (total path angle <= 180 + condition on block condition) can not be used currently mi_MinimalBlockCountBeforeRepet value, system has used {0} instead", window));
            bool preferExotic = _isExoticAsapForced
                || (_spawnedExoticCount <= _spawnExoticRequestedIndex && _spawnExoticRequestedIndex < ExoticToSpawnCount - 1);
            if (preferExotic && _tempValidNextBlocks.Exists(static b => b.IsExoticBlock))
                _tempValidNextBlocks.RemoveAll(static b => !b.IsExoticBlock);
            var chosen = _tempValidNextBlocks[EngineRandom.Range(0, _tempValidNextBlocks.Count)];
            return new NextBlockInfo(chosen, chosen.PathOutInfo.LocalRotationEulerAngles);
        }

        if (IsDebugActivated)
            EngineLog.Error("TrackGenerator " + SceneObject.Name + " settings are wrong: not enough block templates in the list, or blocks wrongly configured");
        _tempBlockList.Clear();
        foreach (var template in _pathComponentPrefab)
        {
            if (!template.IsExoticBlock && !template.IsNoEndingBlock)
                _tempBlockList.Add(template);
        }
        if (_tempBlockList.Count > 0)
        {
            var fallback = _tempBlockList[EngineRandom.Range(0, _tempBlockList.Count)];
            return new NextBlockInfo(fallback, fallback.PathOutInfo.LocalRotationEulerAngles);
        }
        EngineLog.Error("No Ending Block on this TrackGenerator ?");
        if (_pathComponentPrefab.Count == 0)
            return new NextBlockInfo(null, Vector3.Zero);
        var first = _pathComponentPrefab[0];
        return new NextBlockInfo(first, first.PathOutInfo.LocalRotationEulerAngles);
    }

    /// <summary>Whether the candidate may follow the newest block, judged with the registered generator's settings.</summary>
    public static bool IsValidNextBlock(PathComponent candidate, PathComponent? newestBlock, List<PathComponent> track, int window,
        int currentEnvironment, int wantedEnvironment, bool endBlock)
    {
        var generator = Registered;
        if (generator is not null && !generator.IsValidExoticFlag(candidate))
            return false;
        if (generator is not null && generator._noEndingBlockDisabled && candidate.IsNoEndingBlock)
            return false;
        if (!(generator?._isLevelTestDisabled ?? false) && !candidate.IsAvailableInLevel(sLevel))
            return false;
        if (!IsValidEnvironment(candidate, newestBlock, currentEnvironment, wantedEnvironment, endBlock))
            return false;
        if (newestBlock.IsAlive() && newestBlock.PathOutInfo.Configuration != candidate.PathInInfo.Configuration)
            return false;
        if (IsLooping(track, TurnOf(candidate)))
            return false;
        return CheckForRepetitivity(candidate, track, window);
    }

    /// <summary>Environment masks: the newest out end and the candidate's ends must overlap as the rules say; an ending block passes.</summary>
    public static bool IsValidEnvironment(PathComponent candidate, PathComponent? newestBlock, int currentEnvironment, int wantedEnvironment, bool endBlock)
    {
        if (endBlock)
            return true;
        if (newestBlock.IsAlive() && !EnumTools.MaskOverlap(newestBlock.PathOutInfo.EnvType, candidate.PathInInfo.EnvType))
            return false;
        if (!EnumTools.MaskOverlap(candidate.PathInInfo.EnvType, currentEnvironment))
            return false;
        return EnumTools.MaskOverlap(candidate.PathOutInfo.EnvType, currentEnvironment | wantedEnvironment);
    }

    /// <summary>True when the candidate's turn added to the track's turns, newest first, leaves ±160 degrees.</summary>
    public static bool IsLooping(List<PathComponent> track, float candidateTurn)
    {
        float sum = candidateTurn;
        for (int i = track.Count - 1; i >= 0; i--)
        {
            sum += TurnOf(track[i]);
            if (sum > kMaxTotalTurn || sum < -kMaxTotalTurn)
                return true;
        }
        return false;
    }

    /// <summary>Out yaw minus in yaw, in [-180, 180).</summary>
    internal static float TurnOf(PathComponent block)
    {
        float turn = block.PathOutInfo.LocalRotationEulerAngles.Y - block.PathInInfo.LocalRotationEulerAngles.Y;
        return turn - 360f * MathF.Floor((turn + 180f) / 360f);
    }

    /// <summary>Whether the candidate's template is absent from the newest <paramref name="window"/> blocks (capped at the template count − 1).</summary>
    public static bool CheckForRepetitivity(PathComponent candidate, List<PathComponent> track, int window)
    {
        var generator = Registered;
        if (window == 0 || (generator?._noEndingBlockDisabled ?? false) || window < 0)
            return true;
        int prefabCount = generator?.PrefabCount ?? int.MaxValue;
        int capped = Math.Min(window, prefabCount - 1);
        if (generator is not null && generator.IsDebugActivated && capped != generator.mi_MinimalBlockCountBeforeRepet)
            EngineLog.Info("TrackGenerator no-repeat window " + generator.mi_MinimalBlockCountBeforeRepet + " capped at " + (prefabCount - 1));
        if (capped <= 0)
            return true;
        for (int i = track.Count - 1; i >= Math.Max(0, track.Count - capped); i--)
        {
            if (ReferenceEquals(track[i].Prefab, candidate))
                return false;
        }
        return true;
    }

    /// <summary>Exotic rationing: requested by the mini-game, after enough blocks, and not again too soon.</summary>
    public bool IsValidExoticFlag(PathComponent block)
    {
        if (!block.IsExoticBlock)
            return true;
        if (_spawnExoticRequestedIndex < _spawnedExoticCount || _blockCpt < _minimalBlockCountBeforeExotic)
            return false;
        int index = block.ExoticIndex;
        if (index >= _exoticUsedCounter.Count)
        {
            EngineLog.Warning(string.Format("Your index is > {0}, please contact programmer to increase the _exoticUsedCounter initial size (in initialisation) - optimisation issue", _exoticUsedCounter.Count));
            while (_exoticUsedCounter.Count <= index)
                _exoticUsedCounter.Add(0);
        }
        if (!EnumTools.MaskOverlap(block.ExoticMask, _exoticUsedMask))
            return true;
        if (block.CountBeforeRepeatExoticIndex < 0)
            return false;
        return index >= 0 && _exoticUsedCounter[index] >= block.CountBeforeRepeatExoticIndex;
    }

    /// <summary>Counts blocks since each laid exotic; a new exotic restarts its own counter.</summary>
    public void UpdateExoticCounter(PathComponent block)
    {
        for (int i = 0; i < _exoticUsedCounter.Count; i++)
        {
            if ((_exoticUsedMask & (1 << (i % 32))) != 0)
                _exoticUsedCounter[i]++;
        }
        if (!block.IsExoticBlock || block.ExoticIndex < 0)
            return;
        _spawnedExoticCount++;
        _exoticUsedMask |= block.ExoticMask;
        while (_exoticUsedCounter.Count <= block.ExoticIndex)
            _exoticUsedCounter.Add(0);
        _exoticUsedCounter[block.ExoticIndex] = 0;
    }

    /// <summary>With a wanted environment some candidate leads into, keeps only those and makes it current.</summary>
    public void CheckAndUpdateForEnvironmentChange(List<PathComponent> candidates)
    {
        int wanted = _wantedEnvironment;
        if (wanted == 0)
            return;
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (EnumTools.MaskOverlap(candidates[i].PathOutInfo.EnvType, wanted))
                candidates[kept++] = candidates[i];
        }
        if (kept == 0)
            return;
        candidates.RemoveRange(kept, candidates.Count - kept);
        _currentEnvironment = wanted;
        _wantedEnvironment = 0;
    }

    /// <summary>Places the new block so that its in point lands on the previous block's out point, turned by its out rotation.</summary>
    public static void MoveObjectAtSpawnPosition(PathComponent? previous, PathComponent newBlock, Vector3 localRotation, Vector3 defaultPosition)
    {
        newBlock.NextOrientation = localRotation;
        var transform = newBlock.CachedTransform;
        if (!previous.IsAlive())
        {
            transform.Position = defaultPosition;
            return;
        }
        var inRotation = Quaternion.Euler(newBlock.PathInInfo.LocalRotationEulerAngles);
        transform.Rotation = Quaternion.Inverse(inRotation)
            * QuaternionTools.Vector3ToQuaternion(previous.CachedTransform.Rotation, previous.NextOrientation);
        transform.Position = previous.GetOutPointWorldPosition() - (newBlock.GetInPointWorldPosition() - transform.Position);
    }

    // ----- spline queries -----

    /// <summary>
    /// Moves a distance along one spline. Backwards (remaining &lt; 0) or forwards, it succeeds while the move stays
    /// strictly inside the spline; otherwise <paramref name="remainingDistance"/> keeps the rest of the move.
    /// </summary>
    public static bool GetMaxDistanceOnSpline(SplineFrom3DPoint? ao_Spline, ref float remainingDistance, ref float currentSplineDistance)
    {
        if (!ao_Spline.IsAlive())
            return false;
        if (remainingDistance < 0f)
        {
            if (currentSplineDistance > -remainingDistance)
            {
                currentSplineDistance += remainingDistance;
                return true;
            }
            remainingDistance += currentSplineDistance;
            return false;
        }
        float length = ao_Spline.GetMaxSplineDistance();
        if (length > remainingDistance + currentSplineDistance)
        {
            currentSplineDistance += remainingDistance;
            return true;
        }
        remainingDistance -= length - currentSplineDistance;
        return false;
    }

    /// <summary>
    /// Where the follower ends after moving the distance along the spawned blocks. On failure (past either end of
    /// the track, or a follower off the track) it gives the end of the track it ran into.
    /// </summary>
    public bool GetNextFollowPosition(SplineFollowerData ao_Follower, float nextDistance, out float splineDistance, out PathComponent? pathComponent)
    {
        var block = ao_Follower.GetPath();
        float remaining = nextDistance;
        float current = ao_Follower.SplineDistance;
        if (GetMaxDistanceOnSpline(ao_Follower.GetSpline(), ref remaining, ref current))
        {
            splineDistance = current;
            pathComponent = block;
            return true;
        }

        int index = block is null ? -1 : _pathElementObjects.IndexOf(block);
        if (index < 0 || _pathElementObjects.Count == 0)
        {
            pathComponent = _pathElementObjects.Count > 0 ? _pathElementObjects[^1] : block;
            splineDistance = LengthOn(ao_Follower, pathComponent);
            return false;
        }

        if (nextDistance >= 0f)
        {
            for (int i = index + 1; i < _pathElementObjects.Count; i++)
            {
                var next = _pathElementObjects[i];
                var spline = SplineOn(ao_Follower, next);
                if (spline is null)
                    continue;
                current = 0f;
                if (GetMaxDistanceOnSpline(spline, ref remaining, ref current))
                {
                    splineDistance = current;
                    pathComponent = next;
                    return true;
                }
            }
            pathComponent = _pathElementObjects[^1];
            splineDistance = LengthOn(ao_Follower, pathComponent);
            return false;
        }

        for (int i = index - 1; i >= 0; i--)
        {
            var previous = _pathElementObjects[i];
            var spline = SplineOn(ao_Follower, previous);
            if (spline is null)
                continue;
            current = spline.GetMaxSplineDistance();
            // A move that ended exactly on a block's start lands on the end of the block before it.
            if (remaining == 0f || GetMaxDistanceOnSpline(spline, ref remaining, ref current))
            {
                splineDistance = current;
                pathComponent = previous;
                return true;
            }
        }
        pathComponent = _pathElementObjects[0];
        splineDistance = 0f;
        return false;
    }

    /// <summary>Moves the follower along the track; on failure it is left unchanged.</summary>
    public bool UpdateFollowPosition(SplineFollowerData ao_Follower, float nextDistance)
    {
        if (!GetNextFollowPosition(ao_Follower, nextDistance, out float distance, out var block))
            return false;
        ao_Follower.SplineDistance = distance;
        if (!ReferenceEquals(block, ao_Follower.GetPath()))
            ao_Follower.ChangeSplineEvent();
        ao_Follower.SetPath(block);
        return true;
    }

    /// <summary>The same move; the position is not used.</summary>
    public bool UpdateFollowPosition(SplineFollowerData ao_Follower, Vector3 av3_Position, float nextDistance) =>
        UpdateFollowPosition(ao_Follower, nextDistance);

    /// <summary>
    /// The distance along its block's spline of the track point nearest the position, closer than
    /// <paramref name="sqrMinDist"/>; the last block that improves wins. -1 and no block when none does.
    /// </summary>
    public float GetDistanceOfNearestPosition(SplineFollowerData ao_Follower, Vector3 currentPosition, float sqrMinDist, out Vector3 nearestPosition, out PathComponent? newPath)
    {
        float best = sqrMinDist;
        float result = -1f;
        nearestPosition = Vector3.Zero;
        newPath = null;
        foreach (var block in _pathElementObjects)
        {
            var spline = SplineOn(ao_Follower, block);
            if (spline is null)
                continue;
            float distance = spline.CompareDistanceOfNearestPosition(currentPosition, ref best, ref nearestPosition);
            if (distance != -1f)
            {
                result = distance;
                newPath = block;
            }
        }
        return result;
    }

    public float GetDistanceOfNearestPosition(SplineFollowerData ao_Follower, Vector3 currentPosition, out Vector3 nearestPosition, out PathComponent? newPath) =>
        GetDistanceOfNearestPosition(ao_Follower, currentPosition, float.MaxValue, out nearestPosition, out newPath);

    /// <summary>The nearest track point and the point further along, through a scratch follower of this generator.</summary>
    public bool ProjectOnTrack(Vector3 position, SplineType splineType, float aheadDistance, out IPathElement? block, out Vector3 point,
        out Vector3 pointAhead)
    {
        point = Vector3.Zero;
        pointAhead = Vector3.Zero;
        block = null;
        _projectionFollower.Reinit();
        _projectionFollower.SplineType = splineType;
        float distance = GetDistanceOfNearestPosition(_projectionFollower, position, out _, out var nearest);
        if (distance == -1f || nearest is null)
            return false;
        block = nearest;
        _projectionFollower.Init(splineType, nearest, 0f, this);
        _projectionFollower.SplineDistance = distance;
        point = _projectionFollower.GetCurrentPosition();
        pointAhead = _projectionFollower.GetNextPosition(aheadDistance);
        return true;
    }

    /// <summary>The best crossing of the blocks' splines of the type with the plane through the position; false without one.</summary>
    public bool GetIntersectionSplinePlanePosition(SplineType splineType, Vector3 currentPosition, Vector3 planeNormal, PathComponent? currentBlock,
        out float splineDistance, out PathComponent? path)
    {
        _tempBestSplineInfo.Reinit();
        PathComponent? best = null;
        foreach (var block in _pathElementObjects)
        {
            var spline = block.IsAlive() ? block.GetSpline(splineType) : null;
            if (spline is null)
            {
                LogNoSpline(block, splineType);
                continue;
            }
            if (spline.GetIntersectionSplinePlane(currentPosition, planeNormal, _tempBestSplineInfo))
                best = block;
        }
        if (best is null)
        {
            EngineLog.Info("Did you used GetOrthogonalSplinePosition, while mto_PathElementObjects is empty ?");
            splineDistance = 0f;
            path = null;
            return false;
        }
        _tempBestSplineInfo.Path = best;
        splineDistance = _tempBestSplineInfo.DistanceOnSpline;
        path = best;
        return true;
    }

    /// <summary>
    /// The plane query on <paramref name="orthoSplineType"/>, handed out as a follower of <paramref name="splineType"/>
    /// at the same ratio on the block found. The follower is scratch, valid until the next query.
    /// </summary>
    public bool GetIntersectionSplinePlanePosition(SplineType splineType, SplineType orthoSplineType, Vector3 currentPosition, Vector3 planeNormal,
        PathComponent? currentBlock, out SplineFollowerData outSplineFollowerData)
    {
        bool found = GetIntersectionSplinePlanePosition(orthoSplineType, currentPosition, planeNormal, currentBlock, out float distance, out var block);
        PlaceFollower(_temporaryFollowerData1, orthoSplineType, block, distance);
        outSplineFollowerData = _temporaryFollowerData2;
        if (found)
        {
            PlaceFollower(_temporaryFollowerData2, splineType, block, 0f);
            _temporaryFollowerData2.MimeDatas(_temporaryFollowerData1);
        }
        return found;
    }

    /// <summary>The follower's position from the query above and the position <paramref name="nextDistance"/> further; zero vectors without a crossing.</summary>
    public bool GetIntersectionSplinePlanePosition(SplineType splineType, SplineType orthoSplineType, Vector3 currentPosition, Vector3 planeNormal,
        float nextDistance, PathComponent? currentBlock, out Vector3 startPosition, out Vector3 endPosition)
    {
        if (!GetIntersectionSplinePlanePosition(splineType, orthoSplineType, currentPosition, planeNormal, currentBlock, out var follower))
        {
            startPosition = Vector3.Zero;
            endPosition = Vector3.Zero;
            return false;
        }
        startPosition = follower.GetCurrentPosition();
        endPosition = follower.GetNextPosition(nextDistance);
        return true;
    }

    public bool GetProjectedSplinePositionsAllTracks(SplineType splineType, Vector3 currentPosition, float nextDistance,
        out Vector3 startPosition, out Vector3 endPosition) =>
        GetProjectedSplinePositionsAllTracks(splineType, currentPosition, nextDistance, out startPosition, out endPosition, out _);

    /// <summary>The track point nearest the position on the splines of the type, and the point <paramref name="nextDistance"/> further.</summary>
    public bool GetProjectedSplinePositionsAllTracks(SplineType splineType, Vector3 currentPosition, float nextDistance,
        out Vector3 startPosition, out Vector3 endPosition, out PathComponent? block)
    {
        float best = float.MaxValue;
        var nearest = Vector3.Zero;
        float distance = -1f;
        block = null;
        foreach (var candidate in _pathElementObjects)
        {
            var spline = candidate.IsAlive() ? candidate.GetSpline(splineType) : null;
            if (spline is null)
            {
                LogNoSpline(candidate, splineType);
                continue;
            }
            float found = spline.CompareDistanceOfNearestPosition(currentPosition, ref best, ref nearest);
            if (found != -1f)
            {
                distance = found;
                block = candidate;
            }
        }
        if (block is null)
        {
            EngineLog.Info("Did you used GetProjectedSplinePosition, while mto_PathElementObjects is empty ?");
            startPosition = Vector3.Zero;
            endPosition = Vector3.Zero;
            return false;
        }
        _tempFollowerData.Reinit();
        PlaceFollower(_tempFollowerData, splineType, block, distance);
        startPosition = _tempFollowerData.GetCurrentPosition();
        endPosition = _tempFollowerData.GetNextPosition(nextDistance);
        return true;
    }

    // Puts a scratch follower on the block at the distance, bound to this generator.
    private void PlaceFollower(SplineFollowerData follower, SplineType type, PathComponent? block, float distance)
    {
        follower.SplineDistance = 0f;
        if (block.IsAlive() && block.GetSpline(type) is not null)
        {
            follower.Init(type, block, 0f, this);
        }
        else
        {
            follower.SplineType = type;
            follower.SetPath(block);
        }
        follower.SplineDistance = distance;
    }

    private void LogNoSpline(PathComponent? block, SplineType type)
    {
        if (!IsDebugActivated)
            return;
        string name = block.IsAlive() && block.Prefab.IsAlive() ? block.Prefab.CachedGameObject.Name : "?";
        EngineLog.Info("TrackGenerator: block " + name + " has no spline of type " + type);
    }

    private static SplineFrom3DPoint? SplineOn(SplineFollowerData follower, PathComponent? block) =>
        block.IsAlive() ? block.GetSpline(follower.SplineType) : null;

    private static float LengthOn(SplineFollowerData follower, PathComponent? block) =>
        SplineOn(follower, block)?.GetMaxSplineDistance() ?? 0f;

    internal static void ResetStatics()
    {
        sLevel = 0;
        sWarmUpDisabled = false;
        sFirstTrackAtOnce = false;
    }
}
