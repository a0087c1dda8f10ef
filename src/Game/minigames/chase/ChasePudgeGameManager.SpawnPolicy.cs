using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>The chase manager's answers to the track's spawners and pickups: what may appear, and which powerup.</summary>
public partial class ChasePudgeGameManager
{
    private readonly List<CollectableType> _candidateTypes = new((int)CollectableType.Count);
    private Predicate<CollectableType>? _disableItemType;

    /// <summary>Nothing in the last stretch; obstacles by the stage's chance; everything else always.</summary>
    public bool RequestSpawnableSpawn(ItemType ae_Type)
    {
        if (_isNearEndGame)
            return false;
        if (ae_Type != ItemType.Obstacle)
            return true;
        return EngineRandom.Range(0f, 1f) <= GetObstacleSpawnPercent();
    }

    /// <summary>
    /// One pickup per 15 s at most and none while a powerup runs: a scare card when the shared draw grants one, else
    /// an unlocked, cooled-down powerup chosen by weight.
    /// </summary>
    public bool RequestMultiCollectableSpawnerSpawn(List<CollectableType> ato_Types, out CollectableType ae_Chosen)
    {
        ae_Chosen = CollectableType.Count;
        if (_isNearEndGame)
            return false;
        if (GetMainCharacter()?.CachedCollector is Collector collector && collector.ActivePowerupType != PowerupType.None)
            return false;
        _candidateTypes.Clear();
        _candidateTypes.AddRange(ato_Types);
        if (_candidateTypes.Contains(CollectableType.Count))
        {
            EngineLog.Error(string.Format("CollectableSpawner with CollectableType.Count found in scene, we can give you a script to select problem in editor easily if you need to find it : {0}",
                CollectableType.Count));
            return false;
        }
        _candidateTypes.RemoveAll(_disableItemType ??= CheckConditionToDisableItemType);

        if (!RequestMultiCollectableSpawnerSpawn(out ae_Chosen))
        {
            if (_candidateTypes.Count == 0)
                return false;
            ae_Chosen = PickWeighted(_candidateTypes, _powerupProbabilities);
        }
        foreach (var timer in _powerupTimers)
            timer.Restart();
        return true;
    }

    /// <summary>Walks the types in order adding up their weights and takes the first whose sum reaches a draw in [0, S).</summary>
    public static CollectableType PickWeighted(IReadOnlyList<CollectableType> ato_Types, IReadOnlyList<int> ato_Weights)
    {
        if (ato_Types.Count == 1)
            return ato_Types[0];
        int sum = 0;
        for (int i = 0; i < ato_Types.Count; i++)
            sum += ato_Weights[(int)ato_Types[i]];
        int r = EngineRandom.Range(0, sum);
        int running = 0;
        for (int i = 0; i < ato_Types.Count; i++)
        {
            running += ato_Weights[(int)ato_Types[i]];
            if (running >= r)
                return ato_Types[i];
        }
        return ato_Types[^1];
    }

    /// <summary>A type is left out when it is the card, still cooling down, or a boost the player has not unlocked.</summary>
    public bool CheckConditionToDisableItemType(CollectableType ae_Type)
    {
        if (ae_Type == CollectableType.ScareCard)
            return true;
        int index = (int)ae_Type;
        if (index < 0 || index >= _powerupTimers.Length || _powerupTimers[index].GetCurrentRatio() < 1f)
            return true;
        var unlocked = GameData.Instance.CurrentPlayerData.BoostUnlockLevel;
        return index >= unlocked.Count || unlocked[index] == -1;
    }

    /// <summary>Other pickups show while the player is not riding and no powerup runs.</summary>
    public bool CollectablesShouldBeActive()
    {
        var control = _chasePudgeMCControl;
        if (!control.IsAlive() || control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge))
            return false;
        return control.ControlledObject?.CachedCollector is not Collector collector || collector.ActivePowerupType == PowerupType.None;
    }

    /// <summary>Coins show while the player is not riding and the run is not decided.</summary>
    public bool CoinsShouldBeActive()
    {
        var control = _chasePudgeMCControl;
        return control.IsAlive() && !control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge)
            && !control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_EndTransition);
    }
}
