/*
 * Runs the stage 0 tutorial on its real scene, from the trigger volume that opens a screen,
 * through the commands the screen runs, to their effect on the runner, the game manager and the
 * HUD data. Some tests read only the template's setup; others call TriggerEnter,
 * ProcessGameCommand, Reset or StartTutorial directly, and one lets the runner cross a real
 * volume. Run sets every switch, issues commands and reports all their effects as one value, which
 * the command tests compare whole. The last tests check the track's layout and the drawn position
 * of each screen.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// The lane-runner tutorial on the real scene at stage 0: its window manager and screens, the command table, the
/// trigger volumes and the screens' layout.
/// </summary>
public sealed class BW_TutorialTests
{
    /// <summary>
    /// The middle of the 1280 × 720 window that the layout test also assumes. Swipes start here.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>What the commands can change: the manager's, the HUD data's and the runner's.</summary>
    public readonly record struct CommandEffects(bool Tutorial, bool StopSpawning, bool Locked, bool UrchinGauge, bool Timer, bool Clock,
        int LanesMoved, bool Jumped, bool Slid);

    /// <summary>
    /// Steps past the countdown, for tests that need the runner moving. Tests that only read the
    /// template or the track do without it.
    /// </summary>
    private static LaneRunnerHost Playing()
    {
        var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        fixture.StepIntoPlay();
        return fixture;
    }

    private static BW_TutorialManager Tutorial => BW_TutorialManager.Instance!;

    /// <summary>
    /// An unknown name gives null here and fails where the caller first uses the screen.
    /// </summary>
    private static BW_TutorialScreen Screen(string name) => (BW_TutorialScreen)Tutorial.FindWindow(name)!;

    /// <summary>
    /// The finger travels 200 pixels from the centre along the direction, so (-1, 0) ends at x =
    /// 440.
    /// </summary>
    private static void Swipe(LaneRunnerHost fixture, Vector2 direction) => fixture.Host.Input.Swipe(Centre, Centre + direction * 200f, 3);

    // ----- the template -----

    public static TheoryData<string, bool, GestureType, BW_GameFlowCommand[], BW_GameFlowCommand[], BW_GameFlowCommand[]> Screens => new()
    {
        { LaneRunnerTutorial.SwipeLeft, true, GestureType.SwipeLeft, [BW_GameFlowCommand.LockInput], [BW_GameFlowCommand.SwipeLeft, BW_GameFlowCommand.UnlockInput], [] },
        { LaneRunnerTutorial.SwipeRight, true, GestureType.SwipeRight, [BW_GameFlowCommand.LockInput], [BW_GameFlowCommand.SwipeRight, BW_GameFlowCommand.UnlockInput], [] },
        { LaneRunnerTutorial.SwipeUp, true, GestureType.SwipeUp, [BW_GameFlowCommand.LockInput], [BW_GameFlowCommand.SwipeUp, BW_GameFlowCommand.UnlockInput], [] },
        { LaneRunnerTutorial.SwipeDown, true, GestureType.SwipeDown, [BW_GameFlowCommand.LockInput], [BW_GameFlowCommand.SwipeDown, BW_GameFlowCommand.UnlockInput], [] },
        { LaneRunnerTutorial.Urchins, false, GestureType.None, [BW_GameFlowCommand.ShowUrchinGauge], [], [] },
        { LaneRunnerTutorial.Timer, false, GestureType.None, [BW_GameFlowCommand.ShowTimer, BW_GameFlowCommand.StartTimer], [], [] },
        { LaneRunnerTutorial.Complete, false, GestureType.TapOnScreen, [BW_GameFlowCommand.TutorialComplete], [], [BW_GameFlowCommand.ConfirmTutorialExit] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EachScreenOfTheTemplateHasItsPauseGestureCommandsAndText(string name, bool pauses, GestureType gesture,
        BW_GameFlowCommand[] enter, BW_GameFlowCommand[] unpause, BW_GameFlowCommand[] exit)
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        var screen = Screen(name);

        Assert.Equal(pauses, screen.PauseGame);
        // The screens that pause the game are those that wait for their gesture: their display
        // time may not end the pause unless a test turns this flag off.
        Assert.Equal(pauses, screen.DisableTimerToUnpause);
        Assert.Equal(gesture, screen.GestureType);
        Assert.Equal(enter, screen._tutorialCommandsEnter);
        Assert.Equal(unpause, screen._tutorialCommandsOnUnpause);
        Assert.Equal(exit, screen._tutorialCommandsExit);
        Assert.True(screen.EnableTimerToClose);
        // Exactly one text with this prefix may sit under the screen; a second would make it
        // unclear which one is the lesson's.
        var text = Assert.Single(screen.SceneObject.GetComponentsInChildren<QeltLocalize>(includeInactive: true),
            static l => l.Key.StartsWith("Tut_BW_", StringComparison.Ordinal));
        // The key follows from the window's name: the leading BW_Tut_ is cut off and Tut_BW_ put
        // in front of the rest.
        Assert.Equal("Tut_BW_" + name["BW_Tut_".Length..], text.Key);
        // Only the completion screen can be ended by a button.
        Assert.Equal(name == LaneRunnerTutorial.Complete, screen.SceneObject.GetComponentInChildren<UiButton>(includeInactive: true) is not null);
    }

    [Fact]
    public void TheManagerIsItsOwnWindowManagerWithAnEmptyStartWindowAndTheStartCommands()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        var tutorial = Tutorial;

        Assert.True(BW_TutorialManager.IsValid());
        // The tutorial manager is a window manager too, but it must not take the place of the
        // HUD's manager as UIManager.Instance, through which the HUD and the pause menu are found.
        Assert.False(tutorial.IsTheSingleton);
        Assert.NotSame(tutorial, UIManager.Instance);
        Assert.IsType<GameUIManager>(UIManager.Instance);
        Assert.Equal(
            [BW_GameFlowCommand.StartTutorial, BW_GameFlowCommand.HideUrchinGauge, BW_GameFlowCommand.HideTimer],
            tutorial.TutorialCommandOnStart);
        var start = tutorial.FindWindow(LaneRunnerTutorial.StartWindow)!;
        Assert.True(start.IsOpenedOrOpening);
        // The start window is open but draws nothing, so the run begins with no panel on screen.
        Assert.Empty(start.SceneObject.GetComponentsInChildren<UiWidget>(includeInactive: true));
        // The order matters: the start window comes first and the screens follow in the order of
        // ScreenNames, which the Skip(1) below relies on.
        Assert.Equal(LaneRunnerTutorial.ScreenNames.Prepend(LaneRunnerTutorial.StartWindow), tutorial.WindowList.Select(static w => w.SceneObject.Name));
        Assert.All(tutorial.WindowList.Skip(1), static w => Assert.False(w.SceneObject.ActiveSelf));
        // The run start ran the start commands.
        Assert.True(fixture.Manager.IsTutorialLevel);
        Assert.False(BW_HUDData.Instance!.IsUrchinGaugeVisible);
        Assert.False(BW_HUDData.Instance.IsGameTimerVisible);
    }

    // ----- commands -----

    public static TheoryData<BW_GameFlowCommand, Func<CommandEffects, CommandEffects>> Commands => new()
    {
        { BW_GameFlowCommand.StartTutorial, static e => e with { Tutorial = true } },
        { BW_GameFlowCommand.TutorialComplete, static e => e with { StopSpawning = true } },
        { BW_GameFlowCommand.LockInput, static e => e with { Locked = true } },
        { BW_GameFlowCommand.UnlockInput, static e => e with { Locked = false } },
        { BW_GameFlowCommand.SwipeLeft, static e => e with { LanesMoved = -1 } },
        { BW_GameFlowCommand.SwipeRight, static e => e with { LanesMoved = 1 } },
        { BW_GameFlowCommand.SwipeUp, static e => e with { Jumped = true } },
        { BW_GameFlowCommand.SwipeDown, static e => e with { Slid = true } },
        { BW_GameFlowCommand.ClickOnUrchin, static e => e },
        { BW_GameFlowCommand.ShowUrchinGauge, static e => e with { UrchinGauge = true } },
        { BW_GameFlowCommand.HideUrchinGauge, static e => e with { UrchinGauge = false } },
        { BW_GameFlowCommand.ShowTimer, static e => e with { Timer = true } },
        { BW_GameFlowCommand.HideTimer, static e => e with { Timer = false } },
        { BW_GameFlowCommand.StartTimer, static e => e with { Clock = true } },
    };

    /// <summary>From every switch off and then every switch on, the command changes its own effect and nothing else.</summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandHasItsEffectAndNoOther(BW_GameFlowCommand command, Func<CommandEffects, CommandEffects> effect)
    {
        using var fixture = Playing();
        // Both starting states are needed: a command that sets a switch shows nothing when it is
        // already on, and one that clears a switch shows nothing when it is off.
        foreach (bool on in (bool[])[false, true])
        {
            // With every switch on, the input is locked as well, so the swipe commands have to
            // move the runner even then.
            var before = new CommandEffects(on, on, on, on, on, on, 0, false, false);
            // Records compare all their fields, so a side effect on a switch the command should
            // leave alone fails as well.
            Assert.Equal(effect(before), Run(fixture, before, [command]));
        }
    }

    [Fact]
    public void ClickOnUrchinDoesNothingAndTheNextCommandRuns()
    {
        using var fixture = Playing();
        var before = new CommandEffects(true, false, false, false, false, false, 0, false, false);

        // The command without effect stands first and in the middle, so a list that stopped at it
        // would lose the lock or the timer.
        var after = Run(fixture, before, [BW_GameFlowCommand.ClickOnUrchin, BW_GameFlowCommand.LockInput, BW_GameFlowCommand.ClickOnUrchin,
            BW_GameFlowCommand.ShowTimer]);

        Assert.Equal(before with { Locked = true, Timer = true }, after);
    }

    [Fact]
    public void TutorialCompleteStopsTheCaughtSound()
    {
        using var fixture = Playing();
        var sound = AudioManager.Instance!.GetAudioNode(BW_TutorialScreen.kGotHimSoundPath)!;
        sound.Play();
        fixture.Host.Step();
        // The sound has to be heard playing first, or its silence at the end would prove nothing.
        Assert.True(sound.IsPlaying());

        BW_TutorialScreen.ProcessGameCommand([BW_GameFlowCommand.TutorialComplete]);
        fixture.Host.Step();

        Assert.False(sound.IsPlaying());
        Assert.True(fixture.Manager.StopSpawningBlocks);
    }

    // Sets the switches, runs the commands, reads the switches at once, then watches the runner for 40 frames.
    private static CommandEffects Run(LaneRunnerHost fixture, CommandEffects before, BW_GameFlowCommand[] commands)
    {
        var manager = fixture.Manager;
        var hud = BW_HUDData.Instance!;
        var control = manager.GetMainCharacterControl()!;
        // A lane change, jump or slide still going on would be counted as the command's own, so
        // the switches are set only once the runner is plainly running.
        fixture.StepUntil(() => !control.IsChangingLane && control.GetCurrentState() is BrinewayMCState_Run, 100, "the runner to run");
        manager.IsTutorialLevel = before.Tutorial;
        manager.StopSpawningBlocks = before.StopSpawning;
        manager.IsLockedInput = before.Locked;
        hud.IsUrchinGaugeVisible = before.UrchinGauge;
        hud.IsGameTimerVisible = before.Timer;
        hud.ClockStarted = before.Clock;
        var lane = control.pe_CurrentLane;

        BW_TutorialScreen.ProcessGameCommand(commands);

        // The switches are read before the next frame, so the running game has had no chance to
        // change them. The runner's three fields are filled in after the frames below.
        var after = new CommandEffects(manager.IsTutorialLevel, manager.StopSpawningBlocks, manager.IsLockedInput, hud.IsUrchinGaugeVisible,
            hud.IsGameTimerVisible, hud.ClockStarted, 0, false, false);
        bool jumped = false, slid = false;
        // Jump and slide are passing states, so each frame is looked at and a single sighting is
        // enough. 40 frames are 0.8 s.
        for (int frame = 0; frame < 40; frame++)
        {
            fixture.Host.Step();
            jumped |= control.GetCurrentState() is BrinewayMCState_Jump;
            slid |= control.GetCurrentState() is BrinewayMCState_Slide;
        }
        // The difference of two lane values: from lane 3 to lane 2 gives -1, the sign used for a
        // left swipe.
        int moved = control.pe_CurrentLane - lane;
        // Back to the starting lane for the next case.
        if (moved != 0)
        {
            control.RequestLaneChange(-moved);
            fixture.StepUntil(() => control.pe_CurrentLane == lane && !control.IsChangingLane, 100, "the runner back on its lane");
        }
        return after with { LanesMoved = moved, Jumped = jumped, Slid = slid };
    }

    // ----- a swipe lesson -----

    /// <summary>
    /// The left lesson locks the runner's input, so a swipe the wrong way does nothing, and moves the runner one lane
    /// toward lane 1 when the player swipes left (or, with its display time enabled, when that time ends); then the
    /// player's own swipes move the runner again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLeftLessonMovesTheRunnerOneLaneTowardLaneOneThenGivesInputBack(bool byDisplayTime)
    {
        using var fixture = Playing();
        var control = fixture.Manager.GetMainCharacterControl()!;
        var screen = Screen(LaneRunnerTutorial.SwipeLeft);
        // Lets the display time end the pause in place of the gesture. 0.5 s is 25 frames.
        if (byDisplayTime)
        {
            screen.DisableTimerToUnpause = false;
            screen.TimeToShow = 0.5f;
        }
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane3, control.pe_CurrentLane);

        // Called directly with a new object as the volume, so the test need not wait for the
        // runner to reach the real one. Pause and lock take effect in the same call.
        Tutorial.TriggerEnter(new SceneObject("Volume"), LaneRunnerTutorial.SwipeLeft);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(fixture.Manager.IsLockedInput);
        Assert.False(BW_HUDData.Instance!.IsPauseEnabled);

        // A swipe to the right is the wrong gesture for this lesson.
        Swipe(fixture, new Vector2(1f, 0f));
        fixture.Host.Step(10);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(screen.IsOpenedOrOpening);
        // The target lane is checked, not only the current one, because a lane change asked for
        // during the pause would show there first.
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane3, control.pe_TargetLane);

        if (!byDisplayTime)
            Swipe(fixture, new Vector2(-1f, 0f));
        // The limit of 60 frames covers both ways out: the left swipe just sent, or the end of the
        // display time.
        int frames = fixture.StepUntil(static () => !GameFlowManager.IsPaused(), 60, "the lesson to let the run go on");
        // The 10 frames stepped after the wrong swipe belong to the display time as well, so the
        // sum should lie near 25.
        if (byDisplayTime)
            Assert.InRange(frames + 10, 24, 28);
        // The unlock is among the commands run when the pause ends, so input is free as soon as
        // the run goes on, before the screen has closed.
        Assert.False(fixture.Manager.IsLockedInput);
        fixture.StepUntil(() => control.pe_CurrentLane == BrinewayMCController.eLanes.ke_Lane2 && !control.IsChangingLane, 100, "lane 2");
        fixture.StepUntil(() => screen.IsClosed, 200, "the lesson to close");
        // The extra frames would show a second lane change if the lesson's swipe were applied
        // twice.
        fixture.Host.Step(20);
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane2, control.pe_CurrentLane);
        Assert.True(BW_HUDData.Instance.IsPauseEnabled);

        // The player's own swipe, with no lesson open, shows that input really is back: lane 2 to
        // lane 1.
        Swipe(fixture, new Vector2(-1f, 0f));
        fixture.StepUntil(() => control.pe_CurrentLane == BrinewayMCController.eLanes.ke_Lane1 && !control.IsChangingLane, 100, "lane 1");
    }

    // ----- volumes -----

    [Fact]
    public void AVolumeOpensItsWindowOnceAndASecondVolumeNamingTheSameWindowOpensItAgain()
    {
        using var fixture = Playing();
        var tutorial = Tutorial;
        var hud = BW_HUDData.Instance!;
        var screen = Screen(LaneRunnerTutorial.Urchins);
        var first = new SceneObject("VolumeA");
        var second = new SceneObject("VolumeB");

        // Enters the volume and tells whether the screen opened. The gauge is hidden first because
        // the screen's enter command shows it, so it tells whether the commands ran together with
        // the opening. The screen is closed again so that the next call starts from the same
        // state.
        bool Opens(SceneObject volume)
        {
            hud.IsUrchinGaugeVisible = false;
            tutorial.TriggerEnter(volume, LaneRunnerTutorial.Urchins);
            bool opened = screen.IsOpenedOrOpening;
            Assert.Equal(opened, hud.IsUrchinGaugeVisible);
            screen.Next();
            fixture.StepUntil(() => screen.IsClosed, 60, "the screen to close");
            return opened;
        }

        Assert.True(Opens(first));
        Assert.Same(first, tutorial.LastGameObject);
        // The manager remembers the last volume and ignores it when it is entered again.
        Assert.False(Opens(first));
        // A different volume is not ignored, although it names the same window, and it takes the
        // first one's place as the remembered volume.
        Assert.True(Opens(second));
        Assert.Same(second, tutorial.LastGameObject);
        // A reset keeps the spent volume.
        tutorial.Reset();
        Assert.False(Opens(second));
        // Only the latest volume is remembered, so the first one works again after the second.
        Assert.True(Opens(first));
        // Leaving the last volume forgets it and hides its window.
        tutorial.TriggerEnter(second, LaneRunnerTutorial.Urchins);
        // The volume left has to be the remembered one, which the entry just above makes sure of.
        // With nothing remembered, the same volume can open its window again.
        tutorial.TriggerExit(second, LaneRunnerTutorial.Urchins);
        Assert.Null(tutorial.LastGameObject);
        Assert.True(screen.IsClosedOrClosing);
        Assert.True(Opens(second));
    }

    /// <summary>
    /// Another body crossing a volume opens nothing; the runner's body does, once, even when its other collider
    /// (the slide capsule) enters the volume afterwards.
    /// </summary>
    [Fact]
    public void OnlyTheRunnersBodyOpensAVolumeAndOnlyOnce()
    {
        using var fixture = Playing();
        var runner = fixture.Runner;
        var hud = BW_HUDData.Instance!;
        var screen = Screen(LaneRunnerTutorial.Urchins);
        // The box reaches 2 units up and down from its centre and 1.5 forward and back, so it
        // spans heights 0 to 4 above the runner's position and lies 3.5 to 6.5 units ahead.
        var centre = runner.GetPosition() + new Vector3(0f, 2f, 5f);
        var volume = new SceneObject("TestVolume") { Layer = GameLayers.Trigger };
        volume.Transform.Position = centre;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(14f, 4f, 3f);
        // StateName is the window that the volume opens when the runner enters it.
        volume.AddComponent<BW_TutorialEvent>().StateName = LaneRunnerTutorial.Urchins;

        // The crate stands in the middle of the volume on the Character layer. A kinematic body
        // without gravity stays where it is put, so it goes on overlapping the volume.
        var crate = new SceneObject("Crate") { Layer = GameLayers.Character };
        crate.Transform.Position = centre;
        var body = crate.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var probe = crate.AddComponent<TriggerProbe>();
        fixture.Host.Step(3);
        // Proves that the crate really touched the volume; otherwise a closed screen might only
        // mean that no contact took place.
        Assert.True(probe.Entered > 0);
        Assert.False(screen.IsOpenedOrOpening);
        // Switched off before the runner arrives, since it stands in the runner's way.
        crate.SetActive(false);

        // Hidden so that the enter command's effect can be seen when the runner arrives.
        hud.IsUrchinGaugeVisible = false;
        fixture.StepUntil(() => screen.IsOpenedOrOpening, 200, "the runner to reach the volume");
        Assert.True(hud.IsUrchinGaugeVisible);
        Assert.Same(volume, Tutorial.LastGameObject);

        // Hidden a second time: if the slide capsule counted as a new entry, the screen's command
        // would show the gauge again.
        hud.IsUrchinGaugeVisible = false;
        // Sliding swaps the runner's collider, which can bring a fresh trigger contact from the
        // same body while it is at the volume.
        runner.EventReceiver!.SendEvent(BrinewayMCEventList.eEvents.ke_Slide);
        fixture.StepUntil(() => runner.CurrentColliderType == BrinewayMC.ColliderType.Slide, 20, "the slide capsule");
        fixture.Host.Step(3);
        Assert.False(hud.IsUrchinGaugeVisible);
    }

    /// <summary>
    /// Counts trigger contacts on the object it is added to, so a test can tell that a contact
    /// happened.
    /// </summary>
    private sealed class TriggerProbe : Behaviour
    {
        public int Entered { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    // ----- reset and start -----

    [Fact]
    public void ResetShowsTheStartWindowAtOnceAndDeactivatesTheOthersWithoutClosingThem()
    {
        using var fixture = Playing();
        var tutorial = Tutorial;
        var complete = Screen(LaneRunnerTutorial.Complete);
        var start = tutorial.FindWindow(LaneRunnerTutorial.StartWindow)!;
        // The completion screen is the telling case, because its exit command leaves the tutorial:
        // closing it during the reset would have visible results.
        tutorial.TriggerEnter(new SceneObject("Volume"), LaneRunnerTutorial.Complete);
        fixture.Host.Step(2);
        Assert.True(complete.IsOpenedOrOpening);
        Assert.False(start.SceneObject.ActiveSelf);
        // Locked by hand, to see that Reset gives the input back.
        fixture.Manager.IsLockedInput = true;

        tutorial.Reset();

        // Read with no step after Reset, so the start window has to be open at once and the others
        // off without a closing animation.
        Assert.True(start.IsOpenedOrOpening);
        Assert.True(start.SceneObject.ActiveSelf);
        Assert.True(complete.IsClosed);
        Assert.All(tutorial.WindowList.Where(w => !ReferenceEquals(w, start)), static w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.False(fixture.Manager.IsLockedInput);
        // The completion screen was not closed: its exit never ends the tutorial.
        fixture.Host.Step((int)(LaneRunnerTutorial.CompleteCloseTime * 50f) + 50);
        // Leaving the tutorial would show as a changed difficulty, a loading screen or a new game
        // manager. None of these may appear.
        Assert.Equal(0, GameManager.SelectedDifficulty);
        Assert.Null(SceneObject.FindFirstOfType<WidgetLoadingScreen>());
        Assert.Same(fixture.Manager, BrinewayGameManager.Instance);
    }

    [Fact]
    public void StartTutorialResetsThenRunsTheStartCommands()
    {
        using var fixture = Playing();
        var hud = BW_HUDData.Instance!;
        // The four switches are set to the opposite of what they should be afterwards, so each
        // check below needs a real change.
        fixture.Manager.IsTutorialLevel = false;
        fixture.Manager.IsLockedInput = true;
        hud.IsUrchinGaugeVisible = true;
        hud.IsGameTimerVisible = true;
        // Opens a lesson so that the reset has a screen to take away. Its enter command shows the
        // timer as well, which the start commands have to hide again.
        Tutorial.TriggerEnter(new SceneObject("Volume"), LaneRunnerTutorial.Timer);

        Tutorial.StartTutorial();

        Assert.True(fixture.Manager.IsTutorialLevel);
        // The lock is cleared by the reset, since none of the three start commands unlocks input.
        Assert.False(fixture.Manager.IsLockedInput);
        Assert.False(hud.IsUrchinGaugeVisible);
        Assert.False(hud.IsGameTimerVisible);
        Assert.False(Screen(LaneRunnerTutorial.Timer).SceneObject.ActiveSelf);
    }

    // ----- the track -----

    [Fact]
    public void TheTutorialTrackIsShortWithCoinsOnlyAndItsVolumesComeInLessonOrder()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        var manager = fixture.Manager;
        var blocks = TrackGenerator.Instance!.PathElementsObjects;
        Assert.InRange(LaneRunnerBlocks.TutorialStartPaths.Count, 2, 10);
        Assert.Equal(LaneRunnerBlocks.TutorialStartPaths.Count, blocks.Count);
        var row = BrineGameManager_Data.GetLevelData(0)!;
        // Length divided by top speed is the shortest running time in seconds. It has to stay
        // under 80% of the stage's time, so with 100 s on the clock the track would have to take
        // less than 80 s.
        Assert.True(manager.GetFirstBlocksSplineLength() / row.MainCharacterTopSpeed < 0.8f * row.GameTime);

        foreach (var block in blocks)
        {
            var loader = block.SceneObject.GetComponent<BWPatternLoader>();
            // Blocks without a pattern loader place no patterns and are passed over; the rest may
            // offer coin patterns only.
            if (loader is not null)
                Assert.Equal(LaneRunnerTutorialBlocks.CoinPatternTypes, loader._supportedPatternTypes);
        }
        Assert.DoesNotContain(SceneObject.FindAllOfType<BWUrchin>(), static u => u.SceneObject.ActiveInHierarchy);

        // The track runs toward growing Z, so sorting by Z gives the order in which the runner
        // meets the volumes.
        var volumes = SceneObject.FindAllOfType<BW_TutorialEvent>().OrderBy(static v => v.Transform.Position.Z).Select(static v => v.StateName);
        Assert.Equal(
            [LaneRunnerTutorial.SwipeLeft, LaneRunnerTutorial.SwipeRight, LaneRunnerTutorial.Urchins, LaneRunnerTutorial.Timer,
                LaneRunnerTutorial.SwipeUp, LaneRunnerTutorial.SwipeDown, LaneRunnerTutorial.Complete],
            volumes);
        // The completion volume lies before the last block, on which the tutorial run ends.
        var complete = SceneObject.FindAllOfType<BW_TutorialEvent>().Single(static v => v.StateName == LaneRunnerTutorial.Complete);
        Assert.True(complete.Transform.Position.Z < blocks[^1].Transform.Position.Z);
    }

    // ----- layout -----

    /// <summary>
    /// Open, each screen's panel lies inside a 1280 × 720 window, draws over the HUD without covering any of it (all
    /// of its parts shown), shows the English text inside the panel, and the swipe lessons' arrow points the way of
    /// their gesture.
    /// </summary>
    [Theory]
    [InlineData(LaneRunnerTutorial.SwipeLeft, -1f, 0f)]
    [InlineData(LaneRunnerTutorial.SwipeRight, 1f, 0f)]
    [InlineData(LaneRunnerTutorial.SwipeUp, 0f, 1f)]
    [InlineData(LaneRunnerTutorial.SwipeDown, 0f, -1f)]
    [InlineData(LaneRunnerTutorial.Urchins, 0f, 0f)]
    [InlineData(LaneRunnerTutorial.Timer, 0f, 0f)]
    [InlineData(LaneRunnerTutorial.Complete, 0f, 0f)]
    public void AnOpenScreenIsAReadablePanelOverTheHud(string name, float arrowX, float arrowY)
    {
        using var fixture = Playing();
        var screen = Screen(name);
        Tutorial.TriggerEnter(new SceneObject("Volume"), name);
        var data = BW_HUDData.Instance!;
        // Set after the screen has opened, because the tutorial hides the gauge and the timer.
        // With three urchins the HUD takes up all the room it can, which is the hardest case for
        // the overlap check.
        data.IsUrchinGaugeVisible = true;
        data.IsGameTimerVisible = true;
        data.UrchinCount = 3;
        // 15 frames give the opening time to finish, so that the corners measured are the final
        // ones.
        fixture.Host.Step(15);
        Assert.True(screen.IsOpened);
        // Refreshes the list of drawn items, so the loop below reads the screen as it stands now.
        UiDrawList.Rebuild();

        var hud = GameUIManager.Instance!.FindWindow(UIManager.kHUDWindow)!.Transform;
        var mine = new List<UiDrawItem>();
        var hudItems = new List<UiDrawItem>();
        // Sorts the items by the window they hang under. What belongs to neither the screen nor
        // the HUD is left out.
        for (int i = 0; i < UiDrawList.Count; i++)
        {
            var item = UiDrawList.Items[i];
            if (item.Widget.Transform.IsChildOf(screen.Transform))
                mine.Add(item);
            else if (item.Widget.Transform.IsChildOf(hud))
                hudItems.Add(item);
        }
        // With no HUD items the overlap check below would pass without having compared anything.
        Assert.NotEmpty(hudItems);
        // Higher orders are drawn later, so each item of the screen must lie above the HUD's
        // highest one.
        int lastHud = hudItems.Max(static i => i.Order);
        Assert.All(mine, item => Assert.True(item.Order > lastHud, item.Widget.SceneObject.Name + " is drawn under the HUD"));

        var panel = Rect(mine.Where(static i => i.Widget.SceneObject.Name == "Background"));
        Assert.True(panel.XMin >= 0f && panel.XMax <= 1280f && panel.YMin >= 0f && panel.YMax <= 720f, "panel " + panel);
        Assert.All(hudItems, item =>
        {
            var box = Rect([item]);
            // The panel must leave the HUD readable, so drawing on top is not enough; the two may
            // not share any area.
            Assert.False(box.Overlaps(panel), "the panel " + panel + " covers the HUD's " + item.Widget.SceneObject.Name + " " + box);
        });
        // Text is drawn as one item per line. Effect items are left out so that only the lines
        // themselves are joined and measured.
        var lines = mine.Where(static i => i.Kind == UiDrawKind.Text && !i.IsEffect && i.Widget.SceneObject.Name == "Text").ToList();
        string english = QeltLocalization.Instance.GetValue(LaneRunnerTutorial.TextKey(name));
        // A value equal to its key would be no readable text, and comparing the drawn lines with
        // it would prove nothing.
        Assert.NotEqual(LaneRunnerTutorial.TextKey(name), english);
        // Wrapping breaks the text at spaces, so joining the trimmed lines with one space has to
        // give back the whole text.
        Assert.Equal(english, string.Join(" ", lines.Select(static l => l.Text!.Trim())));
        Assert.All(lines, line =>
        {
            var box = Rect([line]);
            Assert.True(box.XMin >= panel.XMin && box.XMax <= panel.XMax && box.YMin >= panel.YMin && box.YMax <= panel.YMax,
                "line " + box + " outside the panel " + panel);
        });

        // Only the four swipe lessons pass a direction. For the other screens both values are zero
        // and no arrow is looked for.
        if (arrowX != 0f || arrowY != 0f)
        {
            var arrow = mine.Single(static i => i.Widget.SceneObject.Name == "Arrow");
            // The edge from corner 0 to corner 3 is taken as the way the arrow points. The corners
            // are screen positions, so the widget's rotation is included; the upward lesson should
            // give (0, 1).
            var pointing = (arrow.ScreenCorners[3] - arrow.ScreenCorners[0]).Normalized;
            Assert.Equal(arrowX, pointing.X, 3);
            Assert.Equal(arrowY, pointing.Y, 3);
        }
        if (name == LaneRunnerTutorial.Complete)
        {
            // The button covers the screen centre, where the desktop's Space taps.
            var button = Rect(mine.Where(static i => i.Widget.SceneObject.Name == "NextButtonBackground"));
            Assert.True(button.Contains(Centre), "button " + button);
        }
    }

    // The screen rectangle around the items' corners (a sliced sprite draws several quads).
    private static Rect Rect(IEnumerable<UiDrawItem> items)
    {
        // Starts with the limits turned inside out, so the first corner sets all four of them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var item in items)
        {
            foreach (var c in item.ScreenCorners)
            {
                x0 = MathF.Min(x0, c.X);
                x1 = MathF.Max(x1, c.X);
                y0 = MathF.Min(y0, c.Y);
                y1 = MathF.Max(y1, c.Y);
            }
        }
        // Without items the limits stay inside out and x0 is greater than x1, so a name that
        // matches nothing fails here with a clear message.
        Assert.True(x0 <= x1, "nothing drawn");
        // The type is written in full because the simple name would refer to this method.
        return Zeph.Engine.Mathematics.Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
