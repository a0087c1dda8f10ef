using Zeph.Content;
using Zeph.Engine.Core;

using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host that loads the real "Hushwatch" scene behind its loading screen, with fresh process statics, a
/// temporary data folder and a fixed frame time of 1/50 s (one physics step per frame).
/// </summary>
internal sealed class StealthHost : IDisposable
{
    public const string StartSceneName = "StealthTestStart";
    public const double FrameTime = 0.02;

    private StealthHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    public HWGameManager Manager => HWGameManager.Instance ?? throw new InvalidOperationException("No stealth manager.");

    public HWMainCharacter Player => Manager.MainCharacter ?? throw new InvalidOperationException("No player.");

    public HWMainCharacterControl Control => Manager.MainCharacterControl ?? throw new InvalidOperationException("No player control.");

    public HWLibrarian Librarian => Manager.Librarian ?? throw new InvalidOperationException("No librarian.");

    public HWSuspect PlayerSuspect => Librarian.GetSuspect(Player) ?? throw new InvalidOperationException("The player is not a suspect.");

    public State? FlowState => Manager.StateMachine?.GetCurrentState();

    public State? PlayerState => Control.GetCurrentState();

    public State? LibrarianState => Librarian.Control?.GetCurrentState();

    /// <summary>Starts a host and loads the gameplay scene for the stage; <paramref name="prepareSave"/> edits the fresh save first.</summary>
    public static StealthHost Load(int stage = 1, Action<GameData>? prepareSave = null, GameManager.Characters character = GameManager.Characters.Tobbin,
        bool development = false)
    {
        var host = GameHarness.Open(StartSceneName, static () => { }, new HarnessOptions
        {
            FrameTime = FrameTime,
            Seed = 7,
            Development = development,
            TemporaryAppFolder = true,
            Content = GameContent.Register,
        });
        var fixture = new StealthHost(host);
        host.Step();
        var save = GameData.Instance;
        save.CurrentPlayerData.CurrentCharacter = character;
        prepareSave?.Invoke(save);
        GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
        GameManager.SelectedDifficulty = stage;
        GameFlowManager.LoadScene(StealthScene.Name, GameplayLoadingScreens.HushwatchPath);
        return fixture;
    }

    /// <summary>Loads, then steps until the loading screen is gone and the run is built, unpaused.</summary>
    public static StealthHost LoadAndEnterRun(int stage = 1, Action<GameData>? prepareSave = null,
        GameManager.Characters character = GameManager.Characters.Tobbin, bool development = false)
    {
        var fixture = Load(stage, prepareSave, character, development);
        fixture.StepUntil(static () => HWGameManager.Instance is { IsLoading: false } && !GameFlowManager.IsPaused()
            && SceneObject.FindFirstOfType<Assets.WidgetLoadingScreen>() is null, 600, "the run to start");
        return fixture;
    }

    /// <summary>Loads and steps through the count-in into play.</summary>
    public static StealthHost LoadIntoPlay(int stage = 1, Action<GameData>? prepareSave = null,
        GameManager.Characters character = GameManager.Characters.Tobbin, bool development = false)
    {
        var fixture = LoadAndEnterRun(stage, prepareSave, character, development);
        fixture.StepUntil(() => fixture.FlowState is HWGameManagerState_Game, 600, "play to start");
        return fixture;
    }

    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
