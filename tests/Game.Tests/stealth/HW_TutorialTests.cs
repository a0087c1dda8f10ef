/*
 * Checks the stealth tutorial piece by piece on runs that each test loads for itself. Lesson
 * windows are reached through the Tutorial and Screen helpers, opened by calling TriggerEnter with
 * a zone object, and closed by a swipe, a tap, a coin or Next. Commands go straight to
 * HW_TutorialScreen.ProcessGameCommand, and Run captures what they changed as an Effects value
 * that can be compared whole. Time is counted in steps, 50 to a game second.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;
using Cmd = Zeph.Game.Stealth.HW_GameFlowCommand;
using Speed = Zeph.Game.Stealth.HWMainCharacterControl.SpeedState;

namespace Zeph.Game.Tests;

/// <summary>
/// The stealth tutorial on the real scene at stage 0: its window manager and screens, the command table, the trigger
/// zones, the screens' own closing conditions, the delayed next screen and the tutorial's single exit.
/// </summary>
public sealed class HW_TutorialTests
{
    /// <summary>What the commands can change: the manager's, the HUD data's, the librarian's and the player's.</summary>
    public readonly record struct Effects(bool Tutorial, bool Locked, bool CollectLocked, bool Timer, bool ClockStands, bool StayAway,
        bool FollowClosely, bool Lights, bool NoiseBar, bool Deaf, Speed Speed, Type? NextState);

    /// <summary>
    /// Looked up again on each use, so it follows the run that the current test has loaded. Stage 1
    /// has no tutorial manager, so tests that use this must load stage 0.
    /// </summary>
    private static HW_TutorialManager Tutorial => HW_TutorialManager.Instance!;

    /// <summary>
    /// The result is cast, so the name must be that of a lesson screen; a window of another type
    /// would throw here.
    /// </summary>
    private static HW_TutorialScreen Screen(string name) => (HW_TutorialScreen)Tutorial.FindWindow(name)!;

    /// <summary>
    /// Stage 0 is the tutorial. Use this where the test needs the game in play; tests that only
    /// read the set-up stop at LoadAndEnterRun.
    /// </summary>
    private static StealthHost Playing() => StealthHost.LoadIntoPlay(0);

    // ----- the template -----

    public static TheoryData<string, bool, GestureType, Cmd[], Cmd[], Cmd[], string> Screens => new()
    {
        { StealthTutorial.Stop, true, GestureType.SwipeLeft, [Cmd.LockInput], [Cmd.SwipeLeft, Cmd.UnlockInput], [], StealthTutorial.Walk },
        { StealthTutorial.Walk, true, GestureType.SwipeRight, [Cmd.LockInput], [Cmd.SwipeRight, Cmd.UnlockInput], [], "" },
        { StealthTutorial.Crawl, true, GestureType.SwipeDown, [Cmd.LockInput], [Cmd.SwipeDown, Cmd.UnlockInput], [], "" },
        { StealthTutorial.Jump, true, GestureType.SwipeUp, [Cmd.LockInput], [Cmd.SwipeUp, Cmd.UnlockInput], [], "" },
        { StealthTutorial.Coins, false, GestureType.None, [], [], [], "" },
        { StealthTutorial.Librarian, true, GestureType.TapOnScreen, [Cmd.ActivateLibrarianDetection, Cmd.ActivateLibrarianFollowClosely], [], [], "" },
        {
            StealthTutorial.Canister, false, GestureType.None, [Cmd.LockInput, Cmd.SwipeLeft, Cmd.SwipeLeft],
            [], [Cmd.DeactivateLibrarianFollowClosely, Cmd.SwipeRight, Cmd.UnlockInput], ""
        },
        { StealthTutorial.Complete, false, GestureType.TapOnScreen, [Cmd.TutorialComplete], [], [Cmd.ConfirmTutorialExit], "" },
    };

    /// <summary>
    /// Compares each screen with its row in Screens, where the command lists are those for opening,
    /// unpausing and closing. The canister row shows how they combine: opening locks input and
    /// steps the speed left twice, Run to Walk to Stop, and closing steps it right once, to Walk,
    /// and unlocks input.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EachScreenOfTheTemplateHasItsPauseGestureCommandsAndText(string name, bool pauses, GestureType gesture, Cmd[] enter,
        Cmd[] unpause, Cmd[] exit, string next)
    {
        using var fixture = StealthHost.LoadAndEnterRun(0);
        var screen = Screen(name);

        Assert.Equal(pauses, screen.PauseGame);
        Assert.Equal(gesture, screen.GestureType);
        Assert.Equal(enter, screen._tutorialCommandsEnter);
        Assert.Equal(unpause, screen._tutorialCommandsOnUnpause);
        Assert.Equal(exit, screen._tutorialCommandsExit);
        Assert.Equal(next, screen._nextTriggerName);
        // The two special closing conditions belong to one lesson each, so this and the next check
        // also prove that the flags are off on the other screens.
        Assert.Equal(name == StealthTutorial.Coins, screen._closeOnCollectCoin);
        Assert.Equal(name == StealthTutorial.Canister, screen._closeOnClickCanister);
        Assert.True(screen.EnableTimerToClose);
        Assert.Same(Tutorial, screen.TutorialManager);
        var text = Assert.Single(screen.SceneObject.GetComponentsInChildren<QeltLocalize>(includeInactive: true),
            static l => l.Key.StartsWith("Tut_HW_", StringComparison.Ordinal));
        // The slice drops the seven characters of the prefix, so a window named HW_Tut_X must
        // carry the text key Tut_HW_X.
        Assert.Equal("Tut_HW_" + name["HW_Tut_".Length..], text.Key);
        // Only the completion screen can be ended by a button.
        Assert.Equal(name == StealthTutorial.Complete, screen.SceneObject.GetComponentInChildren<UiButton>(includeInactive: true) is not null);
    }

    /// <summary>
    /// Covers the state left by the run's set-up, before any lesson has opened.
    /// </summary>
    [Fact]
    public void TheRunStartsItsOwnWindowManagerWithAnEmptyStartWindowAndTheStartCommands()
    {
        using var fixture = StealthHost.LoadAndEnterRun(0);
        var tutorial = Tutorial;

        Assert.True(HW_TutorialManager.IsValid());
        // The tutorial's manager must not take over as the UI singleton: UIManager.Instance has to
        // remain the game's own manager, which the pause menu goes through.
        Assert.False(tutorial.IsTheSingleton);
        Assert.NotSame(tutorial, UIManager.Instance);
        Assert.IsType<GameUIManager>(UIManager.Instance);
        Assert.Equal([Cmd.StartTutorial, Cmd.HideTimer, Cmd.StopTimer, Cmd.DeactivateLibrarianDetection], tutorial.TutorialCommandOnStart);
        var start = tutorial.FindWindow(StealthTutorial.StartWindow)!;
        Assert.True(start.IsOpenedOrOpening);
        Assert.Empty(start.SceneObject.GetComponentsInChildren<UiWidget>(includeInactive: true));
        // The order counts here as well as the names, because the next check skips the first entry
        // as the start window, the one that is open.
        Assert.Equal(StealthTutorial.WindowNames, tutorial.WindowList.Select(static w => w.SceneObject.Name));
        Assert.All(tutorial.WindowList.Skip(1), static w => Assert.False(w.SceneObject.ActiveSelf));
        // The run's set-up ran the start commands: no clock, a deaf librarian.
        var manager = fixture.Manager;
        Assert.True(manager.IsTutorialLevel);
        Assert.True(manager.TimerDisabled);
        Assert.True(manager.DeactivateLibrarianDetection);
        // The start commands hold no lock, so the player can move until a lesson locks the input.
        Assert.False(manager.IsLockedInput);
        Assert.False(HW_HUDData.Instance!.IsGameTimerVisible);
    }

    /// <summary>
    /// The counterpart to the set-up test: on stage 1 the clock runs and is shown, which proves
    /// that those switches come from the tutorial and not from the scene.
    /// </summary>
    [Fact]
    public void AnotherStageHasNoTutorial()
    {
        using var fixture = StealthHost.LoadIntoPlay(1);
        Assert.False(fixture.Manager.IsTutorialLevel);
        Assert.False(HW_TutorialManager.IsValid());
        Assert.False(fixture.Manager.TimerDisabled);
        Assert.True(HW_HUDData.Instance!.IsGameTimerVisible);
    }

    // ----- commands -----

    public static TheoryData<Cmd, Func<Effects, Effects>> Commands => new()
    {
        { Cmd.StartTutorial, static e => e with { Tutorial = true } },
        { Cmd.TutorialComplete, static e => e },
        { Cmd.LockInput, static e => e with { Locked = true } },
        { Cmd.UnlockInput, static e => e with { Locked = false } },
        { Cmd.LockCollect, static e => e with { CollectLocked = true } },
        { Cmd.UnlockCollect, static e => e with { CollectLocked = false } },
        { Cmd.SwipeLeft, static e => e with { Speed = Speed.Stop } },
        { Cmd.SwipeRight, static e => e with { Speed = Speed.Run } },
        { Cmd.SwipeUp, static e => e with { NextState = typeof(HWMainCharacterState_Jump) } },
        { Cmd.SwipeDown, static e => e with { NextState = typeof(HWMainCharacterState_Crawl) } },
        { Cmd.ShowTimer, static e => e with { Timer = true } },
        { Cmd.HideTimer, static e => e with { Timer = false } },
        { Cmd.StartTimer, static e => e with { ClockStands = false } },
        { Cmd.StopTimer, static e => e with { ClockStands = true } },
        { Cmd.ActivateLibrarianStayAway, static e => e with { StayAway = true } },
        { Cmd.DeactivateLibrarianStayAway, static e => e with { StayAway = false } },
        { Cmd.HideDetectometerLights, static e => e with { Lights = false } },
        { Cmd.ShowDetectometerLights, static e => e with { Lights = true } },
        { Cmd.HideDetectometerNoiseBar, static e => e with { NoiseBar = false } },
        { Cmd.ShowDetectometerNoiseBar, static e => e with { NoiseBar = true } },
        { Cmd.ActivateLibrarianFollowClosely, static e => e with { FollowClosely = true } },
        { Cmd.DeactivateLibrarianFollowClosely, static e => e with { FollowClosely = false } },
        { Cmd.DeactivateLibrarianDetection, static e => e with { Deaf = true } },
        { Cmd.ActivateLibrarianDetection, static e => e with { Deaf = false } },
    };

    /// <summary>From every switch off and then every switch on (walking, upright), the command changes its own effect and nothing else.</summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandHasItsEffectAndNoOther(Cmd command, Func<Effects, Effects> effect)
    {
        // Each command gets two passes. LockInput, for instance, shows its effect in the pass from
        // off, where Locked becomes true; the pass from on must come out unchanged and so shows
        // that it clears no other switch. For UnlockInput the roles are reversed.
        using var fixture = Playing();
        // Walking upright is the starting point the table relies on: Walk leaves room for one
        // speed step either way, and both a jump and a crawl are changes of state from it.
        Assert.IsType<HWMainCharacterState_Walk>(fixture.PlayerState);
        foreach (bool on in (bool[])[false, true])
        {
            var before = new Effects(on, on, on, on, on, on, on, on, on, on, Speed.Walk, null);
            // Records compare by value over all their members, so a command that also touches a
            // switch outside its row fails here.
            Assert.Equal(effect(before), Run(fixture, before, [command]));
        }
    }

    /// <summary>The speed steps stop at both ends; a list runs in order and skips <see cref="Cmd.TutorialComplete"/>.</summary>
    [Theory]
    [InlineData(Speed.Stop, new[] { Cmd.SwipeLeft }, Speed.Stop)]
    [InlineData(Speed.Run, new[] { Cmd.SwipeRight }, Speed.Run)]
    [InlineData(Speed.Run, new[] { Cmd.SwipeLeft, Cmd.SwipeLeft, Cmd.SwipeLeft }, Speed.Stop)]
    [InlineData(Speed.Stop, new[] { Cmd.SwipeRight, Cmd.TutorialComplete, Cmd.SwipeRight }, Speed.Run)]
    [InlineData(Speed.Walk, new[] { Cmd.SwipeRight, Cmd.SwipeLeft, Cmd.SwipeLeft }, Speed.Stop)]
    public void SpeedStepsAreClampedAndRunInOrder(Speed from, Cmd[] commands, Speed expected)
    {
        using var fixture = Playing();
        fixture.Control.CurrentSpeedState = from;
        // The steps go Stop, Walk, Run. From Run, three left steps give Walk, Stop and Stop again;
        // from Stop, the row with TutorialComplete in the middle gives Walk, no change, then Run.
        HW_TutorialScreen.ProcessGameCommand(commands);
        Assert.Equal(expected, fixture.Control.CurrentSpeedState);
    }

    // Sets the switches, runs the commands and reads the switches at once.
    private static Effects Run(StealthHost fixture, Effects before, Cmd[] commands)
    {
        // Every switch is written before the commands run, so what earlier commands or the set-up
        // left in them has no influence on the comparison.
        var manager = fixture.Manager;
        var hud = HW_HUDData.Instance!;
        var librarian = fixture.Librarian.Control!;
        var control = fixture.Control;
        manager.IsTutorialLevel = before.Tutorial;
        manager.IsLockedInput = before.Locked;
        manager.IsItemCollectionLocked = before.CollectLocked;
        hud.IsGameTimerVisible = before.Timer;
        manager.TimerDisabled = before.ClockStands;
        librarian.StayAwayFromPlayer = before.StayAway;
        librarian.FollowCloselyPlayer = before.FollowClosely;
        hud.DetectometerLightsVisible = before.Lights;
        hud.DetectometerNoiseBarVisible = before.NoiseBar;
        manager.DeactivateLibrarianDetection = before.Deaf;
        control.CurrentSpeedState = before.Speed;

        // No frame is stepped between the writes above and the reads below. The running game
        // therefore can't alter a switch in between, and a command has to take effect at once to
        // be seen.
        HW_TutorialScreen.ProcessGameCommand(commands);

        // A state change is only requested at this point, so the pending state is read and not the
        // current one. No pending state, or one that is the current state itself, counts as no
        // change and returns the value passed in; otherwise the type is reported, such as
        // HWMainCharacterState_Jump after SwipeUp.
        var next = control.GetNextState();
        return new Effects(manager.IsTutorialLevel, manager.IsLockedInput, manager.IsItemCollectionLocked, hud.IsGameTimerVisible,
            manager.TimerDisabled, librarian.StayAwayFromPlayer, librarian.FollowCloselyPlayer, hud.DetectometerLightsVisible,
            hud.DetectometerNoiseBarVisible, manager.DeactivateLibrarianDetection, control.CurrentSpeedState,
            next is null || ReferenceEquals(next, control.GetCurrentState()) ? before.NextState : next.GetType());
    }

    [Fact]
    public void TheStoppedClockHoldsItsTimeAndStartTimerLetsItRun()
    {
        using var fixture = Playing();
        // Standing still, short of the first zone.
        fixture.Control.CurrentSpeedState = Speed.Stop;
        var clock = fixture.Manager.GameTimer;
        float left = clock.GetTimeLeft();
        fixture.Step(50);
        // Exact equality is intended: a stopped clock must not lose even a fraction over these 50
        // steps.
        Assert.Equal(left, clock.GetTimeLeft());

        HW_TutorialScreen.ProcessGameCommand([Cmd.StartTimer]);
        fixture.Step(50);
        // 50 steps are one game second, so the clock must have lost 1, with 0.05 allowed for the
        // frame on which it starts.
        Assert.Equal(left - 1f, clock.GetTimeLeft(), 0.05f);
    }

    // ----- zones -----

    [Fact]
    public void AZoneOpensItsWindowOnceUntilAnotherZoneOpensOne()
    {
        using var fixture = Playing();
        var tutorial = Tutorial;
        var screen = Screen(StealthTutorial.Coins);
        var first = new SceneObject("ZoneA");
        var second = new SceneObject("ZoneB");

        // Enters the zone and reports whether that opened the window. The answer is read before
        // Next closes the screen, and the wait for a full close makes every call start from a
        // closed window, so one call can't be mistaken for the next.
        bool Opens(SceneObject zone)
        {
            tutorial.TriggerEnter(zone, StealthTutorial.Coins);
            bool opened = screen.IsOpenedOrOpening;
            screen.Next();
            fixture.StepUntil(() => screen.IsClosed, 60, "the screen to close");
            return opened;
        }

        // The sequence turns on LastGameObject. The first zone opens and is remembered, so
        // entering it again does nothing; the second zone opens and takes its place, after which
        // the first can open once more.
        Assert.True(Opens(first));
        Assert.Same(first, tutorial.LastGameObject);
        Assert.False(Opens(first));
        Assert.True(Opens(second));
        Assert.True(Opens(first));
        // Leaving the last zone forgets it and hides its window.
        tutorial.TriggerEnter(second, StealthTutorial.Coins);
        tutorial.TriggerExit(second, StealthTutorial.Coins);
        Assert.Null(tutorial.LastGameObject);
        Assert.True(screen.IsClosedOrClosing);
        fixture.StepUntil(() => screen.IsClosed, 60, "the screen to close");
        // The second zone was also the last one entered, so it would be refused had TriggerExit
        // not cleared LastGameObject.
        Assert.True(Opens(second));
    }

    [Fact]
    public void TheZonesLieOnTheTutorialsFloorsInTheOrderOfTheLessons()
    {
        using var fixture = Playing();
        var floor = fixture.Manager.FloorGenerator!;
        // The first floors are laid at the start; lay the rest up to the end block as the streaming would.
        var manager = fixture.Manager;
        // The second argument turns true once the path has reached its target length, and the
        // block laid then is the end block, which ends the loop. The limit of 10 keeps a track
        // that never ends from hanging the test.
        for (int i = 0; i < 10 && manager.LastBlockGameObject is null; i++)
            manager.AddFloorPath(false, manager.PathLength >= manager.TargetPathLength);
        // Sorted by X because the lessons must follow the order in which the player meets them,
        // whatever order the components are found in.
        var zones = floor.PathElementsObjects
            .SelectMany(static block => block.SceneObject.GetComponentsInChildren<HW_TutorialEvent>(includeInactive: true))
            .OrderBy(static zone => zone.Transform.Position.X)
            .Select(static zone => zone.StateName)
            .ToList();
        // The walk lesson follows the stop lesson by itself; every other lesson has its zone.
        Assert.Equal(StealthTutorial.LessonOrder.Where(static name => name != StealthTutorial.Walk), zones);
        var end = manager.LastBlockGameObject!;
        var last = Assert.Single(end.GetComponentsInChildren<HW_TutorialEvent>(includeInactive: true));
        var endZone = Assert.Single(end.GetComponentsInChildren<EndLevelZone>(includeInactive: true));
        Assert.Equal(StealthTutorial.Complete, last.StateName);
        // The completion lesson must share the end zone's position along the track to within 0.01,
        // so that both are reached together.
        Assert.Equal(endZone.Transform.Position.X, last.Transform.Position.X, 0.01f);
    }

    // ----- closing conditions -----

    [Fact]
    public void OnlyACoinCollectedAfterTheCoinNoteOpenedClosesIt()
    {
        using var fixture = Playing();
        var screen = Screen(StealthTutorial.Coins);
        // A coin collected beforehand makes the starting count 1. If the screen compared with zero
        // instead of with the count at opening, it would close at once.
        GameData.Instance.AddCoins(1, true);
        Tutorial.TriggerEnter(new SceneObject("Zone"), StealthTutorial.Coins);
        Assert.Equal(1, screen.StartCoinCount);
        fixture.Step(20);
        Assert.True(screen.IsOpenedOrOpening);

        // The total goes from 1 to 2, above the count stored at opening, which is what closes the
        // note within the next two steps.
        GameData.Instance.AddCoins(1, true);
        fixture.Step(2);
        Assert.True(screen.IsClosedOrClosing);
    }

    [Fact]
    public void TheCanisterLessonHoldsThePlayerBesideTheNearestCanisterUntilItIsTapped()
    {
        using var fixture = Playing();
        var manager = fixture.Manager;
        HWPunchableCoinBox? canister = null;
        // Lays up to 6 more floor blocks until one contains a canister, since the blocks laid at
        // the start need not have one.
        for (int i = 0; i < 6 && canister is null; i++)
        {
            manager.AddFloorPath(false, false);
            canister = manager.FloorGenerator!.PathElementsObjects
                .SelectMany(static b => b.SceneObject.GetComponentsInChildren<HWPunchableCoinBox>(includeInactive: true)).FirstOrDefault();
        }
        Assert.NotNull(canister);
        fixture.Step();
        // Stand the player a little before it.
        fixture.Player.Transform.Position = canister.Transform.Position with { Y = fixture.Player.Transform.Position.Y, Z = 0f } - new Vector3(4f, 0f, 0f);
        // Running makes both left steps of the lesson count: one alone would leave the player
        // walking, while two bring it to Stop. The single right step on closing then gives the
        // Walk expected at the end.
        fixture.Control.CurrentSpeedState = Speed.Run;
        var screen = Screen(StealthTutorial.Canister);

        Tutorial.TriggerEnter(new SceneObject("Zone"), StealthTutorial.Canister);
        Assert.Same(canister, screen.CoinBox);
        Assert.Equal(Speed.Stop, fixture.Control.CurrentSpeedState);
        Assert.True(manager.IsLockedInput);
        // Two game seconds without a tap must leave the lesson open.
        fixture.Step(100);
        Assert.True(screen.IsOpenedOrOpening);

        // Converted to screen space only now, after the player has been moved and the camera has
        // had 100 steps to follow; a point taken earlier could miss the canister.
        var at = manager.MainEngineCamera!.WorldToScreenPoint(canister._input!.Transform.Position);
        fixture.Host.Tap(new Vector2(at.X, at.Y));
        fixture.Step(2);
        Assert.True(screen.IsClosedOrClosing);
        Assert.Equal(Speed.Walk, fixture.Control.CurrentSpeedState);
        Assert.False(manager.IsLockedInput);
        fixture.Host.AssertNoErrors();
    }

    // ----- the next screen -----

    [Fact]
    public void TheStopLessonShowsTheWalkLessonAGameSecondAfterItClosesAndThePauseMenuHoldsTheDelay()
    {
        using var fixture = Playing();
        var stop = Screen(StealthTutorial.Stop);
        var walk = Screen(StealthTutorial.Walk);
        Tutorial.TriggerEnter(new SceneObject("Zone"), StealthTutorial.Stop);
        Assert.True(GameFlowManager.IsPaused());
        fixture.Host.Swipe(new Vector2(800f, 360f), new Vector2(500f, 360f), 3);
        fixture.StepUntil(() => stop.IsClosedOrClosing, 60, "the stop lesson to close");
        Assert.Equal(Speed.Stop, fixture.Control.CurrentSpeedState);
        // At this moment the walk lesson is only noted as next; it opens after the delay measured
        // below.
        Assert.Equal(StealthTutorial.Walk, Tutorial.NextState);

        // Uses up half of the one-second delay. The 200 steps under the pause menu are four
        // seconds, far more than the rest, so the walk lesson would open during them if the delay
        // went on counting.
        fixture.Step(25);
        UIManager.Instance!.Pause();
        fixture.Step(200);
        Assert.False(walk.IsOpenedOrOpening);
        UIManager.Instance.Resume();
        int frames = fixture.StepUntil(() => walk.IsOpenedOrOpening, 60, "the walk lesson");
        // About 25 of the 50 steps must remain after the pause. A delay started afresh would take
        // about 50, and one that had run on would take almost none.
        Assert.InRange(frames, 23, 28);
        Assert.True(GameFlowManager.IsPaused());
        // The player stands still after the stop lesson, so the right swipe moves it one step, to
        // Walk and not to Run.
        fixture.Host.Swipe(new Vector2(500f, 360f), new Vector2(800f, 360f), 3);
        fixture.StepUntil(() => !GameFlowManager.IsPaused(), 60, "the walk lesson to let the run go on");
        Assert.Equal(Speed.Walk, fixture.Control.CurrentSpeedState);
    }

    // ----- the exit -----

    [Fact]
    public void TheExitRunsOnceUnlocksStageOneAndSavesTheSecondExitChangesNothing()
    {
        // Exits three times, twice within one list and once in a separate call, so the guard has
        // to hold both inside a list and between calls. The stage numbers below must be those of a
        // single exit.
        using var fixture = Playing();
        HW_TutorialScreen.ProcessGameCommand([Cmd.ConfirmTutorialExit, Cmd.ConfirmTutorialExit]);
        HW_TutorialScreen.ProcessGameCommand([Cmd.ConfirmTutorialExit]);

        Assert.True(fixture.Manager.TutorialExitConfirmed);
        Assert.Equal(1, GameManager.SelectedDifficulty);
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch]);
        // Reads the file itself, which shows that the exit saved and did not just change the data
        // in memory. A missing file becomes an empty text and fails the assertion.
        Assert.Contains("<MiniGamesUnlockDifficultyLevel>", fixture.Host.ReadDataFile(GameData.kSaveName) ?? "");
    }

    [Fact]
    public void TheExitOfATutorialReplayedFromTheMenuGoesBackToLevelSelectionWithoutTouchingTheStages()
    {
        // Stage 7 can't be confused with the 1 that a first completion writes, so any change to
        // the stages would show.
        using var fixture = StealthHost.LoadIntoPlay(0, static data => data.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch] = 7);
        // This flag alone separates the case from the previous test: the same command now leads
        // back to the level selection instead of on to stage 1.
        GameManager.sIsTutorialFromMenu = true;
        HW_TutorialScreen.ProcessGameCommand([Cmd.ConfirmTutorialExit]);

        fixture.StepUntil(static () => SceneDirector.ActiveSceneName == "LevelSelection", 600, "the level selection");
        Assert.Equal(7, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch]);
        Assert.Equal(0, GameManager.SelectedDifficulty);
    }
}
