using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>A mini-game manager with fixed star thresholds that records its restarts and starts the game again.</summary>
public sealed class TallyTestManager : GameManager, ITallyStarScores
{
    public static float[] Thresholds = [1000f, 2000f, 3000f];

    public readonly List<bool> Restarts = [];

    public float GetScoreForStar(int star) => star >= 0 && star < Thresholds.Length ? Thresholds[star] : 0f;

    public override void RestartLevel(bool mustReload)
    {
        Restarts.Add(mustReload);
        base.RestartLevel(mustReload);
        StartGame();
    }
}

/// <summary>The finished run a test hands to the results window.</summary>
public sealed record TallyRun
{
    public bool Win { get; init; } = true;
    public int Stage { get; init; } = 1;
    public int UnlockedStage { get; init; } = 2;
    public int DifficultyBonus { get; init; }
    public int CoinScore { get; init; }
    public int TimeBonus { get; init; }
    public int TotalScore { get; init; }
    public int StarCount { get; init; }
    public long PointsBefore { get; init; }
    public long Gain { get; init; }
    public int HighScoreBefore { get; init; }
    public int Coins { get; init; }
    public int ScareCard { get; init; } = (int)Zeph.Game.Runner.ScareCard.NONE;
}

/// <summary>
/// A headless gameplay scene "Hushwatch" (the stealth game's scene name, so that a restart reloads it) with a game
/// window manager and its UI camera, holding an empty HUD and the real results window, the real English pack, store and dialog
/// templates, a temporary data folder and a fixed frame time of 1/20 s.
/// </summary>
internal sealed class ResultsHost : IDisposable
{
    public const string SceneName = "Hushwatch";
    public const double FrameTime = 0.05;
    public const string SavedLog = "Pemba : GameData Save";

    private int _savesBeforeOpen;

    private ResultsHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    public CP_TallyScreen Tally => (CP_TallyScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kTallyScreenWindow)!;

    public TallyTestManager Manager => (TallyTestManager)GameManager.Instance!;

    public GameData Data => GameData.Instance;

    public static ResultsHost Start(bool withCards = true)
    {
        var host = GameHarness.Open(SceneName, BuildScene, new HarnessOptions
        {
            FrameTime = FrameTime,
            Seed = 11,
            TemporaryAppFolder = true,
            Reset = ResetTestStatics,
            Content = () =>
            {
                GameLayers.Register();
                UiSkin.Register();
                QualityContent.Register();
                LocalizationContent.Register();
                InGameUiContent.Register();
                ResultsContent.Register();
                if (withCards)
                    ScareCardsContent.Register();
                foreach (string scene in new[] { "LevelSelection", "MainMenu", "Store", "GameSelection" })
                    ContentRegistry.RegisterScene(scene, static () => { });
            },
        });
        host.Step();
        return new ResultsHost(host);
    }

    private static void BuildScene()
    {
        var managerObject = new SceneObject("GameUI") { Layer = GameLayers.Ui };
        managerObject.AddComponent<UiRoot>().ManualHeight = 720;
        var cameraObject = new SceneObject("UICamera") { Layer = GameLayers.Ui };
        cameraObject.Transform.SetParent(managerObject.Transform, keepWorldPose: false);
        UiCamera.Create(cameraObject, 10f, 1 << GameLayers.Ui);
        var manager = managerObject.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;
        var hud = new SceneObject(UIManager.kHUDWindow);
        hud.Transform.SetParent(managerObject.Transform, keepWorldPose: false);
        var tally = ResultsContent.BuildTallyScreen(managerObject);
        manager.WindowList = [hud.AddComponent<UIWindow>(), tally];
        new SceneObject("GameManager").AddComponent<TallyTestManager>();
    }

    /// <summary>Fills the save data as a mini-game manager does at the end of a run, then opens the results.</summary>
    public void Open(TallyRun run)
    {
        var data = Data;
        GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
        GameManager.SelectedDifficulty = run.Stage;
        data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch] = run.UnlockedStage;
        data.CurrentPlayerData.Coins = run.Coins;
        var progression = data.GetCurrentCharacterLevelProgression();
        progression.CumulativeScore = run.PointsBefore;
        data.RefreshLevel();
        CP_TallyScreen.sLastTotalPoints = run.PointsBefore;

        data.ResetMinigameData();
        var record = data.CurrentRunData;
        record.Played = true;
        record.Win = run.Win;
        record.DifficultyBonus = run.DifficultyBonus;
        record.CoinScore = run.CoinScore;
        record.TimeBonus = run.TimeBonus;
        record.TotalScore = run.TotalScore;
        record.StarCount = run.StarCount;
        record.ScareCardWon = (ScareCard)run.ScareCard;
        data.AddScore(run.Gain);
        CP_TallyScreen.sLastHighScore = run.HighScoreBefore;
        _savesBeforeOpen = AllSaves();
        GameUIManager.Instance!.ShowTallyScreen();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>. Returns the frames stepped.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    public int StepUntilState(CP_TallyScreen.State state, int maxFrames = 400) =>
        StepUntil(() => Tally.CurrentState == state, maxFrames, "state " + state);

    /// <summary>The states the window passes through while stepping until the last one.</summary>
    public List<CP_TallyScreen.State> TraceUntil(CP_TallyScreen.State last, int maxFrames = 600)
    {
        var trace = new List<CP_TallyScreen.State> { Tally.CurrentState };
        for (int frame = 0; Tally.CurrentState != last; frame++)
        {
            Assert.True(frame < maxFrames, "Timed out waiting for " + last + "; seen " + string.Join(", ", trace));
            Host.Step();
            if (Tally.CurrentState != trace[^1])
                trace.Add(Tally.CurrentState);
        }
        return trace;
    }

    /// <summary>The screen point of a widget's centre through the scene's UI camera.</summary>
    public static Vector2 ScreenPoint(SceneObject widget)
    {
        var camera = GameUIManager.Instance!.SceneObject.GetComponentInChildren<UiCamera>()!;
        return camera.WorldToScreen(widget.Transform.Position);
    }

    /// <summary>Taps the centre of the button under <paramref name="root"/> (a button's container object).</summary>
    public void TapButton(SceneObject root) => Host.Tap(ScreenPoint(root.GetComponentInChildren<UiButton>()!.SceneObject));

    /// <summary>Writes of the save file since the results opened.</summary>
    public int SaveCount() => AllSaves() - _savesBeforeOpen;

    private int AllSaves() => Host.Log.Entries.Count(e => e.Text == SavedLog);

    public static string Text(UiLabel? label) => label!.Text;

    public void Dispose() => Host.Dispose();

    /// <summary>The test manager's thresholds back to their defaults.</summary>
    public static void ResetTestStatics() => TallyTestManager.Thresholds = [1000f, 2000f, 3000f];
}
