using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host that loads the real lane-runner scene behind its loading screen, with fresh process statics, a
/// temporary data folder and a fixed frame time of 1/50 s (one physics step per frame).
/// </summary>
internal sealed class LaneRunnerHost : IDisposable
{
    public const string StartSceneName = "LaneRunnerTestStart";
    public const double FrameTime = 0.02;

    private LaneRunnerHost(SceneHarness host) => Host = host;

    /// <summary>The lane runner's helpers over a host that reached the run on its own (the owner disposes the host).</summary>
    public static LaneRunnerHost Over(SceneHarness host) => new(host);

    public SceneHarness Host { get; }

    public BrinewayGameManager Manager => BrinewayGameManager.Instance ?? throw new InvalidOperationException("No lane-runner manager.");

    public BrinewayMC Runner => Manager.GetMainCharacter() ?? throw new InvalidOperationException("No runner.");

    /// <summary>Starts a host and loads the gameplay scene for the stage; <paramref name="prepareSave"/> edits the fresh save first.</summary>
    public static LaneRunnerHost Load(int stage, Action<GameData>? prepareSave = null, bool development = false)
    {
        var host = GameHarness.Open(StartSceneName, static () => { }, new HarnessOptions
        {
            FrameTime = FrameTime,
            Seed = 5,
            Development = development,
            TemporaryAppFolder = true,
            Content = GameContent.Register,
        });
        var fixture = new LaneRunnerHost(host);
        host.Step();
        var save = GameData.Instance;
        prepareSave?.Invoke(save);
        GameManager.CurrentMinigame = GameManager.Minigame.Brineway;
        GameManager.SelectedDifficulty = stage;
        GameFlowManager.LoadScene(LaneRunnerScene.Name, GameplayLoadingScreens.BrinewayPath);
        return fixture;
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    /// <summary>Loads, then steps until the loading screen is gone and the run is in its preload phase, unpaused.</summary>
    public static LaneRunnerHost LoadAndEnterRun(int stage, Action<GameData>? prepareSave = null, bool development = false)
    {
        var fixture = Load(stage, prepareSave, development);
        fixture.StepUntil(static () => BrinewayGameManager.Instance is { IsInited: true } && !GameFlowManager.IsPaused()
            && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 600, "the run to start");
        return fixture;
    }

    /// <summary>Steps through the preload and the countdown into play.</summary>
    public void StepIntoPlay() =>
        StepUntil(() => Manager.CurrentGameState == BrinewayGameManager.GameState.InGame, 600, "play to start");

    /// <summary>
    /// Steps the results screen to its final state, declining an offer popup on the way with the Back key as a player
    /// would; fails after <paramref name="maxFrames"/>.
    /// </summary>
    public void StepThroughResults(int maxFrames = 3000) => ResultsStepper.StepThroughResults(Host, maxFrames);

    public void Dispose() => Host.Dispose();
}
