using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A headless host that loads the real chase scene behind its loading screen, with fresh process statics, a temporary
/// data folder and a fixed frame time of 1/50 s (one physics step per frame).
/// </summary>
internal sealed class ChaseHost : IDisposable
{
    public const string StartSceneName = "ChaseTestStart";
    public const double FrameTime = 0.02;

    private ChaseHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    public ChasePudgeGameManager Manager => ChasePudgeGameManager.Instance ?? throw new InvalidOperationException("No chase manager.");

    public ChasePudgeMC Player => Manager.GetMainCharacter() ?? throw new InvalidOperationException("No chase player.");

    public ChasePudgeMCControl Control => Manager.GetMainCharacterControl() ?? throw new InvalidOperationException("No player control.");

    public Pudge Pudge => Manager.GetPudge() ?? throw new InvalidOperationException("No mascot.");

    public PudgeControl PudgeControl => Manager.PudgeControl ?? throw new InvalidOperationException("No mascot control.");

    /// <summary>Starts a host and loads the chase scene for the stage behind its loading screen.</summary>
    public static ChaseHost Load(int stage, bool development = false)
    {
        var host = GameHarness.Open(StartSceneName, static () => { }, new HarnessOptions
        {
            FrameTime = FrameTime,
            Seed = 5,
            Development = development,
            TemporaryAppFolder = true,
            Content = GameContent.Register,
        });
        var fixture = new ChaseHost(host);
        host.Step();
        GameManager.CurrentMinigame = GameManager.Minigame.ChasePudge;
        GameManager.SelectedDifficulty = stage;
        GameFlowManager.LoadScene(ChaseScene.Name, GameplayLoadingScreens.ChasePudgePath);
        return fixture;
    }

    /// <summary>Loads, then steps until the run is set up, the loading screen gone and the game flow unpaused.</summary>
    public static ChaseHost LoadAndEnterRun(int stage, bool development = false)
    {
        var fixture = Load(stage, development);
        fixture.StepUntil(static () => ChasePudgeGameManager.Instance is { IsInited: true } && !GameFlowManager.IsPaused()
            && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 900, "the run to start");
        return fixture;
    }

    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    /// <summary>Steps through the start delay into play.</summary>
    public void StepIntoPlay() => StepUntil(() => Manager.State == ChasePudgeGameManager.eState.ke_Game, 600, "play to start");

    public void Dispose() => Host.Dispose();
}
