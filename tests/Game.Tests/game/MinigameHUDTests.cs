/*
 * Runs the same HUD checks against three mini-games whose HUD classes have different type
 * arguments. IHudGame hides the type argument, HudGame implements it over a game's HUD window and
 * its HUD-data singleton, and Games maps each game's name to one such adapter. A test looks up the
 * adapter by name, starts a scene, writes to the HUD data or the save, and reads labels,
 * indicators or refresh counts back. Writing to the HUD data is what refreshes the window, so the
 * tests change the save first and then make such a write.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>What the three mini-games' HUDs share, on each game's real scene: pausing, the labels and the powerup indicator.</summary>
public sealed class MinigameHUDTests
{
    /// <summary>
    /// Stage 0 hides the scores, so the tests that read score labels need a later stage.
    /// </summary>
    private const int Stage = 1;

    /// <summary>One mini-game's run with its HUD, seen through the shared HUD and HUD-data bases.</summary>
    private interface IHudGame
    {
        SceneHarness Start(int stage, bool intoPlay);

        UIWindow Window { get; }

        bool PauseEnabled { set; }

        /// <summary>
        /// Takes the event names listed in DeviceEvents; some arrive through the harness and some
        /// as a direct call on the HUD.
        /// </summary>
        void Raise(SceneHarness host, string deviceEvent);

        (UiLabel? Coins, UiLabel? Best, UiLabel? SecondChances, UiLabel? Score, UiLabel? BestTitle) Labels { get; }

        void ShowPowerup(PowerupType type, float left, bool paused);

        bool IsPowerupIconVisible { get; }

        SceneObject? Indicator(PowerupType type);

        IReadOnlyList<(string Property, bool Always, Action<bool> Write)> SharedWriters();

        void Register(UIWindow window);
    }

    /// <summary>
    /// The start and label functions are passed in because each game has its own host class, and
    /// the second-chance label is read from the concrete HUD, where its name differs between games.
    /// </summary>
    private sealed class HudGame<TData>(Func<int, bool, SceneHarness> start, Func<MinigameHUD<TData>, UiLabel?> secondChances) : IHudGame
        where TData : MinigameHUDData<TData>
    {
        /// <summary>
        /// Looked up on each use, so it follows the scene that is currently loaded; an absent
        /// window or one of another game's type throws.
        /// </summary>
        private static MinigameHUD<TData> Hud =>
            GameUIManager.Instance?.FindWindow(UIManager.kHUDWindow) as MinigameHUD<TData> ?? throw new InvalidOperationException("No HUD.");

        private static TData Data => MinigameHUDData<TData>.Instance!;

        public SceneHarness Start(int stage, bool intoPlay) => start(stage, intoPlay);

        public UIWindow Window => Hud;

        public bool PauseEnabled { set => Data.IsPauseEnabled = value; }

        public void Raise(SceneHarness host, string deviceEvent)
        {
            // The first two go through the harness and need frames to reach the game. The rest
            // call the HUD's handler, which acts without a step. An unlisted name does nothing.
            switch (deviceEvent)
            {
                case "AppPause":
                    host.SimulateAppPause(true);
                    host.Step();
                    break;
                case "Back":
                    host.Input.KeyPress(Key.Escape);
                    host.Step(5);
                    break;
                case "Headphones":
                    Hud.OnAudioDeviceUnplugged();
                    break;
                case "LowBattery":
                    Hud.LowBattery();
                    break;
                case "StatusBar":
                    Hud.StatusBarChanged(true);
                    break;
            }
        }

        public (UiLabel? Coins, UiLabel? Best, UiLabel? SecondChances, UiLabel? Score, UiLabel? BestTitle) Labels =>
            (Hud._coinsLabel, Hud._highScoreLabel, secondChances(Hud), Hud._scoreLabel, Hud._highScoreTitleLabel);

        public void ShowPowerup(PowerupType type, float left, bool paused)
        {
            // The powerup is written last, so the refresh it pushes sees the new pause flag and
            // percentage. Percentage and powerup both push on each write, which gives at least two
            // refreshes per call.
            Data.IsPowerupPaused = paused;
            Data.PercentPowerupLeft = left;
            Data.CurrentPowerup = type;
        }

        public bool IsPowerupIconVisible => Hud.IsPowerupIconVisible;

        public SceneObject? Indicator(PowerupType type) => Hud._PowerUpIndicators[(int)type];

        /// <summary>
        /// Always tells whether a property pushes on every write or only on a changed value. For
        /// the flags, change != current keeps the value when change is false and flips it when
        /// true. Halving the timer ratio is a change only while the ratio is not zero.
        /// </summary>
        public IReadOnlyList<(string Property, bool Always, Action<bool> Write)> SharedWriters()
        {
            var d = Data;
            // Each writer stores the property's current value (false) or a different one (true).
            return
            [
                ("GameTimerRatio", false, change => d.GameTimerRatio = change ? d.GameTimerRatio * 0.5f : d.GameTimerRatio),
                ("IsGameTimerVisible", false, change => d.IsGameTimerVisible = change != d.IsGameTimerVisible),
                ("IsPowerupPaused", false, change => d.IsPowerupPaused = change != d.IsPowerupPaused),
                ("CurrentPowerup", true, change => d.CurrentPowerup = change ? PowerupType.Magnet : d.CurrentPowerup),
                ("PercentPowerupLeft", true, change => d.PercentPowerupLeft = change ? d.PercentPowerupLeft + 0.25f : d.PercentPowerupLeft),
                ("ClockStarted", true, change => d.ClockStarted = change != d.ClockStarted),
                ("IsPauseEnabled", true, change => d.IsPauseEnabled = change != d.IsPauseEnabled),
            ];
        }

        public void Register(UIWindow window) => Data.Register(window);
    }

    /// <summary>
    /// Counts the refreshes that HUD-data writes push to a registered window, with no labels
    /// involved.
    /// </summary>
    private sealed class CountingWindow : UIWindow
    {
        public int Refreshes;

        public override void UpdateHUD() => Refreshes++;
    }

    /// <summary>
    /// The adapters hold only functions and look up the HUD and its data when asked, so the tests
    /// can share them. The keys double as the names in the theory rows.
    /// </summary>
    private static readonly Dictionary<string, IHudGame> Games = new()
    {
        ["lane runner"] = new HudGame<BW_HUDData>(static (stage, intoPlay) =>
        {
            var run = LaneRunnerHost.LoadAndEnterRun(stage);
            if (intoPlay)
                run.StepIntoPlay();
            return run.Host;
        }, static hud => ((BW_GameHUD)hud)._saveLabel),
        ["chase"] = new HudGame<CP_HUDData>(static (stage, intoPlay) =>
        {
            var run = ChaseHost.LoadAndEnterRun(stage);
            if (intoPlay)
                run.StepIntoPlay();
            return run.Host;
        }, static hud => ((CP_GameHUD)hud)._secondChanceCountLabel),
        ["stealth"] = new HudGame<HW_HUDData>(static (stage, intoPlay) =>
            (intoPlay ? StealthHost.LoadIntoPlay(stage) : StealthHost.LoadAndEnterRun(stage)).Host,
            static hud => ((HW_GameHUD)hud)._saveLabel),
    };

    public static TheoryData<string> GameNames => new(Games.Keys);

    /// <summary>
    /// A missing manager or window counts as closed.
    /// </summary>
    private static bool PauseMenuOpen() => GameUIManager.Instance?.FindWindow(UIManager.kPauseMenuWindow)?.IsOpenedOrOpening ?? false;

    /// <summary>
    /// Five events for three games give 15 rows, and the chase with headphones is the one that
    /// expects no pause.
    /// </summary>
    public static TheoryData<string, string, bool> DeviceEvents
    {
        get
        {
            var rows = new TheoryData<string, string, bool>();
            foreach (string game in Games.Keys)
            {
                foreach (string deviceEvent in new[] { "AppPause", "Back", "LowBattery", "StatusBar" })
                    rows.Add(game, deviceEvent, true);
                // The chase keeps running when headphones are unplugged.
                rows.Add(game, "Headphones", game != "chase");
            }
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(DeviceEvents))]
    public void ADeviceEventPausesTheRunOnlyWhileTheHUDDataAllowsIt(string game, string deviceEvent, bool pauses)
    {
        var hud = Games[game];
        using var host = hud.Start(Stage, intoPlay: true);
        // The refused case goes first, because a pause already begun would hide whether the second
        // event did anything.
        hud.PauseEnabled = false;
        hud.Raise(host, deviceEvent);
        Assert.False(GameFlowManager.IsPaused());

        hud.PauseEnabled = true;
        hud.Raise(host, deviceEvent);
        Assert.Equal(pauses, GameFlowManager.IsPaused());
        host.Step(2);
        Assert.Equal(pauses, PauseMenuOpen());
    }

    [Theory]
    [MemberData(nameof(GameNames))]
    public void ReopeningTheHUDWritesEveryLabelAfreshFromTheSave(string game)
    {
        var hud = Games[game];
        using var host = hud.Start(Stage, intoPlay: true);
        var save = GameData.Instance;
        save.CurrentRunData.Coins = 1205;
        // The fraction shows that the score label cuts the distance to 77 and does not round it to
        // 78.
        save.CurrentRunData.DistanceScore = 77.9f;
        save.CurrentPlayerData.SecondChanceCount = 3;
        var record = save.CurrentPlayerData.RunsBestData[(int)GameManager.CurrentMinigame].LevelData[Stage];
        record.TotalScore = 4321;

        // No frame runs from here on, so the run adds no distance; a HUD-data write refreshes the window.
        hud.PauseEnabled = true;
        var (coins, best, secondChances, score, _) = hud.Labels;
        UiLabel[] labels = [coins!, best!, secondChances!, score!];
        string[] expected = ["1,205", "4,321", "3", "77"];
        Assert.Equal(expected, labels.Select(label => label.Text));

        // Unchanged values are not written again until the window opens anew.
        foreach (var label in labels)
            label.Text = "stale";
        // This repeats the stored value, yet it still refreshes the window, because this property
        // pushes on each write. The labels stay stale since the HUD skips values it has already
        // shown.
        hud.PauseEnabled = true;
        Assert.All(labels, label => Assert.Equal("stale", label.Text));
        hud.Window.Close();
        hud.Window.Open();
        Assert.Equal(expected, labels.Select(label => label.Text));
    }

    /// <summary>
    /// On stage 0 the best score, its title and the running score are hidden, while the coins stay
    /// visible on both stages.
    /// </summary>
    [Theory]
    [InlineData("lane runner", 0, false)]
    [InlineData("lane runner", Stage, true)]
    [InlineData("chase", 0, false)]
    [InlineData("chase", Stage, true)]
    [InlineData("stealth", 0, false)]
    [InlineData("stealth", Stage, true)]
    public void TheTutorialStageHidesTheScores(string game, int stage, bool shown)
    {
        var hud = Games[game];
        using var host = hud.Start(stage, intoPlay: false);
        var (coins, best, _, score, bestTitle) = hud.Labels;
        Assert.Equal(shown, best!.SceneObject.ActiveSelf);
        Assert.Equal(shown, bestTitle!.SceneObject.ActiveSelf);
        Assert.Equal(shown, score!.SceneObject.ActiveSelf);
        Assert.True(coins!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("lane runner", true)]
    [InlineData("chase", false)]
    [InlineData("stealth", false)]
    public void APausedPowerupNearItsEndIsHiddenOrBlinksByGame(string game, bool blinksWhilePaused)
    {
        var hud = Games[game];
        using var host = hud.Start(Stage, intoPlay: true);
        var indicator = hud.Indicator(PowerupType.Magnet)!;

        // Steady while more than three quarters are left.
        hud.ShowPowerup(PowerupType.Magnet, 0.8f, paused: false);
        Assert.True(hud.IsPowerupIconVisible);
        Assert.True(indicator.ActiveSelf);

        // Paused at half left: every refresh steps the blink timer by a frame, 1.13 s a period, on for its first half.
        var shown = new List<bool>();
        // Each call refreshes at least twice, so the loop gives 120 or more blink steps, enough
        // for the lane runner to show both the lit and the dark half of a period.
        for (int i = 0; i < 60; i++)
        {
            hud.ShowPowerup(PowerupType.Magnet, 0.5f, paused: true);
            Assert.Equal(hud.IsPowerupIconVisible, indicator.ActiveSelf);
            shown.Add(hud.IsPowerupIconVisible);
        }
        if (blinksWhilePaused)
        {
            Assert.Contains(true, shown);
            Assert.Contains(false, shown);
        }
        else
        {
            Assert.All(shown, Assert.False);
        }

        hud.ShowPowerup(PowerupType.None, 0f, paused: false);
        Assert.False(indicator.ActiveSelf);
        Assert.False(hud.IsPowerupIconVisible);
    }

    [Theory]
    [MemberData(nameof(GameNames))]
    public void TheSharedHUDValuesPushOnAChangeOrOnEveryWrite(string game)
    {
        var hud = Games[game];
        // An empty scene is enough, as the writers and Register touch only the HUD data and no HUD
        // window is looked up.
        using var host = GameHarness.Open(static () => { }, new HarnessOptions { FrameTime = 0.02 });
        foreach (var (property, always, write) in hud.SharedWriters())
        {
            // A new window for each property starts its count at 0.
            var window = new SceneObject("Counting").AddComponent<CountingWindow>();
            hud.Register(window);
            write(false);
            write(true);
            // A property that pushes on each write refreshes twice, for the same and for the
            // changed value; the others refresh only for the changed one. The message names the
            // property, which a bare failure inside the loop would not show.
            Assert.True((always ? 2 : 1) == window.Refreshes, property + " refreshed " + window.Refreshes + " times");
        }
    }
}
