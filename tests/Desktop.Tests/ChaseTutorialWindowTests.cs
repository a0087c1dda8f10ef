/*
 * Plays the chase's tutorial through to the start of stage 1 by feeding keys to a scripted window,
 * frame by frame. Before each step the loop looks at the game's managers, notes newly opened
 * lesson screens, and queues the key that a waiting lesson, the completion screen or the balancing
 * ride needs; the step then lets the game act on it. The loop ends when a run other than the
 * tutorial's is ready and not paused. After that the order of the lessons, the unlocked level, two
 * screenshots and the log are checked.
 */
using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Platform;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The chase's tutorial played in the window from a fresh save with the desktop's keys (Space taps the centre, Q and
/// E the left and right halves): each lesson answered while it waits, to the completion screen and on to stage 1.
/// </summary>
public sealed class ChaseTutorialWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// In seconds, so 50 frames make one second of play and MaxFrames allows 100 seconds.
    /// </summary>
    private const double FrameTime = 0.02;

    // The start delay, the call-back note, the lessons, the ride and the end, then stage 1's loading.
    private const int MaxFrames = 5000;

    // A lesson still waiting this many frames after its key is answered again.
    private const int RetryFrames = 40;

    /// <summary>
    /// In frames: the ride gets at most one balancing key in 8 frames, 0.16 seconds, so that a tap
    /// can take effect before the lean is judged again.
    /// </summary>
    private const int BalanceCooldown = 8;

    /// <summary>
    /// Compared as a whole with the screens that opened, so a missing, extra or repeated lesson
    /// fails the test.
    /// </summary>
    private static readonly string[] LessonOrder =
    [
        ChaseTutorial.Chase, ChaseTutorial.TapToRide, ChaseTutorial.TapLeft, ChaseTutorial.TapRight, ChaseTutorial.StartRide, ChaseTutorial.Complete,
    ];

    [Fact]
    public void AFreshSavePlaysTheTutorialWithTheKeysAndGoesOnToStageOne() =>
        output.WriteLine(WindowProcess.Run(typeof(ChaseTutorialWindowTests), nameof(PlayTheTutorial), 0));

    // In the window process; what it prints goes to the test's output.
    private static void PlayTheTutorial(int stage)
    {
        var window = new ScriptedWindow();
        using var run = new DesktopRun(GameContent.Register, ChaseScene.Name, frames: 1, fixedFrameTime: FrameTime, input: window);
        // The choice of game and stage is static state, set before the first step.
        GameManager.CurrentMinigame = GameManager.Minigame.ChasePudge;
        GameManager.SelectedDifficulty = stage;
        var host = run.Host;
        var opened = new List<string>();
        var open = new HashSet<CP_TutorialScreen>();
        int waited = 0, cooldown = 0, completeFor = 0, lessonColours = 0;
        ChasePudgeGameManager? tutorialRun = null;
        int frame = 0;
        for (; frame < MaxFrames; frame++)
        {
            var manager = ChasePudgeGameManager.Instance;
            // Keeps the first manager that reports a tutorial level, so that the stage 1 manager
            // can be told from it by reference.
            tutorialRun ??= manager is { IsTutorialLevel: true } ? manager : null;
            if (GameManager.SelectedDifficulty == 1 && manager is { IsInited: true } next && !ReferenceEquals(next, tutorialRun) && !GameFlowManager.IsPaused())
                break;
            // Null while there is no valid tutorial manager; the loop below then runs over an
            // empty list.
            var tutorial = CP_TutorialManager.IsValid() ? CP_TutorialManager.Instance : null;
            foreach (var screen in tutorial?.WindowList.OfType<CP_TutorialScreen>() ?? [])
            {
                if (!screen.IsOpenedOrOpening)
                {
                    // A closed screen is forgotten, so opening it again would be listed a second
                    // time.
                    open.Remove(screen);
                    continue;
                }
                // Add returns true only when the screen was not in the set, so each opening is
                // listed once and starts the wait afresh.
                if (open.Add(screen))
                {
                    opened.Add(screen.SceneObject.Name);
                    waited = 0;
                }
                if (screen.PauseGame && GameFlowManager.IsPaused() && KeyOf(screen.GestureType) is { } key)
                {
                    // The first lesson is looked at in the window before it is answered.
                    if (waited == 10 && lessonColours == 0)
                    {
                        Assert.True(host.SaveScreenshot());
                        lessonColours = run.Decode().DistinctColours();
                    }
                    // Frames 0 to 10 of the wait pass without a key; it is sent at 11 and, if the
                    // lesson still waits, at 51, 91 and so on.
                    if (waited > 10 && (waited - 11) % RetryFrames == 0)
                        window.Pressed.Enqueue(key);
                    waited++;
                }
            }
            // Counts frames in a row with the completion screen open and falls back to 0 when it
            // is not. Testing for exactly 40 sends Space once per showing, after 0.8 seconds.
            completeFor = tutorial?.FindWindow(ChaseTutorial.Complete) is { IsOpenedOrOpening: true } ? completeFor + 1 : 0;
            if (completeFor == 40)
                window.Pressed.Enqueue(Key.Space);
            if (cooldown > 0)
                cooldown--;
            // Balancing starts only once the ride's lessons have reached ke_GoodJob, so these keys
            // don't answer a lesson. A lean above zero gets Q, one below zero gets E, and zero
            // gets none.
            if (cooldown == 0 && !GameFlowManager.IsPaused() && manager?.GetMainCharacterControl()?.GetCurrentState() is ChasePudgeMCState_RidePudge ride
                && ride.RideTutorialState >= ChasePudgeMCState_RidePudge.eRideTutorialState.ke_GoodJob && Math.Abs(ride.CurrentLeanState) >= 1)
            {
                window.Pressed.Enqueue(ride.CurrentLeanState > 0 ? Key.Q : Key.E);
                cooldown = BalanceCooldown;
            }
            host.Step();
        }
        Console.WriteLine($"tutorial done and stage 1 started after {frame} frames; opened [{string.Join(", ", opened)}]");

        // Leaving by break keeps frame below the limit; a loop that ran out leaves it equal to
        // MaxFrames.
        Assert.True(frame < MaxFrames, $"Stage 1 did not start in {MaxFrames} frames; opened [{string.Join(", ", opened)}], scene {SceneDirector.ActiveSceneName}");
        Assert.Equal(LessonOrder, opened);
        Assert.True(lessonColours > 50, $"The lesson's screenshot has only {lessonColours} colours.");
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);
        // Ten more steps, 0.2 seconds, let stage 1 draw before its screenshot is taken.
        for (int i = 0; i < 10; i++)
            host.Step();
        Assert.True(host.SaveScreenshot());
        var picture = run.Decode();
        Assert.True(picture.DistinctColours() > 50, $"Stage 1's screenshot has only {picture.DistinctColours()} colours.");
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Null marks a gesture with no key here; the loop then neither counts the wait nor sends
    /// anything for that screen.
    /// </summary>
    private static Key? KeyOf(GestureType gesture) => gesture switch
    {
        GestureType.TapOnScreen => Key.Space,
        GestureType.TapOnLeftScreen => Key.Q,
        GestureType.TapOnRightScreen => Key.E,
        _ => null,
    };
}
