/*
 * Maps the stealth run's transition ids to checks that read the manager's end flags and change
 * state. Win and Fail both need IsGameEnd and then split on IsMinigameSuccess, so one outcome
 * can't pass both. The start, intro, win and fail states skip these checks and call ChangeState
 * directly.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The stealth run's flow: start, intro, game, second chance, win, fail and results.</summary>
public class HWGameManagerStateMachine : StateMachine
{
    /// <summary>
    /// Each id is a single bit, so the ids can share one mask.
    /// </summary>
    public const int Game = 1;
    public const int Win = 2;
    public const int Fail = 4;

    private HWGameManager? _gameManager;

    public HWGameManager? GameManager => _gameManager.IsAlive() ? _gameManager : (_gameManager = HWGameManager.Instance);

    protected override void SetUp()
    {
        base.SetUp();
        _gameManager = HWGameManager.Instance;
    }

    public override bool CheckAndExecuteTransition(int ai_Transition) => ai_Transition switch
    {
        Game => CheckAndExecuteTransition_Game(),
        Win => CheckAndExecuteTransition_Win(),
        Fail => CheckAndExecuteTransition_Fail(),
        _ => false,
    };

    public virtual bool CheckAndExecuteTransition_Game() => false;

    public virtual bool CheckAndExecuteTransition_Win()
    {
        var manager = GameManager;
        // Order matters: ChangeState has a side effect and must run only after the flags pass.
        return manager is not null && manager.IsGameEnd && manager.IsMinigameSuccess && ChangeState<HWGameManagerState_Win>();
    }

    public virtual bool CheckAndExecuteTransition_Fail()
    {
        var manager = GameManager;
        return manager is not null && manager.IsGameEnd && !manager.IsMinigameSuccess && ChangeState<HWGameManagerState_Fail>();
    }
}
