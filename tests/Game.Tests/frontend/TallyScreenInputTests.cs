/*
 * Plays a level-up run to its popup and then sends touches at screen points, so that hit testing
 * and input blocking take part instead of direct calls to the click handlers. ResultsHost steps
 * the frames, and the tests read the outcome from the screen's state, the popup's active flag, the
 * save count and the restarts recorded by the manager.
 */
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using TallyState = Zeph.Game.Frontend.Results.CP_TallyScreen.State;

namespace Zeph.Game.Tests;

/// <summary>The results screen driven by scripted touches through its UI camera.</summary>
public sealed class TallyScreenInputTests
{
    /// <summary>
    /// Starts 1000 points short of the level and gains 2000, so the run crosses exactly that
    /// threshold and a popup follows. The 5000 coins make any unwanted spending visible.
    /// </summary>
    private static TallyRun ReachingLevel(int level) => new()
    {
        Stage = 1,
        UnlockedStage = 2,
        DifficultyBonus = 5000,
        CoinScore = 5500,
        TimeBonus = 8000,
        TotalScore = 30000,
        StarCount = 3,
        PointsBefore = GameManager.GetCumulativeScoreForLevel(level) - 1000,
        Gain = 2000,
        Coins = 5000,
    };

    public static TheoryData<int, string, string> PopupsOverButtons => new()
    {
        // The double-coins offer (Yes / No), answered No.
        { 6, "ButtonFlipToScore", "ButtonNo" },
        { 6, "ButtonReplay", "ButtonNo" },
        // The free magnet's congratulations (OK).
        { 1, "ButtonFlipToScore", "ButtonOk" },
        { 1, "ButtonReplay", "ButtonOk" },
    };

    [Theory]
    [MemberData(nameof(PopupsOverButtons))]
    public void AnOpenPopupBlocksTheButtonsUnderItUntilItIsAnswered(int level, string under, string answer)
    {
        using var results = ResultsHost.Start();
        results.Open(ReachingLevel(level));
        var tally = results.Tally;
        var manager = results.Manager;
        results.StepUntilState(TallyState.BoostPopup, 800);
        var popup = PopupDialogBuy.Instance!;
        results.Host.Step(2);
        // The replay button is reached through its field, the flip button by its name under the
        // level-up panel.
        var button = under == "ButtonReplay" ? tally._replayButton! : tally._levelUpPanel!.Transform.Find(under)!.SceneObject;
        // The button has to be active, or the tap below would do nothing even without a popup to
        // block it.
        Assert.True(button.ActiveInHierarchy);

        results.TapButton(button);
        results.Host.Step(5);

        Assert.Equal(TallyState.BoostPopup, tally.CurrentState);
        Assert.True(PopupDialogBuy.PopupActive);
        Assert.True(tally.IsOpened);
        Assert.Empty(manager.Restarts);
        // Nothing is saved while the popup waits; the answer triggers the save, which is why the
        // count is 1 further down.
        Assert.Equal(0, results.SaveCount());

        results.TapButton(popup.SceneObject.Transform.Find(answer)!.SceneObject);
        results.Host.Step();

        Assert.False(PopupDialogBuy.PopupActive);
        Assert.Equal(TallyState.FinalResult, tally.CurrentState);
        Assert.Equal(1, results.SaveCount());
        Assert.Equal(5000, results.Data.CurrentPlayerData.Coins);
        results.Host.AssertNoErrors();

        // The same kind of tap now gets through, which shows that the popup was what had blocked
        // it.
        results.TapButton(tally._replayButton!);
        results.Host.Step();
        Assert.Equal([false], manager.Restarts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void OkAnswersAPressOfAnyLengthEvenOneReleasedInItsOwnFrame(int heldFrames)
    {
        using var results = ResultsHost.Start();
        results.Open(ReachingLevel(1));
        results.StepUntilState(TallyState.BoostPopup, 800);
        results.Host.Step(2);
        var ok = PopupDialogBuy.Instance!.ButtonOk!;
        var point = ResultsHost.ScreenPoint(ok.GetComponentInChildren<UiButton>()!.SceneObject);

        // With heldFrames at 0, press and release are both queued before the next frame, so the
        // button sees them together.
        results.Host.Input.TouchDown(0, point);
        results.Host.Step(heldFrames);
        results.Host.Input.TouchUp(0, point);
        results.Host.Step(2);

        Assert.False(PopupDialogBuy.PopupActive);
        Assert.Equal(TallyState.FinalResult, results.Tally.CurrentState);
    }
}
