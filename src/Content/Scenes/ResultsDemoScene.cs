using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The results window on show: a stand-in mini-game manager ends a won lane-runner run at stage 5 (stage bonus,
/// coins, time bonus, three stars, a level-up and a card) and opens "TallyScreen". From a fresh save the level-up
/// reaches stored level 6, which offers the double-coins boost. The run's results (and a player level of at least 5)
/// go into the player's save data as a real run's would; Restart plays the demo again.
/// </summary>
public static class ResultsDemoScene
{
    public const string Name = "ResultsDemo";

    public const int Stage = 5;
    public const int Coins = 40;
    public const int TimeBonus = 31000;
    public const float DistanceScore = 48000f;
    public const int DemoLevel = 5;
    public static readonly float[] StarScores = [60000f, 90000f, 120000f];

    public static void Build()
    {
        var uiRootObject = InGameUiWidgets.UiRootWithCamera();

        var managerObject = InGameUiWidgets.Child("GameUI", uiRootObject.Transform, Vector3.Zero);
        var manager = managerObject.AddComponent<GameUIManager>();
        manager.StartWindow = UIManager.kHUDWindow;

        var hud = InGameUiWidgets.WindowRoot(UIManager.kHUDWindow, 5);
        hud.Transform.SetParent(managerObject.Transform, keepWorldPose: false);
        var hudWindow = hud.AddComponent<UIWindow>();
        var title = InGameUiWidgets.Label(hud.Transform, "Title", "Results demo", new Vector3(0f, 300f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;

        var tally = ResultsContent.BuildTallyScreen(managerObject);
        manager.WindowList = [hudWindow, tally];

        new SceneObject("GameManager").AddComponent<ResultsDemoManager>();
    }

    /// <summary>Fills the save data with the run's results as a mini-game manager does at the end of a run.</summary>
    public static void FakeFinishedRun(GameData data)
    {
        GameManager.CurrentMinigame = GameManager.Minigame.Brineway;
        GameManager.SelectedDifficulty = Stage;
        var progression = data.GetCurrentCharacterLevelProgression();
        // From stored level 5 at least, 100 000 points short of the next level, so the run levels up.
        int level = Math.Clamp(progression.Level, DemoLevel, GameManager.kMaxPlayerLevel - 1);
        progression.CumulativeScore = Math.Max(progression.CumulativeScore, GameManager.GetCumulativeScoreForLevel(level + 1) - 100000);
        data.RefreshLevel();
        CP_TallyScreen.sLastTotalPoints = progression.CumulativeScore;

        data.ResetMinigameData();
        var run = data.CurrentRunData;
        run.Played = true;
        run.Win = true;
        run.Coins = Coins;
        run.CoinScore = Coins * GameManager.kCoinScore;
        run.DifficultyBonus = Stage * GameManager.kScorePerDifficultyLevel;
        run.TimeBonus = TimeBonus;
        run.DistanceScore = DistanceScore;
        run.TotalScore = data.GetMinigameTotalScore();
        run.StarCount = 3;
        run.ScareCardWon = ScareCard.NettaBramwell;
        data.AddCoins(Coins, false);
        data.AddScore(run.TotalScore);

        var best = data.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway].LevelData[Stage];
        CP_TallyScreen.sLastHighScore = best.TotalScore;
        best.MergeBestData(run);
        var unlocked = data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        unlocked[(int)GameManager.Minigame.Brineway] = Math.Max(unlocked[(int)GameManager.Minigame.Brineway], Stage + 1);
    }

    /// <summary>The stand-in manager: fakes the run on the first frame, answers the star thresholds, restarts the demo.</summary>
    public sealed class ResultsDemoManager : GameManager, ITallyStarScores
    {
        public float GetScoreForStar(int star) => star >= 0 && star < StarScores.Length ? StarScores[star] : 0f;

        private bool _shown;

        // On the first frame, once the window manager has shown its start window.
        protected override void FrameStep()
        {
            base.FrameStep();
            if (_shown)
                return;
            _shown = true;
            FakeFinishedRun(GameData.Instance);
            EndGame(true);
            GameUIManager.Instance?.ShowTallyScreen();
        }

        public override void RestartLevel(bool mustReload)
        {
            base.RestartLevel(mustReload);
            // Qualified: inside the manager, Name is its object's name.
            GameFlowManager.LoadScene(ResultsDemoScene.Name, LoadingScreenBlack.Path);
        }
    }
}
