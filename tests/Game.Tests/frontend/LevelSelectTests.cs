/*
 * Opens the level selection scene through FrontendHost with a save edited in a callback, then
 * checks the LevelSelect found there. Some tests read only the state the screen opens with; others
 * tap, swipe, press a key or call the screen directly, then step the host until the result should
 * show. The chosen mini-game, the popup and the loading flag are static state, so a test can set
 * them in the callback and read them back without going through the screen.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using StateType = Zeph.Game.Frontend.LevelCapsule.StateType;

namespace Zeph.Game.Tests;

/// <summary>The level selection on its real scene: the grid, its pages, the stage states and where a tap leads.</summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// Searches the live scene on each read, so it is only usable after a host has opened; the
    /// tests keep the result in a local.
    /// </summary>
    private static LevelSelect Screen => SceneObject.FindFirstOfType<LevelSelect>()!;

    /// <summary>
    /// The extra callback runs last, so it can add records to the save or override the unlocked
    /// stage set just before it.
    /// </summary>
    private static FrontendHost Open(int unlocked, Action<GameData>? more = null) =>
        FrontendHost.Open(MenuScenes.LevelSelection, data =>
        {
            GameManager.CurrentMinigame = GameManager.Minigame.Brineway;
            data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = unlocked;
            more?.Invoke(data);
        });

    /// <summary>
    /// Free space is shared out evenly: 1120 - 5 x 180 leaves 220 for six gaps across, and 440 - 2
    /// x 160 leaves 120 for three gaps of 40 down, so row centres lie at 220 - 40 - 80 = 100 and at
    /// -100. Stage 15 has index 14, which is page 1, slot 4: top row, fifth column, moved right by
    /// 1280.
    /// </summary>
    public static TheoryData<int, float, float> Positions => new()
    {
        // Cells of 180 x 160 in a 1120 x 440 zone whose top left is (-560, 220), five columns, pages 1280 apart.
        { 1, -560f + 90f + 220f / 6f, 100f },
        { 7, -560f + 270f + 2f * 220f / 6f, -100f },
        { 15, -560f + 810f + 5f * 220f / 6f + 1280f, 100f },
        { 30, -560f + 810f + 5f * 220f / 6f + 2560f, -100f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void TheThirtyStagesLieOnAGridOfThreePages(int stage, float x, float y)
    {
        using var menu = Open(30);
        var screen = Screen;
        Assert.Equal(30, screen.Capsules.Count);
        Assert.Equal(3, screen.TotalPageCount);
        // The list counts from zero while Level counts from one.
        var capsule = screen.Capsules[stage - 1];
        Assert.Equal(stage, capsule.Level);
        Assert.Equal(x, capsule.Transform.LocalPosition.X, 0.05f);
        Assert.Equal(y, capsule.Transform.LocalPosition.Y, 0.05f);
    }

    /// <summary>
    /// With ten stages a page, the page is (unlocked - 1) / 10: stage 10 still opens page 0 and
    /// stage 11 opens page 1. With nothing unlocked the screen stays on page 0 and stage 1 is
    /// locked.
    /// </summary>
    public static TheoryData<int, int, int, int> Pages => new()
    {
        // unlocked stage, page shown, highest stage shown as new, lowest locked stage (0: none)
        { 0, 0, 0, 1 },
        { 1, 0, 1, 2 },
        { 10, 0, 10, 11 },
        { 11, 1, 11, 12 },
        { 30, 2, 30, 0 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void TheScreenOpensWithoutGlidingOnThePageOfTheHighestUnlockedStage(int unlocked, int page, int newest, int firstLocked)
    {
        using var menu = Open(unlocked);
        var screen = Screen;
        Assert.Equal(page, screen.CurrentSelection);
        // The pages move by shifting their common parent left, so page 2 sits at -2560. The test
        // steps nothing between opening and this read, so a glide still under way would miss the
        // 0.01 tolerance.
        Assert.Equal(-1280f * page, screen.CapsulesGameObject!.Transform.LocalPosition.X, 0.01f);
        if (newest > 0)
            Assert.Equal(StateType.New, screen.Capsules[newest - 1].CurrentState);
        if (firstLocked > 0)
            Assert.Equal(StateType.Locked, screen.Capsules[firstLocked - 1].CurrentState);
        // Locked stages need a handler too, because a tap on one has to open the popup.
        Assert.All(screen.Capsules, c => Assert.True(c.HasClickHandler));
    }

    [Fact]
    public void PlayedStagesShowTheirStarsAndAFullStageTheFinishedBackground()
    {
        using var menu = Open(5, static data =>
        {
            // These records are indexed by stage number, so records[1] belongs to the stage shown
            // by Capsules[0].
            var records = data.CurrentPlayerData.RunsBestData[(int)GameManager.Minigame.Brineway].LevelData;
            records[1].Played = true;
            records[1].StarCount = 3;
            records[2].Played = true;
            records[2].StarCount = 1;
        });
        var screen = Screen;
        var full = screen.Capsules[0];
        Assert.Equal(StateType.Played, full.CurrentState);
        Assert.Equal("level_finished", full.BackGround!.SpriteName);
        var one = screen.Capsules[1];
        Assert.Equal("level_played", one.BackGround!.SpriteName);
        Assert.Equal(["star_filled", "star_empty", "star_empty"], one.StarSprites.Select(static s => s.SpriteName));
        Assert.True(one.Stars!.ActiveSelf);
        // Stage 3 is unlocked but has no played record, so it counts as new although stage 5 is
        // the highest unlocked one.
        Assert.Equal("level_new", screen.Capsules[2].BackGround!.SpriteName);
        Assert.False(screen.Capsules[2].Stars!.ActiveSelf);
        Assert.Equal("level_locked", screen.Capsules[5].BackGround!.SpriteName);
        Assert.False(screen.Capsules[5].LabelNew!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALockedStageAnswersWithThePopupAndEveryTapIsIgnoredUntilItCloses()
    {
        using var menu = Open(2);
        var screen = Screen;
        menu.Tap(screen.Capsules[4].BackGround!.SceneObject);
        Assert.True(PopupMenu.PopupActive);
        Assert.Equal("PopupLockedLevel_Title", PopupMenu.Instance!.TitleLabel!.Key);
        Assert.True(screen.IsBusy);

        // Busy: an unlocked stage does not start, a swipe does not move the pages.
        screen.OnCapsuleClick(screen.Capsules[0]);
        // The click above calls the handler directly, so the screen's own busy rule has to refuse
        // it, whatever the popup covers.
        menu.SwipeHorizontally(-1);
        // Gives a load or a glide started by mistake time to show before the checks.
        menu.Host.Step(30);
        Assert.Equal(0, screen.WantedSelection);
        Assert.Equal(MenuScenes.LevelSelection, menu.Scene);

        // Back answers the popup and does not also leave the screen.
        menu.Host.Press(Key.Escape);
        Assert.False(PopupMenu.PopupActive);
        Assert.False(screen.IsBusy);
        menu.Host.Step(30);
        Assert.Equal(MenuScenes.LevelSelection, menu.Scene);
        Assert.False(GameManager.IsAlreadyLoading);

        // With the popup gone, the same key now leaves the screen.
        menu.Host.Press(Key.Escape);
        menu.StepUntilScene(MenuScenes.GameSelection);
    }

    [Fact]
    public void AnUnlockedStageStartsItsRunAndALowBatteryNoticeThenPausesIt()
    {
        using var menu = Open(3);
        var screen = Screen;
        menu.Tap(screen.Capsules[2].BackGround!.SceneObject);
        Assert.True(screen.IsLevelSelected);
        Assert.Equal(3, GameManager.SelectedDifficulty);
        // The notice arrives after the stage is chosen but before its scene is up, so it is kept
        // in a static flag that outlives this screen.
        screen.LowBattery();
        Assert.True(LowBatteryHandler.TriggeredOutsideGameplay);
        menu.Host.StepUntil(() => menu.Scene == "Brineway_GameplaySetup", 600, "the run");
        // The run's HUD pauses it once, as soon as it may.
        menu.Host.StepUntil(() => !LowBatteryHandler.TriggeredOutsideGameplay, 1200, "the pause of the run");
        Assert.True(Zeph.Game.Gamelib.GameFlowManager.IsPaused());
    }

    [Fact]
    public void APageSwipeGlidesToTheNextPage()
    {
        using var menu = Open(30);
        var screen = Screen;
        menu.SwipeHorizontally(+1);
        menu.Host.StepUntil(() => screen.CurrentSelection == 1, 120, "the second page");
        // CurrentSelection can change before the pages come to rest, so the glide gets more steps
        // and a tolerance of one unit.
        menu.Host.Step(60);
        Assert.Equal(-1280f, screen.CapsulesGameObject!.Transform.LocalPosition.X, 1f);
    }

    [Fact]
    public void AStageOfAMiniGameWithoutItsSceneInTheBuildStaysOnTheScreen()
    {
        // Opens the host directly because the shared helper would unlock stages for Brineway
        // instead.
        using var menu = FrontendHost.Open(MenuScenes.LevelSelection, static data =>
        {
            GameManager.CurrentMinigame = GameManager.Minigame.Nightquiet;
            data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Nightquiet] = 3;
        });
        var screen = Screen;
        // Stage 1 is unlocked here, so the refusal comes from the missing scene and not from a
        // lock; the screen must be free for input again afterwards.
        screen.OnCapsuleClick(screen.Capsules[0]);
        menu.Host.Step(30);
        Assert.False(screen.IsBusy);
        Assert.Equal(MenuScenes.LevelSelection, menu.Scene);
        Assert.Contains(menu.Host.Warnings(), static w => w.Contains("no gameplay scene for Nightquiet", StringComparison.Ordinal));
    }
}
