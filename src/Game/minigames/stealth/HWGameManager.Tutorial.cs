namespace Zeph.Game.Stealth;

/// <summary>The stealth manager's tutorial run: its start, its single exit and the replay of a lost tutorial.</summary>
public partial class HWGameManager
{
    private bool _tutorialExitConfirmed;

    /// <summary>True once the tutorial's exit ran in this run.</summary>
    public bool TutorialExitConfirmed => _tutorialExitConfirmed;

    /// <summary>In the tutorial, starts the tutorial's windows and commands.</summary>
    internal void StartTutorialRun()
    {
        if (IsTutorialLevel)
            HW_TutorialManager.Instance?.StartTutorial();
    }

    /// <summary>Ends the tutorial once per run, however many exits ask.</summary>
    public override void ConfirmEndTutorial()
    {
        if (_tutorialExitConfirmed)
            return;
        _tutorialExitConfirmed = true;
        base.ConfirmEndTutorial();
    }

    /// <summary>A lost tutorial has no results: it is played again.</summary>
    internal void RestartLostTutorial()
    {
        if (IsTutorialLevel && IsGameEnd && !IsMinigameSuccess && !_tutorialExitConfirmed)
            RestartLevel(true);
    }
}
