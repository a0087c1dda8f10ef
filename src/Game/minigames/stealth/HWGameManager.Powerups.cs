using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth manager's powerup spawns: every few seconds of play one powerup slot just beyond the right edge of
/// the screen may get a powerup or a card, drawn by weight among the unlocked types whose timers have run out.
/// </summary>
public partial class HWGameManager
{
    public const int kCollectableTypeCount = 7;
    public const float kPowerupSpawnDelay = 15f;

    private readonly List<CollectableType> _collectableSpawnerTypes = [];
    private readonly int[] _powerupProbabilities = [100, 100, 100, 100, 100, 100, 0];
    private readonly GameTimer[] _powerupTimers = NewPowerupTimers();
    private readonly List<CollectableType> _drawScratch = [];

    public IReadOnlyList<GameTimer> PowerupTimers => _powerupTimers;

    // One timer per collectable type; the scare card's spawns at once.
    private static GameTimer[] NewPowerupTimers()
    {
        var timers = new GameTimer[kCollectableTypeCount];
        for (int i = 0; i < timers.Length; i++)
            timers[i] = new GameTimer(i == (int)CollectableType.ScareCard ? 0f : kPowerupSpawnDelay, false);
        return timers;
    }

    private void InitPowerupTypes()
    {
        _collectableSpawnerTypes.Clear();
        for (int i = 0; i < kCollectableTypeCount; i++)
            _collectableSpawnerTypes.Add((CollectableType)i);
    }

    public void UpdatePowerupTimers(float deltaTime)
    {
        foreach (var timer in _powerupTimers)
            timer.UpdateTimer(deltaTime);
    }

    /// <summary>A drawn pickup in the nearest free slot beyond the right edge of the screen.</summary>
    public void UpdatePowerupSpawns()
    {
        if (_powerupLocations.Count == 0)
            return;
        var type = CollectableType.None;
        if (!RequestMultiCollectableSpawnerSpawn(_collectableSpawnerTypes, ref type) || (int)type > (int)CollectableType.ScareCard)
            return;
        var slot = FirstSlotBeyondTheScreen();
        if (slot is null)
            return;
        slot.Used = true;
        foreach (var item in slot.ExistingGameObjects)
        {
            if (item.IsAlive())
                item.SceneObject.SetActive(false);
        }
        int index = (int)type;
        string? path = index < CollectableResourcePaths.Length ? CollectableResourcePaths[index] : null;
        var pickup = SpawnObjectAtPosition(path, slot.GetWorldPosition(), Quaternion.Identity, slot.Parent);
        pickup?.GetComponentInChildren<HWCollectableShadow>(true)?.CreateShadow(slot.ShadowYPos);
        var collectable = pickup?.GetComponentInChildren<HWCollectable>(true);
        if (collectable?.ClickableZone is { } zone)
        {
            zone.Camera = MainEngineCamera;
            collectable.Click += OnCollectableClick;
        }
    }

    private HWPatternLoader.PowerUpLocation? FirstSlotBeyondTheScreen()
    {
        var camera = MainEngineCamera;
        if (!camera.IsAlive())
            return null;
        HWPatternLoader.PowerUpLocation? best = null;
        float bestX = float.MaxValue;
        foreach (var location in _powerupLocations)
        {
            if (location.Used)
                continue;
            var world = location.GetWorldPosition();
            if (camera!.WorldToScreenPoint(world).X <= Screen.Width || world.X >= bestX)
                continue;
            best = location;
            bestX = world.X;
        }
        return best;
    }

    /// <summary>A tapped pickup goes to the player's collector; a collected one disappears.</summary>
    public void OnCollectableClick(HWCollectable collectable)
    {
        var collector = MainCharacter?.Collector;
        if (collector is null || !collectable.IsAlive())
            return;
        collector.Collect(collectable);
        if (collectable.IsCollected)
            collectable.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The draw: none while a powerup runs; types held back by their timers, the card and types not unlocked are left
    /// out; the card may still come from the base draw; else the weighted draw. A success restarts every timer.
    /// </summary>
    public bool RequestMultiCollectableSpawnerSpawn(IReadOnlyList<CollectableType> types, ref CollectableType itemSubType)
    {
        var collector = MainCharacter?.Collector;
        if (collector is null || collector.ActivePowerupType != PowerupType.None)
            return false;
        _drawScratch.Clear();
        for (int i = 0; i < types.Count; i++)
        {
            if (!CheckConditionToDisableItemType(types[i]))
                _drawScratch.Add(types[i]);
        }
        if (_drawScratch.Count == 0)
            return false;
        if (RequestMultiCollectableSpawnerSpawn(out var card))
        {
            itemSubType = card;
        }
        else if (_drawScratch.Count == 1)
        {
            itemSubType = _drawScratch[0];
        }
        else
        {
            int sum = 0;
            foreach (var type in _drawScratch)
                sum += _powerupProbabilities[(int)type];
            int r = EngineRandom.Range(0, Math.Max(1, sum));
            int running = 0;
            foreach (var type in _drawScratch)
            {
                running += _powerupProbabilities[(int)type];
                if (running >= r)
                {
                    itemSubType = type;
                    break;
                }
            }
        }
        foreach (var timer in _powerupTimers)
            timer.Restart();
        return true;
    }

    /// <summary>The card, a type whose timer has not run its length, or a type the player has not unlocked.</summary>
    public bool CheckConditionToDisableItemType(CollectableType type)
    {
        int index = (int)type;
        if (type == CollectableType.ScareCard || index < 0 || index >= kCollectableTypeCount)
            return true;
        if (_powerupTimers[index].GetCurrentRatio() < 1f)
            return true;
        var owned = GameData.Instance.CurrentPlayerData.BoostUnlockLevel;
        return index >= owned.Count || owned[index] == -1;
    }
}
