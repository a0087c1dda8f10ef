/*
 * Streams the stealth track in two phases. At set-up, PreloadPathsRoutine runs both generators'
 * preloads frame by frame, then has them lay their first blocks, sizes the floor list and resets
 * the camera and player control. During play, UpdatePathGenerator finds the player's block in each
 * generator and lays at most one floor block per call until the summed block length reaches the
 * stage's length, then one end block. Background blocks are paced by the count of floor blocks
 * laid, so the floor step comes first in each update.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>The stealth manager's track: the two generators' preload, and floor and background blocks laid with the player.</summary>
public partial class HWGameManager
{
    /// <summary>Every environment bit: the stealth blocks allow them all.</summary>
    public const int kAllEnvironments = 16777215;

    /// <summary>
    /// Set once the end block has been asked for, which stops further floor laying; Reinit clears
    /// it.
    /// </summary>
    private bool _trackComplete;
    /// <summary>
    /// Position of the player's block in the generator's current list, worked out again on each
    /// update because removing old blocks shifts it.
    /// </summary>
    private int _mainCharacterFloorPathIndex;
    private int _mainCharacterBackgroundPathIndex;
    private float _targetPathLength;
    /// <summary>
    /// Counts floor blocks laid by AddFloorPath, not blocks the player has passed;
    /// AddBackgroundPath uses it as its pacing clock.
    /// </summary>
    private int _numberPathComponentsTravelled;
    /// <summary>
    /// Sum of main-character spline lengths over the blocks AddFloorPath laid; compared with the
    /// target length to decide when the end block comes.
    /// </summary>
    private float _pathLength;
    private SceneObject? _lastBlockGameObject;
    private readonly List<Floor> _floors = [];

    public bool TrackComplete
    {
        get => _trackComplete;
        set => _trackComplete = value;
    }

    public int MainCharacterFloorPathIndex => _mainCharacterFloorPathIndex;

    public int MainCharacterBackgroundPathIndex => _mainCharacterBackgroundPathIndex;

    public float TargetPathLength => _targetPathLength;

    public int NumberPathComponentsTravelled => _numberPathComponentsTravelled;

    public float PathLength => _pathLength;

    public SceneObject? LastBlockGameObject => _lastBlockGameObject.IsAlive() ? _lastBlockGameObject : null;

    /// <summary>Every floor block laid in this run (it only grows).</summary>
    public IReadOnlyList<Floor> Floors => _floors;

    /// <summary>True when a floor laid in this run has the object as its collision owner.</summary>
    public bool ObjectIsFloorCollider(SceneObject? obj)
    {
        // The null test sits in the loop condition, so a null object falls straight through to
        // false. AddFloorPath gives each floor its generator's scene object as owner, so this
        // matches the generator's object, not a single block's.
        for (int i = 0; obj is not null && i < _floors.Count; i++)
        {
            if (ReferenceEquals(_floors[i].CollisionOwnerObject, obj))
                return true;
        }
        return false;
    }

    /// <summary>Preloads both generators, then lays their first blocks and puts the player and the librarian on them.</summary>
    public IEnumerator PreloadPathsRoutine()
    {
        if (BackGroundGenerator.IsAlive())
        {
            // The inner routine is stepped by hand and its yields are passed on, so the preload
            // stays spread over frames and the floor starts only after the background is done.
            var background = BackGroundGenerator!.PreloadLevel(false);
            while (background.MoveNext())
                yield return background.Current;
            yield return null;
        }
        if (FloorGenerator.IsAlive())
        {
            var floor = FloorGenerator!.PreloadLevel(false);
            while (floor.MoveNext())
                yield return floor.Current;
            yield return null;
        }
        PresortPatternLists();
        yield return null;
        OnPreloadPathFinished();
    }

    private void OnPreloadPathFinished()
    {
        var level = HWGame_Data.GetLevelInfo();
        // Without level info the target is 0, so the first play update already finds the path long
        // enough and lays the end block.
        _targetPathLength = level?.Length ?? 0f;
        if (BackGroundGenerator.IsAlive())
            BackGroundGenerator!.InitLevel(kAllEnvironments, 0);
        if (FloorGenerator.IsAlive())
            FloorGenerator!.InitLevel(kAllEnvironments, 0);
        // Has to follow InitLevel and the target length: it measures the blocks already laid and
        // the distance still to cover.
        ReserveFloorRecords();
        if (MainCamera.IsAlive())
            MainCamera!.Reset();
        MainCharacterControl?.Reset();
        var player = MainCharacter;
        if (player is not null)
        {
            Librarian?.RegisterSuspect(player);
            player.AddFootstepsMultiplier("LevelDetection", level?.DetectionLevel ?? 1f);
        }
    }

    /// <summary>
    /// Room for the floors the run will lay up to the stage's length, counted by the shortest block laid at the start
    /// and the blocks laid past it, so that laying one in play does not grow the list.
    /// </summary>
    private void ReserveFloorRecords()
    {
        var floor = FloorGenerator;
        if (!floor.IsAlive() || _targetPathLength <= 0f)
            return;
        // MaxValue doubles as the "nothing measured" mark: blocks without a usable spline have
        // length 0 and are skipped, and if none is left the method returns without reserving.
        float shortest = float.MaxValue;
        var blocks = floor!.PathElementsObjects;
        for (int i = 0; i < blocks.Count; i++)
        {
            float length = GetPathLength(blocks[i]);
            if (length > 0f)
                shortest = MathF.Min(shortest, length);
        }
        if (shortest == float.MaxValue)
            return;
        // With a target of 500, 100 already laid and a shortest block of 40, this gives 400 / 40 =
        // 10, plus 1 = 11. The shortest block gives the highest count; a path already past the
        // target can give a negative number, which the next line raises to 0.
        int laid = (int)MathF.Ceiling((_targetPathLength - _pathLength) / shortest) + 1;
        _floors.EnsureCapacity(_floors.Count + Math.Max(0, laid) + NumFloorBlocksToKeepAheadOfMC);
    }

    /// <summary>Lays floor blocks ahead of the player up to the stage's length, then the end block; keeps the background around it.</summary>
    public void UpdatePathGenerator()
    {
        var player = MainCharacter;
        var floor = FloorGenerator;
        var background = BackGroundGenerator;
        if (player is null || !floor.IsAlive())
            return;
        // Both indexes must be refreshed before the spawn and removal tests below, which read
        // them.
        _mainCharacterFloorPathIndex = IndexOf(floor!, player.FloorSplineFollowerData);
        if (background.IsAlive())
            _mainCharacterBackgroundPathIndex = IndexOf(background!, player.BackgroundSplineFollowerData);
        if (!_trackComplete)
        {
            // With the default of 1 block kept behind, removal starts when the player stands on
            // index 2 or later.
            bool removeOldest = _mainCharacterFloorPathIndex > NumBlocksToKeepBehindMC;
            // Tested before the spawn rule, so the end block comes on the next update after the
            // length is reached, wherever the player is. With a target of 100 and blocks of 30,
            // the fourth block brings the path to 120 and the end block follows.
            if (_pathLength >= _targetPathLength)
            {
                AddFloorPath(removeOldest, true);
                _trackComplete = true;
            }
            else if (MustSpawnNextFloorBlock(player.FloorSplineFollowerData))
            {
                AddFloorPath(removeOldest, false);
            }
        }
        if (background.IsAlive() && MustSpawnNextBackgroundBlock(player.BackgroundSplineFollowerData))
            AddBackgroundPath(_mainCharacterBackgroundPathIndex > NumBlocksToKeepBehindMC, false);
    }

    private static int IndexOf(TrackGenerator generator, SplineFollowerData follower)
    {
        var blocks = generator.PathElementsObjects;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (follower.IsPath(blocks[i]))
                return i;
        }
        // A follower on none of the blocks gets an index one past the end, which MustSpawn reads
        // as no blocks left ahead.
        return blocks.Count;
    }

    public bool MustSpawnNextFloorBlock(SplineFollowerData follower) =>
        MustSpawn(FloorGenerator, follower, _mainCharacterFloorPathIndex, NumFloorBlocksToKeepAheadOfMC);

    public bool MustSpawnNextBackgroundBlock(SplineFollowerData follower) =>
        MustSpawn(BackGroundGenerator, follower, _mainCharacterBackgroundPathIndex, NumBackgroundBlocksToKeepAheadOfMC);

    private static bool MustSpawn(TrackGenerator? generator, SplineFollowerData follower, int index, int ahead)
    {
        // A follower without a live path gives no position to measure from, so nothing is laid for
        // it.
        if (!follower.GetPath().IsAlive())
        {
            EngineLog.Info("Invalid Path Component");
            return false;
        }
        // The difference counts the player's own block. With 3 blocks and 1 kept ahead, index 1
        // gives 2 and waits, while index 2 gives 1 and spawns.
        return generator.IsAlive() && generator!.PathElementsObjects.Count - index <= ahead;
    }

    public bool MustDeleteFirstFloorBlock() => _mainCharacterFloorPathIndex > NumBlocksToKeepBehindMC;

    public bool MustDeleteFirstBackgroundBlock() => _mainCharacterBackgroundPathIndex > NumBlocksToKeepBehindMC;

    public void AddFloorPath(bool deleteFirstBlock, bool isEndBlock)
    {
        var floor = FloorGenerator;
        if (!floor.IsAlive())
            return;
        bool remove = deleteFirstBlock && !DEBUG_DontRemoveBlock;
        // The end request goes in before the spawn, so that it is already pending when the
        // generator picks its next element.
        if (isEndBlock)
            floor!.AddEndLevelAsSoonAsPossible(null, 1);
        var block = floor!.SpawnNextElement(remove);
        if (block is null)
            return;
        _pathLength += GetPathLength(block);
        _numberPathComponentsTravelled++;
        // Reads the last entry after the spawn, so it relies on the generator appending new blocks
        // at the end of its list.
        var newest = floor.PathElementsObjects.Count > 0 ? floor.PathElementsObjects[^1] : null;
        if (newest?.GetComponent<Floor>() is { } laid)
        {
            _floors.Add(laid);
            laid.GameManager = this;
            laid.CollisionOwnerObject = floor.SceneObject;
            // The player's collider is registered with the one-way platforms of each floor as it
            // is laid, so the player must exist before the blocks do.
            var collider = MainCharacter?.Collider;
            var platforms = laid.OneWayCollisionPlatforms;
            for (int i = 0; i < platforms.Count; i++)
                platforms[i].RegisterCollider(collider);
        }
        if (isEndBlock)
            _lastBlockGameObject = block.SceneObject;
    }

    public void AddBackgroundPath(bool deleteFirstBlock, bool isEndBlock)
    {
        var background = BackGroundGenerator;
        if (!background.IsAlive())
            return;
        if (isEndBlock)
            background!.AddEndLevelAsSoonAsPossible(null, 1);
        // Raised to at least 1 so the remainder below cannot divide by zero. With 3, background
        // blocks are laid only while the floor count is 0, 3, 6 and so on.
        int every = Math.Max(1, NumBlocksToTravelBeforeSpawningBackgroundBlock);
        if (_numberPathComponentsTravelled % every != 0)
            return;
        // Goes by the number of blocks held before the spawn: with the default limit of 4, a fifth
        // block asks for the oldest to go.
        bool remove = background!.PathElementsObjects.Count >= NumBackgroundBlocksAtOneTime && !DEBUG_DontRemoveBlock;
        background.SpawnNextElement(remove);
    }

    /// <summary>The length of the block's main-character spline.</summary>
    public static float GetPathLength(PathComponent block) =>
        block.GetSpline(SplineType.eMainCharacter, true)?.GetMaxSplineDistance() ?? 0f;
}
