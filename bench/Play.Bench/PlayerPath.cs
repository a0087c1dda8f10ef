using Zeph.Engine.Core;
using Zeph.Game.Frontend;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Play.Bench;

/// <summary>
/// A game scene reached as a player reaches it: from the splash with a fresh save through the intro movie to the main
/// menu, then the game selection's capsule, the level selection's stage 1 capsule, and the frames from that click until
/// the game is loaded. Each frame goes through the host's timed step, so both hosts walk it the same way.
/// </summary>
internal sealed class PlayerPath(Func<double> timedFrame)
{
    private const int MaxStartUpFrames = 1500;
    private const int MaxMenuFrames = 600;
    private const int MaxLoadingFrames = 2400;

    // Frames a menu runs after it opens before the click: its opening and the music routine are done by then.
    private const int MenuSettleFrames = 40;

    private readonly Func<double> _timedFrame = timedFrame;

    /// <summary>The frames from the splash's first one until the main menu runs unpaused.</summary>
    public Samples StartUp { get; } = new(MaxStartUpFrames);

    /// <summary>The frames from the level selection's click until the game is loaded.</summary>
    public Samples Loading { get; } = new(MaxLoadingFrames);

    /// <summary>The frame of those that swapped the game scene in.</summary>
    public double SwapFrame { get; private set; }

    /// <summary>False (with the reason on the error stream) when a step of the way did not come.</summary>
    public bool Reached { get; private set; }

    /// <summary>True once the start-up is over: the main menu is the scene and the game runs unpaused.</summary>
    public static bool MainMenuRuns() => SceneDirector.ActiveSceneName == MenuScenes.MainMenu && !GameFlowManager.IsPaused();

    /// <summary>Walks to the mini-game's stage 1 and on until <paramref name="loaded"/>.</summary>
    public PlayerPath Walk(GameManager.Minigame minigame, Func<bool> loaded)
    {
        Reached = false;
        while (StartUp.Count < MaxStartUpFrames && !MainMenuRuns())
            StartUp.Add(_timedFrame());
        if (!Expect(SceneDirector.ActiveSceneName == MenuScenes.MainMenu, "the main menu after the splash"))
            return this;
        Settle();
        MenuScenes.Load(MenuScenes.GameSelection);
        if (!StepUntilScene(MenuScenes.GameSelection))
            return this;
        var selection = SceneObject.FindFirstOfType<GameSelection>();
        var capsule = selection?.Capsules.FirstOrDefault(c => c.MiniGame == minigame);
        if (!Expect(capsule is not null, "a game selection capsule for " + minigame))
            return this;
        // A first play goes to the tutorial; the cases measure stage 1, as a player past the tutorial reaches it.
        var unlocked = GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        unlocked[(int)minigame] = Math.Max(1, unlocked[(int)minigame]);
        selection!.OnCapsuleClick(capsule!);
        if (!StepUntilScene(MenuScenes.LevelSelection))
            return this;
        var levels = SceneObject.FindFirstOfType<LevelSelect>();
        var stage = levels?.Capsules.FirstOrDefault(static c => c.Level == HeadlessPlay.Stage);
        if (!Expect(stage is not null, "a level selection capsule for stage " + HeadlessPlay.Stage))
            return this;
        levels!.OnCapsuleClick(stage!);
        if (!Expect(GameManager.SelectedDifficulty == HeadlessPlay.Stage, "stage " + HeadlessPlay.Stage + " selected"))
            return this;
        string scene = MenuScenes.GameplaySceneOf(minigame);
        while (Loading.Count < MaxLoadingFrames && !loaded())
        {
            bool before = SceneDirector.ActiveSceneName == scene;
            double frame = _timedFrame();
            Loading.Add(frame);
            if (!before && SceneDirector.ActiveSceneName == scene)
                SwapFrame = frame;
        }
        Reached = Expect(loaded(), scene + " loaded");
        return this;
    }

    /// <summary>The path's figures in <paramref name="section"/>, the loading ones named after <paramref name="loadedName"/>.</summary>
    public void Emit(string section, string loadedName, double budget)
    {
        Figure.Emit(section, "start-up, splash to main menu: frames", StartUp.Count, "frames");
        Figure.EmitAtMost(section, "start-up, splash to main menu: longest frame", StartUp.Max, "ms", budget);
        Figure.Emit(section, $"start-up: frames over {budget} ms", StartUp.CountAbove(budget), "frames");
        if (!Reached)
            return;
        Figure.Emit(section, "stage 1 click: the game scene's swap frame", SwapFrame, "ms");
        Figure.Emit(section, $"stage 1 click to {loadedName}: frames", Loading.Count, "frames");
        Figure.EmitAtMost(section, $"stage 1 click to {loadedName}: longest frame", Loading.Max, "ms", budget);
        Figure.Emit(section, $"stage 1 click to {loadedName}: frames over {budget} ms", Loading.CountAbove(budget), "frames");
    }

    private bool StepUntilScene(string scene)
    {
        for (int i = 0; i < MaxMenuFrames && SceneDirector.ActiveSceneName != scene; i++)
            _timedFrame();
        if (!Expect(SceneDirector.ActiveSceneName == scene, "the scene " + scene))
            return false;
        Settle();
        return true;
    }

    private void Settle()
    {
        for (int i = 0; i < MenuSettleFrames; i++)
            _timedFrame();
    }

    private static bool Expect(bool reached, string what)
    {
        if (!reached)
            Console.Error.WriteLine($"player path: no {what} (in {SceneDirector.ActiveSceneName})");
        return reached;
    }
}
