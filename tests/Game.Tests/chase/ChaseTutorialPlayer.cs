using Zeph.Content;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// Plays the chase tutorial as a player would: answers each pausing lesson with its tap once the game waits on it, by
/// touch or with the desktop's keys (Space taps the centre, Q and E the left and right halves), keeps the ride's lean
/// near the centre with taps on the other side, and taps the completion screen's button; records the screens opened.
/// </summary>
internal sealed class ChaseTutorialPlayer
{
    /// <summary>Frames after the completion screen opens at which it is tapped (past its input freeze).</summary>
    public const int CompleteTapFrame = 40;

    // A lesson still waiting this many frames after an answer is answered again (and the answer counted).
    private const int RetryFrames = 40;

    // Frames between two balancing taps.
    private const int BalanceCooldown = 8;

    public static readonly Vector2 Centre = new(640f, 360f);
    public static readonly Vector2 LeftHalf = new(320f, 360f);
    public static readonly Vector2 RightHalf = new(960f, 360f);

    private readonly ChaseHost _fixture;
    private readonly DesktopInputMapping? _keys;
    private readonly HashSet<CP_TutorialScreen> _open = [];
    private Key? _heldKey;
    private int _waited;
    private int _cooldown;
    private int _completeOpenedAt = -1;
    private bool _falling;

    public ChaseTutorialPlayer(ChaseHost fixture, bool keyboard)
    {
        _fixture = fixture;
        if (keyboard)
            _keys = new DesktopInputMapping(fixture.Host.Context.GetModule<InputModule>()!, 1280, 720);
    }

    public List<string> Opened { get; } = [];

    public Dictionary<string, int> Answers { get; } = [];

    /// <summary>The ride timer's share left when each screen opened.</summary>
    public Dictionary<string, float> RideTimeAtOpen { get; } = [];

    public int Frames { get; private set; }

    public int Falls { get; private set; }

    public void PlayUntil(Func<bool> condition, int maxFrames, string what)
    {
        while (!condition())
        {
            Assert.True(Frames < maxFrames, "Timed out waiting for: " + what + "; " + this + "; errors: " + string.Join(" | ", _fixture.Host.Errors()));
            Step();
        }
    }

    public override string ToString() =>
        $"frames {Frames}, opened [{string.Join(", ", Opened)}], answers [{string.Join(", ", Answers.Select(static a => a.Key + ":" + a.Value))}], falls {Falls}";

    private static CP_TutorialManager? Tutorial() => CP_TutorialManager.IsValid() ? CP_TutorialManager.Instance : null;

    private void Step()
    {
        if (_heldKey is { } held)
        {
            _keys!.KeyUp(held);
            _heldKey = null;
        }
        if (_cooldown > 0)
            _cooldown--;
        var tutorial = Tutorial();
        if (tutorial is not null && !AnswerScreens(tutorial))
            Balance();
        _keys?.Advance((float)ChaseHost.FrameTime);
        _fixture.Host.Step();
        Frames++;
        tutorial = Tutorial();
        if (tutorial is not null)
            WatchScreens(tutorial);
    }

    private void WatchScreens(CP_TutorialManager tutorial)
    {
        foreach (var window in tutorial.WindowList)
        {
            if (window is not CP_TutorialScreen screen)
                continue;
            if (!screen.IsOpenedOrOpening)
            {
                _open.Remove(screen);
                continue;
            }
            if (!_open.Add(screen))
                continue;
            string name = screen.SceneObject.Name;
            Opened.Add(name);
            RideTimeAtOpen[name] = CP_HUDData.Instance!.RideTimerRatio;
            _waited = 0;
            if (name == ChaseTutorial.Complete)
                _completeOpenedAt = Frames;
        }
        bool falling = ChasePudgeGameManager.Instance?.GetMainCharacterControl()?.GetCurrentState() is ChasePudgeMCState_Fall;
        if (falling && !_falling)
            Falls++;
        _falling = falling;
    }

    // Answers a waiting lesson or the completion screen; true when it touched the screen.
    private bool AnswerScreens(CP_TutorialManager tutorial)
    {
        foreach (var window in tutorial.WindowList)
        {
            if (window is not CP_TutorialScreen screen || !screen.IsOpenedOrOpening)
                continue;
            string name = screen.SceneObject.Name;
            if (screen.PauseGame && GameFlowManager.IsPaused() && Place(screen.GestureType) is { } place)
            {
                if (_waited == 0 || _waited >= RetryFrames)
                {
                    Tap(place);
                    Answers[name] = Answers.GetValueOrDefault(name) + 1;
                    _waited = 0;
                }
                _waited++;
                return true;
            }
            if (name == ChaseTutorial.Complete && Frames - _completeOpenedAt == CompleteTapFrame)
            {
                var camera = tutorial.SceneObject.GetComponentInChildren<UiCamera>()!;
                var button = screen.SceneObject.GetComponentInChildren<UiButton>()!;
                Tap(camera.WorldToScreen(button.Transform.Position));
                return true;
            }
        }
        return false;
    }

    // While riding on its own, a tap on the other side whenever the lean state is two steps out.
    private void Balance()
    {
        if (_cooldown > 0 || ChasePudgeGameManager.Instance?.GetMainCharacterControl()?.GetCurrentState() is not ChasePudgeMCState_RidePudge ride)
            return;
        if (ride.RideTutorialState < ChasePudgeMCState_RidePudge.eRideTutorialState.ke_GoodJob || Math.Abs(ride.CurrentLeanState) < 1)
            return;
        Tap(ride.CurrentLeanState > 0 ? LeftHalf : RightHalf);
        _cooldown = BalanceCooldown;
    }

    private void Tap(Vector2 place)
    {
        if (_keys is null)
        {
            _fixture.Host.Input.Tap(place);
            return;
        }
        var key = place.X < Centre.X - 1f ? Key.Q : place.X > Centre.X + 1f ? Key.E : Key.Space;
        _keys.KeyDown(key);
        _heldKey = key;
    }

    private static Vector2? Place(GestureType gesture) => gesture switch
    {
        GestureType.TapOnScreen => Centre,
        GestureType.TapOnLeftScreen => LeftHalf,
        GestureType.TapOnRightScreen => RightHalf,
        _ => null,
    };
}
