using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>
/// Maps a mouse and keyboard onto the phone's input, pushing raw events to an <see cref="IInputSource"/>.
/// The left button is finger 0 (focus loss while pressed cancels it); arrow keys and WASD swipe finger 1 from
/// the centre; Space taps the centre, Q and E a quarter and three quarters across (finger 2); Z and X tilt.
/// Keys are also passed on as keys. Positions are pixels with the origin bottom-left, y up.
/// The backend calls the event methods as it polls, then <see cref="Advance"/> once per frame, all before
/// the input update.
/// </summary>
public sealed class DesktopInputMapping
{
    public const int MouseFinger = 0;
    public const int SwipeFinger = 1;
    public const int TapFinger = 2;
    public const float SwipeLength = 240f;
    public const int SwipeFrames = 6;

    /// <summary>Tilt change per second, toward a held direction and back to 0.</summary>
    public const float TiltRate = 2f;

    private readonly IInputSource _target;
    private readonly InputTimeline _timeline = new();
    private readonly HashSet<Key> _held = [];
    private readonly List<Key> _releasing = [];
    private bool _leftHeld;
    private Vector2 _mouse;
    private bool _mouseKnown;
    private float _tilt;

    public DesktopInputMapping(IInputSource target, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>The tilt t in [-1, 1]; the accelerometer reads (0, -t, -1).</summary>
    public float Tilt => _tilt;

    /// <summary>True while the left button is down (finger 0 is on the screen).</summary>
    public bool IsLeftButtonHeld => _leftHeld;

    public Vector2 Centre => new(ScreenWidth * 0.5f, ScreenHeight * 0.5f);

    /// <summary>A window position (origin top-left, y down) in input coordinates.</summary>
    public Vector2 FromWindow(float rawX, float rawY) => new(rawX, ScreenHeight - rawY);

    public void MouseMoved(Vector2 position)
    {
        if (_mouseKnown && position == _mouse)
            return;
        _mouse = position;
        _mouseKnown = true;
        _target.MouseMove(position);
        if (_leftHeld)
            _target.FingerMove(MouseFinger, position);
    }

    public void MouseButtonDown(MouseButton button, Vector2 position)
    {
        MouseMoved(position);
        if (button == MouseButton.Left)
        {
            if (_leftHeld)
                return;
            _leftHeld = true;
            _target.FingerDown(MouseFinger, position);
        }
        _target.MouseButtonDown(button);
    }

    public void MouseButtonUp(MouseButton button, Vector2 position)
    {
        MouseMoved(position);
        if (button == MouseButton.Left)
        {
            if (!_leftHeld)
                return;
            _leftHeld = false;
            _target.FingerUp(MouseFinger, position);
        }
        _target.MouseButtonUp(button);
    }

    public void MouseScrolled(Vector2 delta)
    {
        if (delta != Vector2.Zero)
            _target.MouseScroll(delta);
    }

    public void KeyDown(Key key)
    {
        if (!_held.Add(key))
            return;
        _target.KeyDown(key);
        switch (key)
        {
            case Key.UpArrow or Key.W: Swipe(new Vector2(0f, SwipeLength)); break;
            case Key.DownArrow or Key.S: Swipe(new Vector2(0f, -SwipeLength)); break;
            case Key.LeftArrow or Key.A: Swipe(new Vector2(-SwipeLength, 0f)); break;
            case Key.RightArrow or Key.D: Swipe(new Vector2(SwipeLength, 0f)); break;
            case Key.Space: Tap(Centre); break;
            case Key.Q: Tap(new Vector2(ScreenWidth * 0.25f, ScreenHeight * 0.5f)); break;
            case Key.E: Tap(new Vector2(ScreenWidth * 0.75f, ScreenHeight * 0.5f)); break;
            case Key.Backspace: _target.Text("\b"); break;
            case Key.Return or Key.KeypadEnter: _target.Text("\n"); break;
        }
    }

    public void KeyUp(Key key)
    {
        if (_held.Remove(key))
            _target.KeyUp(key);
    }

    /// <summary>Typed characters, passed on as text.</summary>
    public void TextTyped(string text)
    {
        if (!string.IsNullOrEmpty(text))
            _target.Text(text);
    }

    /// <summary>The window lost focus: a pressed left button cancels finger 0 and held keys are released.</summary>
    public void FocusLost()
    {
        if (_leftHeld)
        {
            _leftHeld = false;
            _target.FingerCancel(MouseFinger);
            _target.MouseButtonUp(MouseButton.Left);
        }
        _releasing.AddRange(_held);
        foreach (var key in _releasing)
            KeyUp(key);
        _releasing.Clear();
    }

    /// <summary>Once per frame, before the input update: plays this frame's step of the swipes and taps and moves the tilt.</summary>
    public void Advance(float unscaledDeltaTime)
    {
        _timeline.EmitDue(_target);

        float goal = _held.Contains(Key.X) ? 1f : _held.Contains(Key.Z) ? -1f : 0f;
        float tilt = EngineMath.MoveTowards(_tilt, goal, TiltRate * MathF.Max(0f, unscaledDeltaTime));
        if (tilt != _tilt)
        {
            _tilt = tilt;
            _target.SetAcceleration(new Vector3(0f, -tilt, -1f));
        }
    }

    private void Swipe(Vector2 offset) => _timeline.PlanSwipe(SwipeFinger, Centre, Centre + offset, SwipeFrames);

    private void Tap(Vector2 position) => _timeline.PlanTap(TapFinger, position);
}
