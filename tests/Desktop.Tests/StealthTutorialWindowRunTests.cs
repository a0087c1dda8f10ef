using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The stealth tutorial played in the window from a fresh save through the desktop key mapping: the swipe lessons
/// answered with the arrow keys, the librarian's note and the completion screen with Space, the canister clicked,
/// on to stage 1; the pictures of a lesson and of stage 1 are drawn and nothing is logged as an error.
/// </summary>
public sealed class StealthTutorialWindowRunTests(ITestOutputHelper output)
{
    private const double FrameTime = 0.02;

    private const string StartScene = "StealthWindowStart";

    // The tutorial's floors at walking pace with its pauses, and stage 1's loading, with room to spare.
    private const int MaxFrames = 9000;

    private const int KeyRepeatFrames = 60;

    // Frames after a tap screen opens at which it is answered (past its input freeze).
    private const int TapFrame = 40;

    private static readonly (string Screen, Key Key)[] Lessons =
    [
        (StealthTutorial.Stop, Key.LeftArrow),
        (StealthTutorial.Walk, Key.RightArrow),
        (StealthTutorial.Crawl, Key.DownArrow),
        (StealthTutorial.Jump, Key.UpArrow),
    ];

    [Fact]
    public void AFreshSavePlaysTheTutorialInTheWindowOnToStageOne() =>
        output.WriteLine(WindowProcess.Run(typeof(StealthTutorialWindowRunTests), nameof(PlayTheTutorial), 0));

    // In the window process; what it prints goes to the test's output.
    private static void PlayTheTutorial(int stage)
    {
        var window = new ScriptedWindow();
        using var run = new DesktopRun(() =>
        {
            GameContent.Register();
            ContentRegistry.RegisterScene(StartScene, static () => { });
        }, StartScene, frames: 1, fixedFrameTime: FrameTime, input: window);
        var host = run.Host;
        host.Step();
        // The stealth manager reads its stage as its scene is built: chosen first, as the game selection does.
        GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
        GameManager.SelectedDifficulty = stage;
        GameFlowManager.LoadScene(StealthScene.Name, GameplayLoadingScreens.HushwatchPath);
        var answered = new HashSet<string>();
        var opened = new Dictionary<string, int>();
        bool lessonShot = false;
        int lastPress = -KeyRepeatFrames;
        int frame = 0;
        for (; frame < MaxFrames && GameManager.SelectedDifficulty == 0; frame++)
        {
            foreach (var screen in OpenScreens())
                opened.TryAdd(screen.SceneObject.Name, frame);
            if (OpenLesson() is var (lesson, key) && GameFlowManager.IsPaused() && frame - lastPress >= KeyRepeatFrames)
            {
                // The first lesson's picture, once its panel has faded in.
                if (!lessonShot && frame - opened[lesson] > 20)
                {
                    Shot(host, run, "the stop lesson");
                    lessonShot = true;
                }
                if (lessonShot)
                {
                    window.Pressed.Enqueue(key);
                    answered.Add(lesson);
                    lastPress = frame;
                }
            }
            foreach (var screen in OpenScreens())
            {
                string name = screen.SceneObject.Name;
                if (frame - opened[name] != TapFrame)
                    continue;
                if (name is StealthTutorial.Librarian or StealthTutorial.Complete)
                    window.Pressed.Enqueue(Key.Space);
                else if (name == StealthTutorial.Canister && screen.CoinBox is { } canister)
                    Click(window, canister._input!.Transform.Position);
            }
            if (window.LeftDown && window.PressedButtons.Count == 0)
                window.LeftDown = false;
            Assert.False(SceneObject.FindFirstOfType<PauseMenu>() is { IsOpenedOrOpening: true }, "The game was paused: " + Describe(host));
            host.Step();
        }
        Console.WriteLine($"tutorial ended after {frame} frames; opened {string.Join(", ", opened.Keys)}");

        Assert.True(frame < MaxFrames, "The tutorial did not end in " + MaxFrames + " frames: " + Describe(host));
        Assert.Equal(Lessons.Select(static l => l.Screen).ToHashSet(), answered);
        Assert.Equal(StealthTutorial.LessonOrder, opened.OrderBy(static o => o.Value).Select(static o => o.Key));
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch]);

        for (int i = 0; i < 1200 && HWGameManager.Instance is not { IsLoading: false, IsTutorialLevel: false }; i++)
            host.Step();
        for (int i = 0; i < 300 && HWGameManager.Instance?.StateMachine?.GetCurrentState() is not HWGameManagerState_Game; i++)
            host.Step();
        Assert.IsType<HWGameManagerState_Game>(HWGameManager.Instance?.StateMachine?.GetCurrentState());
        Shot(host, run, "stage 1");
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    private static void Shot(Zeph.Engine.Desktop.DesktopHost host, DesktopRun run, string what)
    {
        Assert.True(host.SaveScreenshot(), "The screenshot of " + what + " was not saved.");
        var picture = run.Decode();
        Console.WriteLine($"{what}: {picture.DistinctColours()} colours");
        Assert.True(picture.DistinctColours() > 50, $"The picture of {what} has only {picture.DistinctColours()} colours.");
    }

    // A left click on a point of the library, through the game's camera (window y from the top).
    private static void Click(ScriptedWindow window, Vector3 world)
    {
        var camera = HWGameManager.Instance!.MainEngineCamera!;
        var screen = camera.WorldToScreenPoint(world);
        window.MousePosition = new Vector2(screen.X, 720f - screen.Y);
        window.PressedButtons.Enqueue(MouseButton.Left);
        window.LeftDown = true;
    }

    private static string Describe(Zeph.Engine.Desktop.DesktopHost host)
    {
        var manager = HWGameManager.Instance;
        string errors = string.Join(" | ", host.Log.Entries.Where(static e => e.Level >= LogLevel.Error).Take(5).Select(static e => e.Text));
        return $"scene {SceneDirector.ActiveSceneName}, stage {GameManager.SelectedDifficulty}, flow {manager?.StateMachine?.GetCurrentState()?.GetType().Name ?? "none"}, "
            + $"player x {manager?.MainCharacter?.Transform.Position.X:0.0}, paused {GameFlowManager.IsPaused()}, errors: {errors}";
    }

    private static IEnumerable<HW_TutorialScreen> OpenScreens()
    {
        if (!HW_TutorialManager.IsValid())
            yield break;
        foreach (var window in HW_TutorialManager.Instance!.WindowList)
        {
            if (window is HW_TutorialScreen { IsOpenedOrOpening: true } screen)
                yield return screen;
        }
    }

    private static (string Screen, Key Key)? OpenLesson()
    {
        foreach (var screen in OpenScreens())
        {
            foreach (var lesson in Lessons)
            {
                if (screen.SceneObject.Name == lesson.Screen)
                    return lesson;
            }
        }
        return null;
    }
}
