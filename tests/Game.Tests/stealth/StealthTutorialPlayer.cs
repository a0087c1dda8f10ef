using Zeph.Content;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>
/// Plays the stealth tutorial as a player would: answers each pausing lesson with its swipe once the game waits on it,
/// by touch or with the desktop's keys (arrows swipe, Space taps the centre), taps the librarian's note, taps the
/// canister the canister lesson waits on, and taps the completion screen; records
/// the screens in the order they opened, the player's speed and stance when each opened, and its swipe answers.
/// </summary>
internal sealed class StealthTutorialPlayer
{
    /// <summary>Frames after a tap screen opens at which it is tapped (past its input freeze).</summary>
    public const int TapFrame = 40;

    private const float SwipeLength = 200f;
    private const int SwipeFrames = 3;

    // A lesson still waiting this many frames after an answer is answered again (and the answer counted).
    private const int RetryFrames = 40;

    private static readonly Vector2 Centre = new(640f, 360f);

    private readonly StealthHost fixture;
    private readonly DesktopInputMapping? _keys;
    private readonly HashSet<UIWindow> _open = [];
    private Key? _heldKey;
    private readonly Dictionary<string, int> _openedAt = [];
    private int _waited;

    public StealthTutorialPlayer(StealthHost fixture, bool keyboard = false)
    {
        this.fixture = fixture;
        if (keyboard)
            _keys = new DesktopInputMapping(fixture.Host.Context.GetModule<InputModule>()!, 1280, 720);
    }

    public List<string> Opened { get; } = [];

    public Dictionary<string, int> Answers { get; } = [];

    /// <summary>The player's speed and its state when each screen opened.</summary>
    public Dictionary<string, (HWMainCharacterControl.SpeedState Speed, State? State)> AtOpen { get; } = [];

    /// <summary>Frames each screen stayed open.</summary>
    public Dictionary<string, int> OpenFrames { get; } = [];

    public int Frames { get; private set; }

    /// <summary>How the run ended the first time it did (won or lost), or none.</summary>
    public bool? Won { get; private set; }

    public void PlayUntil(Func<bool> condition, int maxFrames, string what)
    {
        while (!condition())
        {
            Assert.True(Frames < maxFrames, "Timed out waiting for: " + what + "; " + this + "; errors: " + string.Join(" | ", fixture.Host.Errors()));
            Step();
        }
    }

    public override string ToString() =>
        $"frames {Frames}, opened [{string.Join(", ", Opened)}], answers [{string.Join(", ", Answers.Select(static a => a.Key + ":" + a.Value))}], "
        + $"player at x {HWGameManager.Instance?.MainCharacter?.Transform.Position.X:0.0}";

    public void Step()
    {
        if (_heldKey is { } held)
        {
            _keys!.KeyUp(held);
            _heldKey = null;
        }
        if (Tutorial() is { } before)
            Answer(before);
        _keys?.Advance((float)StealthHost.FrameTime);
        fixture.Step();
        Frames++;
        if (Tutorial() is { } after)
            Watch(after);
        if (Won is null && HWGameManager.Instance is { IsGameEnd: true } manager)
            Won = manager.IsMinigameSuccess;
    }

    private static HW_TutorialManager? Tutorial() => HW_TutorialManager.IsValid() ? HW_TutorialManager.Instance : null;

    private void Watch(HW_TutorialManager tutorial)
    {
        var control = HWGameManager.Instance?.MainCharacterControl;
        foreach (var window in tutorial.WindowList)
        {
            if (window is not HW_TutorialScreen screen)
                continue;
            string name = screen.SceneObject.Name;
            bool open = screen.IsOpenedOrOpening;
            if (open && _open.Add(screen))
            {
                Opened.Add(name);
                _openedAt[name] = Frames;
                if (control is not null)
                    AtOpen[name] = (control.CurrentSpeedState, control.GetCurrentState());
                _waited = 0;
            }
            else if (!open && _open.Remove(screen))
            {
                OpenFrames[name] = Frames - _openedAt[name];
            }
        }
    }

    private void Answer(HW_TutorialManager tutorial)
    {
        foreach (var window in tutorial.WindowList)
        {
            if (window is not HW_TutorialScreen screen || !screen.IsOpenedOrOpening)
                continue;
            string name = screen.SceneObject.Name;
            int open = Frames - _openedAt.GetValueOrDefault(name, Frames);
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
            else if (name == StealthTutorial.Canister && open == TapFrame && screen.CoinBox is { } canister)
            {
                var at = fixture.Manager.MainEngineCamera!.WorldToScreenPoint(canister._input!.Transform.Position);
                fixture.Host.Input.Tap(new Vector2(at.X, at.Y));
            }
            else if (open == TapFrame && name is StealthTutorial.Librarian or StealthTutorial.Complete)
            {
                TapCentre();
            }
        }
    }

    private void Swipe(GestureType gesture, Vector2 direction)
    {
        if (_keys is null)
        {
            fixture.Host.Input.Swipe(Centre, Centre + direction * SwipeLength, SwipeFrames);
            return;
        }
        Press(gesture switch
        {
            GestureType.SwipeLeft => Key.LeftArrow,
            GestureType.SwipeRight => Key.RightArrow,
            GestureType.SwipeUp => Key.UpArrow,
            _ => Key.DownArrow,
        });
    }

    private void TapCentre()
    {
        if (_keys is null)
            fixture.Host.Input.Tap(Centre);
        else
            Press(Key.Space);
    }

    private void Press(Key key)
    {
        _keys!.KeyDown(key);
        _heldKey = key;
    }

    private static Vector2? Direction(GestureType gesture) => gesture switch
    {
        GestureType.SwipeLeft => new Vector2(-1f, 0f),
        GestureType.SwipeRight => new Vector2(1f, 0f),
        GestureType.SwipeUp => new Vector2(0f, 1f),
        GestureType.SwipeDown => new Vector2(0f, -1f),
        _ => null,
    };
}
