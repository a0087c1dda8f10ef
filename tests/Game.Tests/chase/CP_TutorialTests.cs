/*
 * Drives the chase tutorial through the same entry points the game uses: lists of commands,
 * trigger volumes and the run's own end. Most tests begin with Playing, which loads stage 0 and
 * steps until play has begun; those about the template or the start state stop after loading. The
 * command tests write a known set of switches with Set, process one command, and compare what Read
 * returns with the expected set. Later tests step the host until a window or run state appears,
 * then check that it happened once and left the rest alone.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Chase;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// The chase tutorial on the real scene at stage 0: its window manager and screens, the command table, the volumes,
/// the tap-to-ride window, and the tutorial's ends (by its command, by the won ride, and lost).
/// </summary>
public sealed class CP_TutorialTests
{
    /// <summary>What the switch commands can change: the manager's, the mascot's, the HUD data's, the player's and the tutorial's.</summary>
    public readonly record struct Switches(bool Tutorial, bool OffScreen, bool NearMC, bool TimerVisible, bool Locked, bool TapToRide,
        bool RidingTime, bool Uncatchable);

    /// <summary>What the move commands make the player do over the next frames.</summary>
    public readonly record struct Moves(int Strafe, bool Jumped, bool Slid, bool Pounced, bool TappedLeft, bool TappedRight);

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static ChaseHost Playing()
    {
        var chase = ChaseHost.LoadAndEnterRun(0);
        chase.StepIntoPlay();
        return chase;
    }

    /// <summary>
    /// Reads the instance anew on each access, so after the scene has been loaded again it gives
    /// the new manager and not the one from the lost run.
    /// </summary>
    private static CP_TutorialManager Tutorial => CP_TutorialManager.Instance!;

    /// <summary>
    /// The cast throws if the named window is of another type; the start window is fetched through
    /// FindWindow instead.
    /// </summary>
    private static CP_TutorialScreen Screen(string name) => (CP_TutorialScreen)Tutorial.FindWindow(name)!;

    // ----- the template -----

    public static TheoryData<string, bool, GestureType, GameFlowCommand[], GameFlowCommand[], GameFlowCommand[]> Screens => new()
    {
        { ChaseTutorial.Chase, false, GestureType.None,
            [GameFlowCommand.CancelMovePudgeOutScreen, GameFlowCommand.MovePudgeNearMC, GameFlowCommand.MakePudgeCatchable], [], [] },
        { ChaseTutorial.TapToRide, true, GestureType.TapOnScreen, [GameFlowCommand.LockInput],
            [GameFlowCommand.GrabPudge, GameFlowCommand.CancelMovePudgeNearMC, GameFlowCommand.UnlockInput], [] },
        { ChaseTutorial.TapLeft, true, GestureType.TapOnLeftScreen, [], [GameFlowCommand.TapLeft], [] },
        { ChaseTutorial.TapRight, true, GestureType.TapOnRightScreen, [], [GameFlowCommand.TapRight], [] },
        { ChaseTutorial.StartRide, false, GestureType.None, [GameFlowCommand.ActivateRidingTime], [], [] },
        { ChaseTutorial.GotHim, false, GestureType.None, [], [], [] },
        { ChaseTutorial.Complete, false, GestureType.TapOnScreen, [], [], [GameFlowCommand.TutorialComplete] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EachScreenOfTheTemplateHasItsPauseGestureCommandsAndText(string name, bool pauses, GestureType gesture,
        GameFlowCommand[] enter, GameFlowCommand[] unpause, GameFlowCommand[] exit)
    {
        using var chase = ChaseHost.LoadAndEnterRun(0);
        var screen = Screen(name);

        Assert.Equal(pauses, screen.PauseGame);
        // The template ties these two settings together: a screen that pauses the game also has
        // its unpause timer disabled, so one expected value serves for both.
        Assert.Equal(pauses, screen.DisableTimerToUnpause);
        Assert.Equal(gesture, screen.GestureType);
        Assert.Equal(enter, screen._tutorialCommandsEnter);
        Assert.Equal(unpause, screen._tutorialCommandsOnUnpause);
        Assert.Equal(exit, screen._tutorialCommandsExit);
        Assert.True(screen.EnableTimerToClose);
        // Exactly one text under the screen may have a key with this prefix. Inactive children are
        // searched too, because the screens are closed at this point.
        var text = Assert.Single(screen.SceneObject.GetComponentsInChildren<QeltLocalize>(includeInactive: true),
            static l => l.Key.StartsWith("Tut_CP_", StringComparison.Ordinal));
        // The key is the window name with its first seven characters, "CP_Tut_", cut off and
        // "Tut_CP_" put in front, so a window called CP_Tut_X needs the key Tut_CP_X.
        Assert.Equal("Tut_CP_" + name["CP_Tut_".Length..], text.Key);
        // The completion screen must have a button and the other screens must have none.
        Assert.Equal(name == ChaseTutorial.Complete, screen.SceneObject.GetComponentInChildren<UiButton>(includeInactive: true) is not null);
    }

    [Fact]
    public void TheManagerIsItsOwnWindowManagerAndTheRunStartRanItsStartCommands()
    {
        using var chase = ChaseHost.LoadAndEnterRun(0);
        var tutorial = Tutorial;

        Assert.True(CP_TutorialManager.IsValid());
        // The tutorial manager has an instance of its own and must not take the place of the
        // game's UIManager, which the next assert confirms.
        Assert.False(tutorial.IsTheSingleton);
        Assert.IsType<GameUIManager>(UIManager.Instance);
        Assert.Equal([GameFlowCommand.StartTutorial, GameFlowCommand.HideGameTimeSlider], tutorial._tutorialCommandOnStart);
        // Compares the window names held by the manager's fields as one list, so two names swapped
        // between fields would fail even though both windows exist.
        Assert.Equal(
            [ChaseTutorial.TapToRide, ChaseTutorial.StartRide, ChaseTutorial.TapRight, ChaseTutorial.TapLeft, ChaseTutorial.GotHim, ChaseTutorial.Complete],
            [tutorial._tapToRideWindow, tutorial._startRideWindow, tutorial._startTapingRightWindow, tutorial._startTapingLeftWindow,
                tutorial._gotHimWindow, tutorial._tutorialCompleteWindow]);
        var start = tutorial.FindWindow(ChaseTutorial.StartWindow)!;
        Assert.True(start.IsOpenedOrOpening);
        // The start window is open but holds no widgets, so it shows nothing while it counts as
        // the current window.
        Assert.Empty(start.SceneObject.GetComponentsInChildren<UiWidget>(includeInactive: true));
        Assert.Equal(ChaseTutorial.ScreenNames.Prepend(ChaseTutorial.StartWindow), tutorial.WindowList.Select(static w => w.SceneObject.Name));
        // Skips the start window, which comes first in the list and is the one window expected to
        // be active.
        Assert.All(tutorial.WindowList.Skip(1), static w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.True(chase.Manager.IsTutorialLevel);
        Assert.False(CP_HUDData.Instance!.IsGameTimerVisible);
        Assert.False(tutorial.IsTapToRideActivated);
        // Riding time is on from the start while tap-to-ride is off, so the latter has to be
        // switched on by a command or a volume.
        Assert.True(tutorial.IsRidingTimeActivated);
    }

    [Fact]
    public void OutsideTheTutorialNoTutorialManagerIsMade()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        // A hundred frames of play give the track time to lay blocks and fire volumes, any of
        // which could otherwise bring in a tutorial manager unnoticed.
        chase.Host.Step(100);
        Assert.False(CP_TutorialManager.IsValid());
    }

    // ----- commands -----

    public static TheoryData<GameFlowCommand, Func<Switches, Switches>> SwitchCommands => new()
    {
        { GameFlowCommand.MovePudgeOutScreen, static s => s with { OffScreen = true } },
        { GameFlowCommand.CancelMovePudgeOutScreen, static s => s with { OffScreen = false } },
        { GameFlowCommand.HideGameTimeSlider, static s => s with { TimerVisible = false } },
        { GameFlowCommand.ShowGameTimeSlider, static s => s with { TimerVisible = true } },
        { GameFlowCommand.MovePudgeNearMC, static s => s with { NearMC = true, TapToRide = true } },
        { GameFlowCommand.CancelMovePudgeNearMC, static s => s with { NearMC = false, TapToRide = false } },
        { GameFlowCommand.StartTutorial, static s => s with { Tutorial = true } },
        { GameFlowCommand.LockInput, static s => s with { Locked = true } },
        { GameFlowCommand.UnlockInput, static s => s with { Locked = false } },
        { GameFlowCommand.TapToRideActivate, static s => s with { TapToRide = true } },
        { GameFlowCommand.DisableRidingTime, static s => s with { RidingTime = false } },
        { GameFlowCommand.ActivateRidingTime, static s => s with { RidingTime = true } },
        { GameFlowCommand.MakePudgeCatchable, static s => s with { Uncatchable = false } },
        { GameFlowCommand.MakePudgeUncatchable, static s => s with { Uncatchable = true } },
    };

    /// <summary>From every switch off and then every switch on, the command changes its own switches and nothing else.</summary>
    [Theory]
    [MemberData(nameof(SwitchCommands))]
    public void EachSwitchCommandChangesItsSwitchesAndNoOther(GameFlowCommand command, Func<Switches, Switches> effect)
    {
        using var chase = Playing();
        // Both starting points are needed, because a command that turns a switch on has no visible
        // effect when it is on already. LockInput, for example, must change Locked alone from all
        // off, and nothing at all from all on.
        foreach (bool on in (bool[])[false, true])
        {
            var before = new Switches(on, on, on, on, on, on, on, on);
            // Set writes all eight switches, so nothing from the first round carries over into the
            // second on the same host.
            Set(chase, before);
            CP_TutorialScreen.ProcessGameCommand([command]);
            // Records compare field by field, so a command that touches any other switch fails
            // here as well.
            Assert.Equal(effect(before), Read(chase));
        }
    }

    /// <summary>
    /// The first value is the direction of the sideways move: -1 for left, 1 for right and 0 for
    /// none. The flags after it follow the order of the Moves record, and each command is expected
    /// to cause a single move.
    /// </summary>
    public static TheoryData<GameFlowCommand, Moves> MoveCommands => new()
    {
        { GameFlowCommand.SwipeLeft, new Moves(-1, false, false, false, false, false) },
        { GameFlowCommand.SwipeRight, new Moves(1, false, false, false, false, false) },
        { GameFlowCommand.SwipeUp, new Moves(0, true, false, false, false, false) },
        { GameFlowCommand.SwipeDown, new Moves(0, false, true, false, false, false) },
        { GameFlowCommand.GrabPudge, new Moves(0, false, false, true, false, false) },
        { GameFlowCommand.TapLeft, new Moves(0, false, false, false, true, false) },
        { GameFlowCommand.TapRight, new Moves(0, false, false, false, false, true) },
    };

    /// <summary>A move command makes the player do its move, even with the player's own input locked, and changes no switch.</summary>
    [Theory]
    [MemberData(nameof(MoveCommands))]
    public void EachMoveCommandMakesThePlayerDoItsMove(GameFlowCommand command, Moves expected)
    {
        using var chase = Playing();
        var control = chase.Control;
        // Waits until the player is running in the middle of the track, so that an earlier jump or
        // sideways offset isn't taken for the command's effect.
        chase.StepUntil(() => control.GetCurrentState() is ChasePudgeMCState_Run && control.TangentialOffset == 0f, 100, "the player to run");
        // Input is locked on purpose: the move has to come from the command and get past the lock.
        var before = new Switches(true, false, false, false, true, false, true, false);
        Set(chase, before);

        CP_TutorialScreen.ProcessGameCommand([command]);

        float widest = 0f;
        bool jumped = false, slid = false, pounced = false, left = false, right = false;
        // A state or tap event may last only a few frames, so all of them are sampled after each
        // step and kept with |=. For the offset, the value farthest from the middle is kept with
        // its sign.
        for (int frame = 0; frame < 40; frame++)
        {
            chase.Host.Step();
            var state = control.GetCurrentState();
            jumped |= state is ChasePudgeMCState_Jump;
            slid |= state is ChasePudgeMCState_Slide;
            pounced |= state is ChasePudgeMCState_Pounce;
            left |= chase.Player.CheckEvent(ChasePudgeMC.eEvents.ke_ScreenTappedLeft);
            right |= chase.Player.CheckEvent(ChasePudgeMC.eEvents.ke_ScreenTappedRight);
            if (MathF.Abs(control.TangentialOffset) > MathF.Abs(widest))
                widest = control.TangentialOffset;
        }
        // An offset counts as a strafe only above 0.5, so a widest offset of -0.8 becomes -1 and
        // one of 0.3 becomes 0.
        Assert.Equal(expected, new Moves(MathF.Abs(widest) > 0.5f ? Math.Sign(widest) : 0, jumped, slid, pounced, left, right));
        // The lock must still be on after the move, which shows that the command didn't simply
        // unlock the input to get its way.
        Assert.Equal(before, Read(chase));
    }

    /// <summary>
    /// Writes each switch straight to the object that owns it, without going through a command. A
    /// new switch has to be added to the record, here and in Read, or the comparisons won't see it.
    /// </summary>
    private static void Set(ChaseHost chase, Switches s)
    {
        chase.Manager.IsTutorialLevel = s.Tutorial;
        chase.Pudge.IsNeededOffScreen = s.OffScreen;
        chase.Pudge.IsNeededNearMC = s.NearMC;
        CP_HUDData.Instance!.IsGameTimerVisible = s.TimerVisible;
        chase.Player.IsLockedInput = s.Locked;
        Tutorial.IsTapToRideActivated = s.TapToRide;
        Tutorial.IsRidingTimeActivated = s.RidingTime;
        chase.Pudge.StatusFlags.SetFlag(Pudge.eStatusFlags.ke_Uncatchable, s.Uncatchable);
    }

    /// <summary>
    /// The arguments are matched by position and are all bool, so a wrong order would compile and
    /// quietly compare the wrong switches. Keep it the same as in the Switches record.
    /// </summary>
    private static Switches Read(ChaseHost chase) => new(chase.Manager.IsTutorialLevel, chase.Pudge.IsNeededOffScreen, chase.Pudge.IsNeededNearMC,
        CP_HUDData.Instance!.IsGameTimerVisible, chase.Player.IsLockedInput, Tutorial.IsTapToRideActivated, Tutorial.IsRidingTimeActivated,
        chase.Pudge.StatusFlags.GetFlag(Pudge.eStatusFlags.ke_Uncatchable));

    [Fact]
    public void ResetBringsBackTheStartWindowTheMascotTheClockAndTheInput()
    {
        using var chase = Playing();
        var tutorial = Tutorial;
        // Opens a lesson through a volume first, so that Reset has a window to close before it
        // returns to the start window.
        tutorial.TriggerEnter(new SceneObject("Volume"), ChaseTutorial.StartRide);
        // The switches that Reset restores are all set to the opposite of their start value: the
        // clock is hidden, and the mascot, lock and tap-to-ride switches are on.
        Set(chase, new Switches(true, true, true, false, true, true, false, true));

        tutorial.Reset();

        Assert.True(tutorial.FindWindow(ChaseTutorial.StartWindow)!.IsOpenedOrOpening);
        Assert.False(Screen(ChaseTutorial.StartRide).SceneObject.ActiveSelf);
        // The riding time and the mascot's catchability are the commands' alone.
        Assert.Equal(new Switches(true, false, false, true, false, false, false, true), Read(chase));
    }

    // ----- volumes and the tap-to-ride window -----

    [Fact]
    public void AVolumeOpensItsWindowOnceUntilAnotherVolumeOpensOne()
    {
        using var chase = Playing();
        var tutorial = Tutorial;
        var screen = Screen(ChaseTutorial.GotHim);
        var first = new SceneObject("VolumeA");
        var second = new SceneObject("VolumeB");

        // Enters the volume and notes at once whether the window opened, then closes it and waits.
        // Without the wait, a window still closing from one call could be mistaken for an opened
        // one in the next.
        bool Opens(SceneObject volume)
        {
            tutorial.TriggerEnter(volume, ChaseTutorial.GotHim);
            bool opened = screen.IsOpenedOrOpening;
            screen.Next();
            chase.StepUntil(() => screen.IsClosed, 60, "the screen to close");
            return opened;
        }

        // The manager remembers the last volume that opened a window and refuses that one. So A
        // opens, A again is refused, B opens and takes its place, and A may open once more.
        Assert.True(Opens(first));
        Assert.False(Opens(first));
        Assert.True(Opens(second));
        Assert.True(Opens(first));
        Assert.Same(first, tutorial.LastGameObject);
        // Leaving the remembered volume clears the memory, which lets the same volume open its
        // window again without another one in between.
        tutorial.TriggerExit(first, ChaseTutorial.GotHim);
        Assert.Null(tutorial.LastGameObject);
        Assert.True(Opens(first));
    }

    /// <summary>The call-back note brings the mascot near; the first chance to pounce opens the tap-to-ride window once.</summary>
    [Fact]
    public void MovePudgeNearMCOpensTheTapToRideWindowOnceAtTheNextPounceChance()
    {
        using var chase = Playing();
        var tutorial = Tutorial;
        var screen = Screen(ChaseTutorial.TapToRide);
        // The track's own call-back volume would switch it on again.
        foreach (var volume in SceneObject.FindAllOfType<CP_TutorialEvent>())
            volume.SceneObject.SetActive(false);
        // The second command both calls the mascot near and switches tap-to-ride on; the first has
        // to release the mascot from its place off screen.
        CP_TutorialScreen.ProcessGameCommand([GameFlowCommand.CancelMovePudgeOutScreen, GameFlowCommand.MovePudgeNearMC]);
        Assert.True(tutorial.IsTapToRideActivated);

        chase.StepUntil(() => screen.IsOpenedOrOpening, 1500, "the tap-to-ride window");
        Assert.True(chase.Control.CanPounce());
        // Opening the window uses up the switch, and that is what keeps it from opening again
        // while the chance to pounce lasts.
        Assert.False(tutorial.IsTapToRideActivated);
        // The pause comes from the screen's own setting and the lock from its enter command, so
        // both together show that the window really opened as a lesson.
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(chase.Player.IsLockedInput);

        // Closed without a pounce: the chance stays open, the window does not come back.
        screen.Next();
        int opened = 0;
        // Counts changes from closed to open, not open frames. Starting from false means that a
        // window still open on the first frame would be counted too.
        bool wasOpen = false;
        for (int frame = 0; frame < 100; frame++)
        {
            chase.Host.Step();
            if (screen.IsOpenedOrOpening && !wasOpen)
                opened++;
            wasOpen = screen.IsOpenedOrOpening;
        }
        Assert.Equal(0, opened);
        // The chance to pounce must still be there at the end; otherwise the window might have
        // stayed away merely for lack of an occasion.
        Assert.True(chase.Control.CanPounce());
    }

    [Fact]
    public void WhileItsRidingTimeIsOffTheTutorialRideTimerHolds()
    {
        using var chase = Playing();
        var manager = chase.Manager;
        manager.IsRideTimerActive = true;
        ChasePudgeMCState_RidePudgeTests.PounceOnTheMascot(chase);
        chase.StepUntil(() => chase.Control.StatusFlags.GetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge), 120, "the ride");
        CP_TutorialScreen.ProcessGameCommand([GameFlowCommand.DisableRidingTime]);
        // The timer is switched on again after the command, so that the riding-time switch is the
        // one thing left that can hold it.
        manager.IsRideTimerActive = true;
        float left = manager.RideTimer.GetTimeLeft();
        chase.Host.Step(20);
        // The comparison is exact, since a timer that is held must not lose even one frame's worth
        // of time in 20 steps.
        Assert.Equal(left, manager.RideTimer.GetTimeLeft());

        CP_TutorialScreen.ProcessGameCommand([GameFlowCommand.ActivateRidingTime]);
        chase.Host.Step(20);
        Assert.True(manager.RideTimer.GetTimeLeft() < left);
    }

    // ----- the ends of the tutorial -----

    /// <summary>
    /// The tutorial's end command wins the run though the ride timer has not run out; the run then ends once, on the
    /// results screen, and neither a second command nor the end phases end or record it again.
    /// </summary>
    [Fact]
    public void EndTutorialWinsTheRunOnceBeforeTheRideTimerRunsOut()
    {
        using var chase = Playing();
        var manager = chase.Manager;
        var player = GameData.Instance.CurrentPlayerData;
        int games = player.NumberOfGamesSinceLastCard;
        // Sets the mascot and the clock as a lesson would leave them, so that the asserts below
        // can show EndTutorial putting both back.
        chase.Pudge.IsNeededOffScreen = true;
        CP_HUDData.Instance!.IsGameTimerVisible = false;

        Tutorial.EndTutorial();

        // No frame is stepped between the command and these asserts: the state, the win, the
        // unlocked stage and the count of games all change within the call itself.
        Assert.Equal(ChasePudgeGameManager.eState.ke_EndTransitionIn, manager.State);
        Assert.True(manager.Win);
        Assert.False(manager.RideTimer.IsDone());
        Assert.False(manager.IsTutorialLevel);
        Assert.True(GameData.Instance.CurrentRunData.Win);
        Assert.Equal(1, player.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);
        Assert.Equal(games + 1, player.NumberOfGamesSinceLastCard);
        Assert.False(chase.Pudge.IsNeededOffScreen);
        Assert.True(CP_HUDData.Instance.IsGameTimerVisible);
        Assert.Contains("EndTutorial\n", chase.Host.Texts());

        // Sends the same end through the command table while the run is already ending. The count
        // must stay at games + 1, so the run isn't recorded twice.
        CP_TutorialScreen.ProcessGameCommand([GameFlowCommand.EndTutorial]);
        chase.StepUntil(() => manager.State == ChasePudgeGameManager.eState.ke_EndGameScreens, 3000, "the end screens");
        chase.Host.Step(200);
        Assert.Equal(games + 1, player.NumberOfGamesSinceLastCard);
        Assert.True(manager.Win);
        // EndTutorial has cleared IsTutorialLevel, and the run closes with the ordinary tally
        // screen instead of the tutorial's completion screen.
        Assert.True(SceneObject.FindFirstOfType<CP_TallyScreen>()!.IsOpenedOrOpening);
        Assert.False(Screen(ChaseTutorial.Complete).IsOpenedOrOpening);
        chase.Host.AssertNoErrors();
    }

    /// <summary>Once the won ride has ended the tutorial run, its end command changes nothing: the completion screen still comes.</summary>
    [Fact]
    public void AfterTheWonRideTheEndCommandChangesNothing()
    {
        using var chase = ChaseHost.LoadAndEnterRun(0, development: true);
        chase.StepIntoPlay();
        var manager = chase.Manager;
        var player = GameData.Instance.CurrentPlayerData;
        int games = player.NumberOfGamesSinceLastCard;
        // These two switches end the run as a win without the ride being played, which leaves
        // IsTutorialLevel set, unlike an end through EndTutorial.
        manager.HackVictory = true;
        manager.HackEndGame = true;
        chase.StepUntil(() => manager.State == ChasePudgeGameManager.eState.ke_EndGameScreens, 600, "the end screens");
        Assert.Equal(games + 1, player.NumberOfGamesSinceLastCard);

        CP_TutorialScreen.ProcessGameCommand([GameFlowCommand.EndTutorial]);

        Assert.True(manager.IsTutorialLevel);
        Assert.Equal(ChasePudgeGameManager.eState.ke_EndGameScreens, manager.State);
        var complete = Screen(ChaseTutorial.Complete);
        int frames = chase.StepUntil(() => complete.IsOpenedOrOpening, 300, "the completion screen");
        // The command must neither hasten nor delay the completion screen, so the number of frames
        // until it opens is held to a narrow range around 146.
        Assert.InRange(frames, 140, 152);
        Assert.Equal(games + 1, player.NumberOfGamesSinceLastCard);
        // A tally screen that isn't in the scene counts as not opened, hence the fallback to
        // false.
        Assert.False(SceneObject.FindFirstOfType<CP_TallyScreen>()?.IsOpenedOrOpening ?? false);
        // The end screens saved the won tutorial.
        var saved = XmlSaveFile.Read<GameData>(EnginePaths.PersistentData + "/" + GameData.kSaveName, "test");
        Assert.NotNull(saved);
        Assert.Equal(1, saved.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);
    }

    /// <summary>A lost tutorial has no results screen and no completion: the tutorial is played again from its start.</summary>
    [Fact]
    public void ALostTutorialStartsAgain()
    {
        using var chase = Playing();
        // Keeps the lost run's manager so that the wait below can tell it from the new one by
        // reference; both are at stage 0 and look alike otherwise.
        var lost = chase.Manager;
        chase.Host.Step(100);

        lost.Fail();
        // A new instance alone isn't enough: it must be initialised, the game unpaused and the
        // loading screen gone before the state of the new run can be checked.
        chase.StepUntil(() => ChasePudgeGameManager.Instance is { IsInited: true } m && !ReferenceEquals(m, lost) && !GameFlowManager.IsPaused()
            && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 1500, "the tutorial to load again");

        var again = chase.Manager;
        Assert.Equal(0, again.DifficultyLevel);
        Assert.True(again.IsTutorialLevel);
        Assert.Equal(ChasePudgeGameManager.eState.ke_Start, again.State);
        Assert.True(Tutorial.FindWindow(ChaseTutorial.StartWindow)!.IsOpenedOrOpening);
        // Losing must not unlock stage 1, and the run data must be fresh, with Played still false.
        Assert.Equal(0, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.ChasePudge]);
        Assert.False(GameData.Instance.CurrentRunData.Played);
        // Steps the reloaded tutorial into play to prove that it can be started again and isn't
        // just loaded.
        chase.StepIntoPlay();
        chase.Host.AssertNoErrors();
    }
}
