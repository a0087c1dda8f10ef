using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>The chase manager's side of stage 0: its tutorial windows and the tutorial's end of a run.</summary>
public partial class ChasePudgeGameManager
{
    /// <summary>
    /// Ends the tutorial run as a win, once: when the run is already ending by the ride timer nothing more happens;
    /// otherwise the run is recorded and its end transition starts, and the stage is no longer the tutorial.
    /// </summary>
    public void EndTutorial()
    {
        EngineLog.Info("EndTutorial\n");
        if (_endGameDone || _state >= eState.ke_EndTransitionIn)
            return;
        EndGame(true);
        IsTutorialLevel = false;
        BeginWinTransition();
    }

    // Play: while the switch is on, the next chance to pounce opens the tap-to-ride window.
    private void UpdateTutorialTapToRide()
    {
        if (!CP_TutorialManager.IsValid())
            return;
        var tutorial = CP_TutorialManager.Instance!;
        if (tutorial.IsTapToRideActivated && _chasePudgeMCControl is { } control && control.CanPounce())
            tutorial.StartTapToRide();
    }

    // The tutorial's ride counts down only while its riding time is on.
    private bool IsTutorialRidingTimeOff() =>
        IsTutorialLevel && CP_TutorialManager.IsValid() && !CP_TutorialManager.Instance!.IsRidingTimeActivated;

    // The end screens of the tutorial: a loss plays it again (asked once: the run waits in its last phase for the
    // reload); a win opens the completion window once, and saves.
    private bool UpdateTutorialEndScreensIn()
    {
        if (!IsTutorialLevel || _win)
            return false;
        _state = eState.ke_EndGameScreens;
        RestartLevel(true);
        return true;
    }

    private void UpdateTutorialEndScreens()
    {
        if (!IsTutorialLevel || !_win || _stateTimer.IsDone())
            return;
        _stateTimer.Update(EngineTime.DeltaTime);
        if (!_stateTimer.IsDone())
            return;
        CP_TutorialManager.Instance?.StartTutorialComplete();
        GameData.Save();
    }
}
