using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Platform;
using Zeph.Game.Chase;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The chase's stage 1 played in the window from a fresh save and left to itself: the clock runs out, the
/// second-chance offer runs out and the run ends on the results screen, with the HUD up while it runs.
/// </summary>
public sealed class ChaseWindowRunTests(ITestOutputHelper output)
{
    private const double FrameTime = 0.02;

    // Stage 1's two-minute clock, the offer, the end sequence and the results counting, with room to spare.
    private const int MaxFrames = 14000;

    private const int KeyRepeatFrames = 60;

    [Fact]
    public void AFreshSaveRunsStageOneToTheResultsScreen() =>
        output.WriteLine(WindowProcess.Run(typeof(ChaseWindowRunTests), nameof(PlayFromAFreshSave), 1));

    // In the window process; what it prints goes to the test's output.
    private static void PlayFromAFreshSave(int stage)
    {
        var window = new ScriptedWindow();
        using var run = new DesktopRun(GameContent.Register, ChaseScene.Name, frames: 1, fixedFrameTime: FrameTime, input: window);
        GameManager.CurrentMinigame = GameManager.Minigame.ChasePudge;
        GameManager.SelectedDifficulty = stage;
        var host = run.Host;
        CP_TallyScreen? tally = null;
        bool hudSeen = false;
        int offerOpenFor = 0;
        int frame = 0;
        for (; frame < MaxFrames; frame++)
        {
            hudSeen |= SceneObject.FindFirstOfType<CP_GameHUD>() is { IsOpenedOrOpening: true } hud && hud._gameTimerSlider!.SceneObject.ActiveInHierarchy;
            offerOpenFor = SceneObject.FindFirstOfType<PopupDialogBuy>() is { } offer && offer.SceneObject.ActiveInHierarchy ? offerOpenFor + 1 : 0;
            if (offerOpenFor > 0 && offerOpenFor % KeyRepeatFrames == 0)
                window.Pressed.Enqueue(Key.Escape);

            Assert.False(SceneObject.FindFirstOfType<PauseMenu>() is { IsOpenedOrOpening: true }, "The game was paused: " + Describe(host, tally));
            tally = SceneObject.FindFirstOfType<CP_TallyScreen>();
            if (tally is { IsOpenedOrOpening: true, CurrentState: CP_TallyScreen.State.FinalResult })
                break;
            host.Step();
        }
        Console.WriteLine($"stage {stage}: results final after {frame} frames");

        Assert.True(frame < MaxFrames, "The results screen did not reach its final state in " + MaxFrames + " frames: " + Describe(host, tally));
        Assert.True(hudSeen, "The HUD's clock never showed.");
        Assert.True(GameData.Instance.CurrentRunData.Played);

        for (int i = 0; i < 10; i++)
            host.Step();
        Assert.True(host.SaveScreenshot());
        var picture = run.Decode();
        Assert.True(picture.DistinctColours() > 50, $"The results screenshot has only {picture.DistinctColours()} colours.");
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    private static string Describe(Zeph.Engine.Desktop.DesktopHost host, CP_TallyScreen? tally)
    {
        var manager = ChasePudgeGameManager.Instance;
        string errors = string.Join(" | ", host.Log.Entries.Where(static e => e.Level >= LogLevel.Error).Take(5).Select(static e => e.Text));
        return $"scene {SceneDirector.ActiveSceneName}, manager {manager?.State.ToString() ?? "none"}, paused {GameFlowManager.IsPaused()}, "
            + $"tally {tally?.CurrentState.ToString() ?? "none"}, errors: {errors}";
    }
}
