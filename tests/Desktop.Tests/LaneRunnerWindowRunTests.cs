using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Platform;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The lane runner played in the window from a fresh save, through the desktop key mapping: the tutorial (when it is
/// the chosen stage) answered with the arrow keys, stage 1 left to itself, ending on the results screen.
/// </summary>
public sealed class LaneRunnerWindowRunTests(ITestOutputHelper output)
{
    private const double FrameTime = 0.02;

    // Tutorial, stage 1's clock and the results counting, with room to spare.
    private const int MaxFrames = 20000;

    private const int KeyRepeatFrames = 60;

    private static readonly (string Screen, Key Key)[] Lessons =
    [
        ("BW_Tut_SwipeLeft", Key.LeftArrow),
        ("BW_Tut_SwipeRight", Key.RightArrow),
        ("BW_Tut_SwipeUp", Key.UpArrow),
        ("BW_Tut_SwipeDown", Key.DownArrow),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void AFreshSaveRunsThroughStageOneToTheResultsScreen(int startStage) =>
        output.WriteLine(WindowProcess.Run(typeof(LaneRunnerWindowRunTests), nameof(PlayFromAFreshSave), startStage));

    // In the window process; what it prints goes to the test's output.
    private static void PlayFromAFreshSave(int startStage)
    {
        var window = new ScriptedWindow();
        using var run = new DesktopRun(GameContent.Register, LaneRunnerScene.Name, frames: 1, fixedFrameTime: FrameTime, input: window);
        // As the level selection would choose it, before the scene's first frame.
        GameManager.SelectedDifficulty = startStage;
        var host = run.Host;
        var answered = new HashSet<string>();
        bool completeSeen = false;
        CP_TallyScreen? tally = null;
        int lastPress = -KeyRepeatFrames;
        int offerOpenFor = 0;
        int frame = 0;
        for (; frame < MaxFrames; frame++)
        {
            // A lesson waits for its swipe; a player who is not understood swipes again.
            if (OpenLesson() is var (screen, key) && frame - lastPress >= KeyRepeatFrames)
            {
                window.Pressed.Enqueue(key);
                answered.Add(screen);
                lastPress = frame;
            }
            completeSeen |= BW_TutorialManager.IsValid() && BW_TutorialManager.Instance!.FindWindow("BW_Tut_Complete") is { IsOpenedOrOpening: true };

            // The boost offer on the results is declined with Back once it has settled; the second-chance offer
            // during the run is left to run out.
            offerOpenFor = SceneObject.FindFirstOfType<PopupDialogBuy>() is { } offer && offer.SceneObject.ActiveInHierarchy ? offerOpenFor + 1 : 0;
            if (offerOpenFor > 0 && offerOpenFor % KeyRepeatFrames == 0)
                window.Pressed.Enqueue(Key.Escape);

            Assert.False(SceneObject.FindFirstOfType<PauseMenu>() is { IsOpenedOrOpening: true }, "The game was paused: " + Describe(host, tally));
            tally = SceneObject.FindFirstOfType<CP_TallyScreen>();
            if (tally is { IsOpenedOrOpening: true, CurrentState: CP_TallyScreen.State.FinalResult })
                break;
            host.Step();
        }
        Console.WriteLine($"stage {startStage}: results final after {frame} frames");

        Assert.True(frame < MaxFrames, "The results screen did not reach its final state in " + MaxFrames + " frames: " + Describe(host, tally));
        if (startStage == 0)
        {
            Assert.Equal(Lessons.Select(static l => l.Screen).ToHashSet(), answered);
            Assert.True(completeSeen, "The tutorial's last screen never opened.");
        }
        else
        {
            Assert.Empty(answered);
        }
        Assert.Equal(1, GameManager.SelectedDifficulty);
        Assert.True(GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] >= 1);
        Assert.True(GameData.Instance.CurrentRunData.Played);

        // A few more frames so the picture shows the settled results screen.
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
        var manager = SceneObject.FindFirstOfType<BrinewayGameManager>();
        string errors = string.Join(" | ", host.Log.Entries.Where(static e => e.Level >= LogLevel.Error).Take(5).Select(static e => e.Text));
        return $"scene {SceneDirector.ActiveSceneName}, stage {GameManager.SelectedDifficulty}, manager {manager?.CurrentGameState.ToString() ?? "none"}, paused {GameFlowManager.IsPaused()}, "
            + $"tally {tally?.CurrentState.ToString() ?? "none"}, errors: {errors}";
    }

    private static (string Screen, Key Key)? OpenLesson()
    {
        if (!BW_TutorialManager.IsValid())
            return null;
        var tutorial = BW_TutorialManager.Instance!;
        foreach (var lesson in Lessons)
        {
            if (tutorial.FindWindow(lesson.Screen) is { IsOpenedOrOpening: true })
                return lesson;
        }
        return null;
    }
}
