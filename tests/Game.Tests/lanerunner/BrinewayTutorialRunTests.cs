using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// A fresh save on the real lane-runner scene: the tutorial's lessons answered by touch or with the desktop's keys,
/// the tutorial's end, the reload on stage 1 and that run's results.
/// </summary>
public sealed class BrinewayTutorialRunTests(ITestOutputHelper output)
{
    // The tutorial's track at speed 5 with its pauses: well inside a minute and a half of frames.
    private const int MaxTutorialFrames = 90 * 50;

    // Stage 1: a 300 long zone at speed 7 against a 90 s clock, with room for the countdown and the braking.
    private const int MaxStageOneFrames = 90 * 50 + 1000;

    private static readonly string[] LessonOrder =
    [
        LaneRunnerTutorial.SwipeLeft, LaneRunnerTutorial.SwipeRight, LaneRunnerTutorial.Urchins, LaneRunnerTutorial.Timer,
        LaneRunnerTutorial.SwipeUp, LaneRunnerTutorial.SwipeDown, LaneRunnerTutorial.Complete,
    ];

    private static readonly string[] SwipeLessons =
        [LaneRunnerTutorial.SwipeLeft, LaneRunnerTutorial.SwipeRight, LaneRunnerTutorial.SwipeUp, LaneRunnerTutorial.SwipeDown];

    private static int UnlockedStage(GameData save) =>
        save.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway];

    // The test host has no bundle catalogue, so the scene's bundle check reports its bundles missing.
    private static List<string> UnexpectedErrors(LaneRunnerHost fixture) =>
        fixture.Host.Errors().Where(static e => !e.Contains("bundle", StringComparison.OrdinalIgnoreCase)).ToList();

    // By touch or with the desktop's keys; the completion screen tapped, or left to end by itself.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFreshSavePlaysTheTutorialGoesOnToStageOneAndEndsOnItsResults(bool keyboard, bool tapComplete)
    {
        var answer = keyboard ? TutorialPlayer.Answer.Keyboard : TutorialPlayer.Answer.Touch;
        using var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        string savePath = EnginePaths.PersistentData + "/" + GameData.kSaveName;
        var tutorialRun = fixture.Manager;
        Assert.True(tutorialRun.IsTutorialLevel);
        Assert.Equal(0, UnlockedStage(GameData.Instance));

        var player = new TutorialPlayer(fixture, answer, tapComplete);
        player.PlayUntil(static () => GameManager.SelectedDifficulty == 1, MaxTutorialFrames, "the tutorial's end");
        output.WriteLine(player.ToString());

        // Every lesson opened once, in the track's order, each swipe lesson answered by the first gesture made
        // while the game waited paused.
        Assert.Equal(LessonOrder, player.Opened);
        Assert.All(SwipeLessons, lesson => Assert.Equal(1, player.Answers[lesson]));
        // Left to lane 2, right back to lane 3: one lane per lesson.
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane3, player.LaneAtOpen[LaneRunnerTutorial.SwipeLeft]);
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane2, player.LaneAtOpen[LaneRunnerTutorial.SwipeRight]);
        Assert.Equal(BrinewayMCController.eLanes.ke_Lane3, player.LaneAtOpen[LaneRunnerTutorial.Urchins]);
        Assert.Equal(0, player.Hurts);
        Assert.Equal(0, player.UrchinHits);
        Assert.True(player.ObstaclesPassed >= 2, "the runner met no hurdle row: " + player);

        // The notes switched the HUD on; the completion screen stopped the track and ended the tutorial.
        var hud = BW_HUDData.Instance!;
        Assert.True(hud.IsUrchinGaugeVisible);
        Assert.True(hud.IsGameTimerVisible);
        Assert.True(hud.ClockStarted);
        Assert.True(tutorialRun.StopSpawningBlocks);
        var complete = BW_TutorialManager.Instance!.FindWindow(LaneRunnerTutorial.Complete)!;
        Assert.True(complete.IsClosedOrClosing);
        Assert.Equal(tapComplete ? TutorialPlayer.CompleteTapFrame : (int)(LaneRunnerTutorial.CompleteCloseTime * 50f),
            player.CompleteFrames, 2f);
        Assert.Equal(1, UnlockedStage(GameData.Instance));
        var saved = XmlSaveFile.Read<GameData>(savePath, "test");
        Assert.NotNull(saved);
        Assert.Equal(1, UnlockedStage(saved));

        // The scene is loaded again on stage 1, without the tutorial.
        fixture.StepUntil(() => BrinewayGameManager.Instance is { IsInited: true } m && !ReferenceEquals(m, tutorialRun)
            && !GameFlowManager.IsPaused() && SceneObject.FindFirstOfType<WidgetLoadingScreen>() is null, 1200, "stage 1 to load");
        var stageOne = fixture.Manager;
        Assert.Equal(1, GameManager.SelectedDifficulty);
        Assert.False(stageOne.IsTutorialLevel);
        Assert.False(BW_TutorialManager.IsValid());
        Assert.DoesNotContain(TrackGenerator.Instance!.PathElementsObjects,
            static block => block.SceneObject.Name.StartsWith("BWLR_Tut_", StringComparison.Ordinal));

        fixture.StepIntoPlay();
        // The tutorial's end silenced the sound effects for the change of scene; stage 1 plays with them back.
        Assert.True(AudioManager.Instance!.GetAudioGroup(GenericTutorialScreen.kSFXGroupPath)!.Volume > 0f);
        var result = new BrinewayBot(fixture).PlayToTheEnd(MaxStageOneFrames);
        output.WriteLine(result.ToString());
        Assert.Equal(BrinewayGameManager.GameState.EndScreen, stageOne.CurrentGameState);
        Assert.True(stageOne.IsGameEnd);
        fixture.StepThroughResults();
        Assert.Equal(CP_TallyScreen.State.FinalResult, SceneObject.FindFirstOfType<CP_TallyScreen>()!.CurrentState);

        Assert.DoesNotContain(fixture.Host.Log.Entries, static e => e.Level == LogLevel.Exception);
        Assert.Empty(UnexpectedErrors(fixture));
    }

    /// <summary>
    /// Places the jump and slide lessons: the move each forces must clear its row even if it started a little earlier
    /// or later, so the runner's box keeps a gap along the track to every hurt zone it could touch.
    /// </summary>
    [Fact]
    public void TheForcedJumpAndSlideClearTheirRowsWithRoomBeforeAndAfter()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(0);
        var player = new TutorialPlayer(fixture, TutorialPlayer.Answer.Touch, tapComplete: false);
        player.PlayUntil(() => fixture.Manager.IsGameEnd, MaxTutorialFrames, "the tutorial's last block");
        output.WriteLine(player.ToString());

        Assert.Equal(0, player.Hurts);
        Assert.Equal(2, player.ObstaclesPassed);
        Assert.True(player.SmallestHurtZoneGap >= TutorialPlayer.RequiredGap,
            $"the runner came within {player.SmallestHurtZoneGap:0.00} of a hurt zone");
    }
}

/// <summary>
/// Plays the tutorial as a player would: answers each pausing lesson with its gesture once the game waits on it,
/// by touch (as <see cref="BrinewayBot"/> swipes) or with the desktop's keys (arrows swipe, Space taps the centre),
/// and may end the completion screen with a tap; records the screens, the runner's lanes, hits and hurt-zone gaps.
/// </summary>
internal sealed class TutorialPlayer
{
    public enum Answer
    {
        Touch,
        Keyboard,
    }

    /// <summary>Frames after the completion screen opens at which it is tapped (past its input freeze).</summary>
    public const int CompleteTapFrame = 40;

    /// <summary>Gap, along the track, the runner's box must keep to every hurt zone it could run into.</summary>
    public const float RequiredGap = 0.3f;

    private const float SwipeLength = 200f;
    private const int SwipeFrames = 3;

    // A lesson still waiting this many frames after an answer is answered again (and the answer counted).
    private const int RetryFrames = 40;

    private static readonly Vector2 Centre = new(640f, 360f);

    private readonly LaneRunnerHost _fixture;
    private readonly Answer _answer;
    private readonly bool _tapComplete;
    private readonly DesktopInputMapping? _keys;
    private readonly HashSet<UIWindow> _open = [];
    private readonly HashSet<Collider> _zonesMet = [];
    private Key? _heldKey;
    private int _waited;
    private int _completeOpenedAt = -1;
    private int _completeClosedAt = -1;
    private State? _lastState;

    public TutorialPlayer(LaneRunnerHost fixture, Answer answer, bool tapComplete)
    {
        _fixture = fixture;
        _answer = answer;
        _tapComplete = tapComplete;
        if (answer == Answer.Keyboard)
            _keys = new DesktopInputMapping(fixture.Host.Context.GetModule<InputModule>()!, 1280, 720);
    }

    public List<string> Opened { get; } = [];

    public Dictionary<string, int> Answers { get; } = [];

    /// <summary>The runner's lane when each screen opened.</summary>
    public Dictionary<string, BrinewayMCController.eLanes> LaneAtOpen { get; } = [];

    public int Hurts { get; private set; }

    public int UrchinHits { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Hurt-zone rows the runner's lane met.</summary>
    public int ObstaclesPassed => _zonesMet.Count;

    public float SmallestHurtZoneGap { get; private set; } = float.PositiveInfinity;

    /// <summary>Frames the completion screen stayed open, or -1.</summary>
    public int CompleteFrames => _completeClosedAt < 0 ? -1 : _completeClosedAt - _completeOpenedAt;

    public void PlayUntil(Func<bool> condition, int maxFrames, string what)
    {
        while (!condition())
        {
            Assert.True(Frames < maxFrames, "Timed out waiting for: " + what + "; " + this + "; errors: " + string.Join(" | ", _fixture.Host.Errors()));
            Step();
        }
    }

    public override string ToString() =>
        $"frames {Frames}, opened [{string.Join(", ", Opened)}], answers [{string.Join(", ", Answers.Select(static a => a.Key + ":" + a.Value))}], "
        + $"hurts {Hurts}, urchins {UrchinHits}, rows {ObstaclesPassed}, gap {SmallestHurtZoneGap:0.00}, complete {CompleteFrames} frames";

    private void Step()
    {
        if (_heldKey is { } held)
        {
            _keys!.KeyUp(held);
            _heldKey = null;
        }
        var tutorial = Tutorial();
        if (tutorial is not null)
            AnswerScreens(tutorial);
        _keys?.Advance((float)LaneRunnerHost.FrameTime);
        _fixture.Host.Step();
        Frames++;
        tutorial = Tutorial();
        if (tutorial is not null)
            WatchScreens(tutorial);
        WatchRunner();
    }

    private static BW_TutorialManager? Tutorial() => BW_TutorialManager.IsValid() ? BW_TutorialManager.Instance : null;

    // Notes the screens that opened or closed in the last frame.
    private void WatchScreens(BW_TutorialManager tutorial)
    {
        var control = BrinewayGameManager.Instance?.GetMainCharacterControl();
        foreach (var window in tutorial.WindowList)
        {
            if (window is not BW_TutorialScreen screen)
                continue;
            string name = screen.SceneObject.Name;
            bool open = screen.IsOpenedOrOpening;
            if (open && _open.Add(screen))
            {
                Opened.Add(name);
                if (control is not null)
                    LaneAtOpen[name] = control.pe_CurrentLane;
                _waited = 0;
                if (name == LaneRunnerTutorial.Complete)
                    _completeOpenedAt = Frames;
            }
            else if (!open && _open.Remove(screen) && name == LaneRunnerTutorial.Complete)
            {
                _completeClosedAt = Frames;
            }
        }
    }

    private void AnswerScreens(BW_TutorialManager tutorial)
    {
        foreach (var window in tutorial.WindowList)
        {
            if (window is not BW_TutorialScreen screen || !screen.IsOpenedOrOpening)
                continue;
            string name = screen.SceneObject.Name;
            if (screen.PauseGame && GameFlowManager.IsPaused() && Direction(screen.GestureType) is { } direction)
            {
                if (_waited == 0 || _waited >= RetryFrames)
                {
                    Swipe(screen.GestureType, direction);
                    Answers[name] = Answers.GetValueOrDefault(name) + 1;
                    _waited = 0;
                }
                _waited++;
            }
            else if (name == LaneRunnerTutorial.Complete && _tapComplete && Frames - _completeOpenedAt == CompleteTapFrame)
            {
                Tap(tutorial, screen);
            }
        }
    }

    private void Swipe(GestureType gesture, Vector2 direction)
    {
        if (_keys is null)
        {
            _fixture.Host.Input.Swipe(Centre, Centre + direction * SwipeLength, SwipeFrames);
            return;
        }
        var key = gesture switch
        {
            GestureType.SwipeLeft => Key.LeftArrow,
            GestureType.SwipeRight => Key.RightArrow,
            GestureType.SwipeUp => Key.UpArrow,
            _ => Key.DownArrow,
        };
        _keys.KeyDown(key);
        _heldKey = key;
    }

    // By touch, on the screen's button; by keyboard, Space taps the centre, which the button covers.
    private void Tap(BW_TutorialManager tutorial, BW_TutorialScreen screen)
    {
        if (_keys is not null)
        {
            _keys.KeyDown(Key.Space);
            _heldKey = Key.Space;
            return;
        }
        var camera = tutorial.SceneObject.GetComponentInChildren<UiCamera>()!;
        var button = screen.SceneObject.GetComponentInChildren<UiButton>()!;
        _fixture.Host.Input.Tap(camera.WorldToScreen(button.Transform.Position));
    }

    private static Vector2? Direction(GestureType gesture) => gesture switch
    {
        GestureType.SwipeLeft => new Vector2(-1f, 0f),
        GestureType.SwipeRight => new Vector2(1f, 0f),
        GestureType.SwipeUp => new Vector2(0f, 1f),
        GestureType.SwipeDown => new Vector2(0f, -1f),
        _ => null,
    };

    private void WatchRunner()
    {
        var manager = BrinewayGameManager.Instance;
        var runner = manager?.GetMainCharacter();
        var state = manager?.GetMainCharacterControl()?.GetCurrentState();
        if (!ReferenceEquals(state, _lastState))
        {
            if (state is BrinewayMCState_Hurt)
                Hurts++;
            else if (state is BrinewayMCState_HitUrchin)
                UrchinHits++;
            _lastState = state;
        }
        if (runner?.Collider is not { } body || !body.IsAlive())
            return;
        var r = body.Bounds;
        foreach (var sender in SceneObject.FindAllOfType<Qelt_EventSenderTriggerZone>())
        {
            var zone = sender.SceneObject.GetComponent<BoxCollider>();
            if (zone is null || !zone.Enabled || !zone.SceneObject.ActiveInHierarchy)
                continue;
            var z = zone.Bounds;
            bool across = r.Min.X < z.Max.X && z.Min.X < r.Max.X;
            bool level = r.Min.Y < z.Max.Y && z.Min.Y < r.Max.Y;
            bool near = MathF.Abs(r.Center.Z - z.Center.Z) < 3f;
            if (!across || !near)
                continue;
            _zonesMet.Add(zone);
            if (!level)
                continue;
            // The tutorial's track runs straight along +Z: the gap along the track between the two boxes.
            float gap = MathF.Max(z.Min.Z - r.Max.Z, r.Min.Z - z.Max.Z);
            SmallestHurtZoneGap = MathF.Min(SmallestHurtZoneGap, gap);
        }
    }
}
