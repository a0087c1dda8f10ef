/*
 * Lays track ahead of the runner, changes zone by distance and decides when powerups may appear.
 * UpdateStreaming is the main step: it advances the powerup timers, lays a block when
 * MustSpawnNextBlock says so, and asks for the end block once _distanceBlocksSpawned reaches
 * _distanceToTravel. EndCallBack then sets StopSpawningBlocks, after which the step only checks
 * whether the runner has reached the last block and won. Distances are measured along the middle
 * lane, so laid, travelled and zone lengths can be compared. Block spawners call
 * RequestMultiCollectableSpawnerSpawn, which filters and draws a powerup.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

// Track streaming, zones and the powerup spawn policy.
public partial class BrinewayGameManager
{
    public const float kPowerupSpacingTime = 15f;

    /// <summary>
    /// Sizes the timer array, which is indexed by CollectableType like the weights below. A type
    /// past the end of the timers is disabled, and one past the end of the weights weighs 0, so a
    /// new type needs an entry in both.
    /// </summary>
    private const int kCollectableTypeCount = 7;

    /// <summary>
    /// Indexed by zone number minus one, not by the zone's place in the stage. A stage listing
    /// zones 3, 1 reads entry 2 first and then entry 0.
    /// </summary>
    private float[] _distanceToTravelPerZone = [];
    private float _initialDistanceOffset;
    /// <summary>
    /// Length of the track laid so far, which runs ahead of _distanceTravelled. Zones are chosen
    /// from this one, because they concern the block about to be laid and not the one under the
    /// runner.
    /// </summary>
    private float _distanceBlocksSpawned;
    private float _distanceToTravel;
    private float _distanceTravelled;
    private PathComponent? _lastMCBlock;
    /// <summary>
    /// A place in the generator's EnvironnementIndexes list, counted from 0; ZoneNumberAt turns it
    /// into a zone number.
    /// </summary>
    private int _currentZoneIndex;
    private bool _zoneDataReported;

    /// <summary>The end block has been requested.</summary>
    public bool NeedToSpawnEndBlock;

    /// <summary>The end block has been laid (or the tutorial asked for no more blocks).</summary>
    public bool StopSpawningBlocks;

    private readonly GameTimer[] _powerupTimers = CreatePowerupTimers();
    private readonly int[] _powerupProbabilities = [100, 100, 100, 100, 100, 100, 0];

    public float[] DistanceToTravelPerZone => _distanceToTravelPerZone;

    public float DistanceBlocksSpawned => _distanceBlocksSpawned;

    public float DistanceToTravel => _distanceToTravel;

    public float DistanceTravelled => _distanceTravelled;

    public int CurrentZoneIndex => _currentZoneIndex;

    public IReadOnlyList<GameTimer> PowerupTimers => _powerupTimers;

    private static GameTimer[] CreatePowerupTimers()
    {
        var timers = new GameTimer[kCollectableTypeCount];
        for (int i = 0; i < timers.Length; i++)
            timers[i] = new GameTimer(i == (int)CollectableType.ScareCard ? 0f : kPowerupSpacingTime, false);
        return timers;
    }

    public TrackGeneratorData_BW.ZoneData? GetCurrentZoneData()
    {
        var zones = _trackGeneratorData?.EnvironementProperties;
        if (zones is null || zones.Count == 0)
            return null;
        if (_currentZoneIndex < 0 || _currentZoneIndex >= zones.Count)
        {
            // The flag keeps a bad ordinal from filling the log when this is asked repeatedly. The
            // nearest zone record is still returned, and null only when there are no records.
            if (!_zoneDataReported)
                EngineLog.Error("BrinewayGameManager - no zone record for zone ordinal " + _currentZoneIndex);
            _zoneDataReported = true;
            return zones[Math.Clamp(_currentZoneIndex, 0, zones.Count - 1)];
        }
        return zones[_currentZoneIndex];
    }

    // ----- lengths and zones -----

    public static float GetMiddleSplineLength(PathComponent? block)
    {
        // A missing block or spline counts as 0, so callers can add the result without testing it
        // first.
        if (!block.IsAlive())
            return 0f;
        var spline = block!.GetSpline(SplineType.eBrinewayLane_03, true);
        return spline.IsAlive() ? spline!.GetMaxSplineDistance() : 0f;
    }

    public float GetFirstBlocksSplineLength()
    {
        float length = 0f;
        foreach (var block in TrackGenerator.Instance!.PathElementsObjects)
            length += GetMiddleSplineLength(block);
        return length;
    }

    private static List<int> ZoneList() =>
        TrackGenerator.IsValid() ? TrackGenerator.Instance!.EnvironnementIndexes : [];

    /// <summary>The zone number (1 to 4) of a zone ordinal; 1 when the stage lists no zone.</summary>
    private static int ZoneNumberAt(int ordinal)
    {
        var zones = ZoneList();
        if (zones.Count == 0)
            return 1;
        return zones[Math.Clamp(ordinal, 0, zones.Count - 1)];
    }

    /// <summary>The environment bit of a zone number.</summary>
    public static int ZoneBit(int zoneNumber)
    {
        if (zoneNumber < 1 || zoneNumber > 4)
        {
            EngineLog.Error("BrinewayGameManager - zone number " + zoneNumber + " outside 1..4");
            zoneNumber = Math.Clamp(zoneNumber, 1, 4);
        }
        // Zones 1, 2, 3 and 4 give 1, 2, 4 and 8. A number outside that range is logged and
        // clamped, so 0 gives 1 and 7 gives 8.
        return 1 << (zoneNumber - 1);
    }

    /// <summary>The length of the zone at an ordinal; 0 (logged) when its number has no length.</summary>
    private float ZoneLength(int ordinal)
    {
        int index = ZoneNumberAt(ordinal) - 1;
        if (index < 0 || index >= _distanceToTravelPerZone.Length)
        {
            EngineLog.Error("BrinewayGameManager - zone ordinal " + ordinal + " has no length");
            return 0f;
        }
        return _distanceToTravelPerZone[index];
    }

    /// <summary>
    /// Finds the first zone whose running total reaches the distance. With lengths 300 and 500, a
    /// distance of 300 is still in zone 0, 301 is in zone 1, and 900 stays in the last one. Without
    /// zones the result is 0.
    /// </summary>
    public int GetZoneIndexByDistance(float distance)
    {
        int count = ZoneList().Count;
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            sum += ZoneLength(i);
            if (sum >= distance)
                return i;
        }
        return Math.Max(0, count - 1);
    }

    /// <summary>
    /// Gives the distance at which a zone ends, counted from the start. With lengths 300, 500 and
    /// 200, index 1 gives 800; -1 stands for the last zone and gives 1000. An index too high is
    /// logged and treated as the last, and a stage without zones gives 0. In the tutorial it is the
    /// length of the blocks now on the track.
    /// </summary>
    public float GetDistanceReachForNextZoneIndex(int zoneIndex)
    {
        if (IsTutorialLevel)
            return GetFirstBlocksSplineLength();
        int count = ZoneList().Count;
        if (zoneIndex >= count)
        {
            EngineLog.Error("index > TrackGenerator.Instance.EnvironnementIndexes.Count");
            zoneIndex = count - 1;
        }
        if (zoneIndex == -1)
            zoneIndex = count - 1;
        if (zoneIndex < 0)
            return 0f;
        float sum = 0f;
        for (int i = 0; i <= zoneIndex; i++)
            sum += ZoneLength(i);
        return sum;
    }

    // ----- streaming -----

    private bool IsRunnerOnLastBlock()
    {
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        var block = _mainCharacter?.SplineFollowerData.GetPath();
        return blocks.Count > 0 && block.IsAlive() && ReferenceEquals(blocks[^1], block);
    }

    /// <summary>
    /// The runner on the end block wins the run, once; not while it is losing the run (a death near the end ends the
    /// run as a loss, wherever the runner stops).
    /// </summary>
    private void EndRunOnTheLastBlock()
    {
        if (!IsGameEnd && !IsRunnerLosingTheRun() && IsRunnerOnLastBlock())
            EndGame(true);
    }

    private bool IsRunnerLosingTheRun() => _MCControl.IsAlive() && _MCControl!.IsLosingTheRun();

    private void UpdateDistanceTravelled()
    {
        var block = _mainCharacter?.SplineFollowerData.GetPath();
        if (ReferenceEquals(block, _lastMCBlock))
            return;
        // A block is counted when the runner leaves it; UpdateHUD adds the part covered on the
        // current one. The first call adds 0, as there is no previous block. The block just left
        // must still exist here, because a destroyed one measures 0.
        _distanceTravelled += GetMiddleSplineLength(_lastMCBlock);
        _lastMCBlock = block;
    }

    /// <summary>The debug end request acts only in development builds, so a player's build never ends a run by it.</summary>
    private bool IsDebugEndRequested() => HackEndGame && !HackingEndGame && Application.IsDevelopmentBuild;

    private void UpdateStreaming()
    {
        UpdatePowerupTimers(EngineTime.DeltaTime);
        // Failures asked for by the debug request act at once, even after the last block is laid.
        // A debug win waits for the next block to be due, since it works by ending the track.
        if (IsDebugEndRequested() && HackEndType != EndGameType.Win)
            ApplyDebugEndRequest();

        if (StopSpawningBlocks)
        {
            EndRunOnTheLastBlock();
            return;
        }

        var generator = TrackGenerator.Instance!;
        if (_mainCharacter is not null && MustSpawnNextBlock(_mainCharacter.SplineFollowerData))
        {
            if (IsDebugEndRequested() && HackEndType == EndGameType.Win)
            {
                // Only the track jumps to its end: the run is won there, by the braking, like any other.
                _distanceBlocksSpawned = _distanceToTravel;
                // With both distances at the goal, the test below fails and this same pass asks
                // for the end block.
                _distanceTravelled = _distanceToTravel;
                HackEndGame = false;
                HackingEndGame = true;
            }
            if (_distanceBlocksSpawned < _distanceToTravel)
            {
                int zone = GetZoneIndexByDistance(_distanceBlocksSpawned);
                if (zone != _currentZoneIndex)
                {
                    _currentZoneIndex = zone;
                    // Set before SpawnNextElement below, so the block laid in this pass is the
                    // first to be asked for in the new zone.
                    generator.WantedEnvironment = ZoneBit(ZoneNumberAt(zone));
                }
            }
            else if (!NeedToSpawnEndBlock)
            {
                var blocks = generator.PathElementsObjects;
                generator.AddEndLevelAsSoonAsPossible(blocks.Count > 0 ? blocks[^1] : null, 0);
                // Keeps the end block from being requested again. Laying goes on in later passes
                // until EndCallBack sets StopSpawningBlocks, as the generator may not place the
                // end block straight away.
                NeedToSpawnEndBlock = true;
            }
            // The argument is worked out before the new block joins the list, so the first block
            // is judged against the track as it stood.
            var laid = generator.SpawnNextElement(MustDeleteFirstBlock());
            _distanceBlocksSpawned += GetMiddleSplineLength(laid);
        }
        UpdateHUD(0f);
    }

    private void ApplyDebugEndRequest()
    {
        // The request is used up before it acts, so it runs once; AcceptSaveMe clears
        // HackingEndGame to allow another.
        HackEndGame = false;
        HackingEndGame = true;
        switch (HackEndType)
        {
            case EndGameType.FailByClock:
                // Leaves about 0.01 s on the clock, so the run ends through the timer running out
                // instead of being ended here.
                RemoveTime(_gameTimer.GetTimeLeft() - 0.01f);
                break;
            case EndGameType.FailByUrchin:
                _mainCharacter?.SendEvent(BrinewayMC.eEvents.HackFail);
                break;
        }
    }

    public bool MustSpawnNextBlock(SplineFollowerData follower)
    {
        var block = follower.GetPath();
        if (!block.IsAlive())
        {
            EngineLog.Info("Invalid Path Component");
            return false;
        }
        var generator = TrackGenerator.Instance!;
        // The pattern covers both states, so a finished generator refuses only in Starting or Win;
        // in other states the position tests below still decide.
        if (generator.IsFinished && _gameState is GameState.Starting or GameState.Win)
            return false;
        var blocks = generator.PathElementsObjects;
        // When the track is too short for the look-ahead and the start offset together, a block is
        // wanted wherever the runner is.
        if (_lastBlockReverseIndex + _startPathIndex >= blocks.Count)
            return true;
        int position = blocks.IndexOf(block!);
        if (position < 0)
            return true;
        // With 8 blocks and a reverse index of 3, the runner asks for another from position 5
        // onwards. A runner on a block missing from the list has already asked above.
        return position >= blocks.Count - _lastBlockReverseIndex;
    }

    /// <summary>
    /// The first block may go only when the runner is beyond the blocks to keep. If two are kept, a
    /// runner at index 0, 1 or 2 holds it back and one at index 3 releases it. A runner on none of
    /// the listed blocks releases it too.
    /// </summary>
    public bool MustDeleteFirstBlock()
    {
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        var block = _mainCharacter?.SplineFollowerData.GetPath();
        for (int i = 0; i <= kNumBlocksToKeepBehindMC && i < blocks.Count; i++)
        {
            if (ReferenceEquals(blocks[i], block))
                return false;
        }
        return true;
    }

    public void EndCallBack()
    {
        EngineLog.Info("BrinewayGameManager - EndCallBack: the end block is picked");
        StopSpawningBlocks = true;
    }

    // ----- HUD -----

    public void UpdateHUD(float unused)
    {
        var hud = BW_HUDData.Instance!;
        var collector = _MCControl.IsAlive() ? _mainCharacter?.CachedCollector : null;
        if (collector is not null)
        {
            hud.CurrentPowerup = collector.ActivePowerupType;
            var timer = collector.ActivePowerupTimer;
            // A timer with no duration shows as empty, which avoids dividing by zero.
            hud.PercentPowerupLeft = timer.GetTime() > 0f ? timer.GetTimeLeft() / timer.GetTime() : 0f;
        }
        hud.GameTimerRatio = _gameTimer.GetRatioLeft();
        if (_mainCharacter is null)
            return;
        var follower = _mainCharacter.SplineFollowerData;
        float along = follower.GetPath().IsAlive() ? follower.Ratio * GetMiddleSplineLength(follower.GetPath()) : 0f;
        // With 400 travelled, half of a 40-long block covered, an offset of 20 and 1000 to travel,
        // the ratio is (400 + 20 - 20) / 1000 = 0.4. The offset takes out the stretch that does
        // not count as progress, and the result is not clamped here.
        hud.TrackProgressionRatio = _distanceToTravel > 0f
            ? (_distanceTravelled + along - _initialDistanceOffset) / _distanceToTravel
            : 0f;
    }

    // ----- powerup spawns -----

    public void UpdatePowerupTimers(float seconds)
    {
        foreach (var timer in _powerupTimers)
            timer.UpdateTimer(seconds);
    }

    /// <summary>
    /// True means the type must not spawn. ScareCard is refused outright, so it never takes part in
    /// the request's weighted draw. Others are refused while their spacing timer runs, when they
    /// have no timer or unlock entry, or when their unlock level is -1.
    /// </summary>
    public bool CheckConditionToDisableItemType(CollectableType type)
    {
        if (type == CollectableType.ScareCard)
            return true;
        int index = (int)type;
        if (index < 0 || index >= _powerupTimers.Length)
            return true;
        if (_powerupTimers[index].GetCurrentRatio() < 1f)
            return true;
        var unlocks = GameData.Instance.CurrentPlayerData.BoostUnlockLevel;
        return index >= unlocks.Count || unlocks[index] == -1;
    }

    // Reused by every block's request: the candidates left after the disabled kinds, and the test removing them.
    private readonly List<CollectableType> _remainingCollectables = [];
    /// <summary>
    /// Created once and kept, so a request does not allocate a new delegate each time.
    /// </summary>
    private Predicate<CollectableType>? _disableItemType;

    /// <summary>
    /// Returns true with a type to spawn, or false with item left at Count. Nothing spawns without
    /// a living controller and a collector, or while a powerup is active. The candidates are copied
    /// before filtering, so the caller's list stays whole for its next request.
    /// </summary>
    public bool RequestMultiCollectableSpawnerSpawn(List<CollectableType> candidates, out CollectableType item)
    {
        item = CollectableType.Count;
        var collector = _MCControl.IsAlive() ? _mainCharacter?.CachedCollector : null;
        if (collector is null || collector.ActivePowerupType != PowerupType.None)
            return false;

        var remaining = _remainingCollectables;
        remaining.Clear();
        remaining.AddRange(candidates);
        if (remaining.Contains(CollectableType.Count))
        {
            EngineLog.Error(string.Format("CollectableSpawner with CollectableType.Count found in scene, we can give you a script to select problem in editor easily if you need to find it : {0}", CollectableType.Count));
            return false;
        }
        remaining.RemoveAll(_disableItemType ??= CheckConditionToDisableItemType);
        if (remaining.Count == 0)
            return false;

        // The other overload is asked first and its answer wins over the draw, but only if an
        // ordinary candidate has survived the filter.
        if (RequestMultiCollectableSpawnerSpawn(out CollectableType card))
            item = card;
        else
            item = PickWeighted(remaining, _powerupProbabilities);

        // Every timer restarts, not just that of the chosen type, so another powerup of any
        // ordinary type waits the full spacing time.
        foreach (var timer in _powerupTimers)
            timer.Restart();
        return true;
    }

    /// <summary>A draw over the candidates' weights: r in 0..sum-1, the first whose running total reaches r.</summary>
    public static CollectableType PickWeighted(List<CollectableType> candidates, int[] weights)
    {
        // A lone candidate is taken without a draw, even if its weight is 0. The list must not be
        // empty; the request returns before this when nothing is left.
        if (candidates.Count == 1)
            return candidates[0];
        int sum = 0;
        foreach (var type in candidates)
            sum += WeightOf(type, weights);
        // If the weights add up to 0 the range still holds one value, so the draw is 0 and picks
        // the first candidate.
        int r = EngineRandom.Range(0, Math.Max(sum, 1));
        return PickForDraw(candidates, weights, r);
    }

    /// <summary>The candidate a given draw picks.</summary>
    public static CollectableType PickForDraw(List<CollectableType> candidates, int[] weights, int draw)
    {
        // With three weights of 100 and a draw of 150, the total is 100 after the first candidate
        // and 200 after the second, so the second is picked. A draw above the full total falls
        // through to the last.
        int total = 0;
        foreach (var type in candidates)
        {
            total += WeightOf(type, weights);
            if (total >= draw)
                return type;
        }
        return candidates[^1];
    }

    private static int WeightOf(CollectableType type, int[] weights)
    {
        int index = (int)type;
        return index >= 0 && index < weights.Length ? weights[index] : 0;
    }

    /// <summary>
    /// Uses the same condition as the spawn request, so collectables are active only while the
    /// runner could be given a new powerup.
    /// </summary>
    public bool CollectablesShouldBeActive()
    {
        var collector = _MCControl.IsAlive() ? _mainCharacter?.CachedCollector : null;
        return collector is not null && collector.ActivePowerupType == PowerupType.None;
    }
}
