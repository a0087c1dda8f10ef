/*
 * Buffers raw input events and replays them in order, once per frame, into the state that
 * DeviceInput reads through Require. The push methods only append to a queue. InputUpdate lets the
 * script add its events, retires finished touches, clears the one-frame state, then passes carried
 * and new events to Apply. An event that Apply refuses is carried to the next frame along with the
 * later ones of its channel. Touch deltas and phases are settled last, after the whole queue was
 * applied. The constructor makes its instance the current one and Dispose withdraws it.
 */
using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>
/// Turns the raw events pushed since the last input update into this frame's touches, keys, mouse and
/// accelerometer state. A release never shares its press frame: it, and every later event of that finger,
/// key or button, waits for the next frame.
/// </summary>
public sealed class InputModule : EngineModule, IInputSource
{
    /// <summary>Two taps count as one series when the second begins this soon after the first ends.</summary>
    public const float MultiTapSeconds = 0.5f;

    /// <summary>... and this close to it, in pixels.</summary>
    public const float MultiTapDistance = 50f;

    private static readonly Vector3 s_atRest = new(0f, 0f, -1f);
    private static InputModule? s_current;

    private readonly List<InputEvent> _incoming = [];
    private readonly List<InputEvent> _working = [];
    /// <summary>
    /// Events put off to the next update, in push order; they are replayed ahead of newly pushed
    /// ones.
    /// </summary>
    private readonly List<InputEvent> _carried = [];
    private readonly HashSet<long> _deferredChannels = [];
    private readonly List<TouchState> _touches = [];
    /// <summary>
    /// Retired touch objects kept for reuse by BeginTouch.
    /// </summary>
    private readonly List<TouchState> _freeTouches = [];
    private readonly ButtonStates _keys = new(KeyCount);
    private readonly ButtonStates _mouseButtons = new(3);
    private readonly StringBuilder _text = new();
    private Vector3 _acceleration = s_atRest;
    private Vector2 _mousePosition;
    private Vector2 _scrollDelta;
    private string _inputString = "";
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the next touch cannot continue a
    /// series.
    /// </summary>
    private double _lastTapEndTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    public InputModule(EngineContext context) : base(context)
    {
        Script = new InputScript();
        s_current = this;
    }

    /// <summary>
    /// Key values index the state arrays directly, so the size is the highest value plus one, not
    /// the number of names.
    /// </summary>
    private static int KeyCount => (int)Enum.GetValues<Key>().Max() + 1;

    /// <summary>The scripted input of tests and bots, applied at each input update.</summary>
    public InputScript Script { get; }

    internal static InputModule Require() =>
        s_current ?? throw new InvalidOperationException("No engine context is running; create a host first.");

    internal int TouchCount => _touches.Count;

    internal Vector3 Acceleration => _acceleration;

    internal Vector2 MousePosition => _mousePosition;

    internal Vector2 ScrollDelta => _scrollDelta;

    internal string InputString => _inputString;

    internal ButtonStates Keys => _keys;

    internal ButtonStates MouseButtons => _mouseButtons;

    internal TouchPoint GetTouch(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {_touches.Count} touches this frame.");
        var t = _touches[index];
        return new TouchPoint(t.FingerId, t.Position, t.DeltaPosition, t.DeltaTime, t.Phase, t.TapCount);
    }

    /// <summary>Edges vanish for the rest of the frame; held keys and buttons read released until pressed again.</summary>
    internal void ResetAxes()
    {
        _keys.Reset();
        _mouseButtons.Reset();
        _scrollDelta = Vector2.Zero;
    }

    public void FingerDown(int fingerId, Vector2 position) => Push(new InputEvent(InputEventKind.FingerDown, fingerId, position));

    public void FingerMove(int fingerId, Vector2 position) => Push(new InputEvent(InputEventKind.FingerMove, fingerId, position));

    public void FingerUp(int fingerId, Vector2 position) => Push(new InputEvent(InputEventKind.FingerUp, fingerId, position));

    public void FingerCancel(int fingerId) => Push(new InputEvent(InputEventKind.FingerCancel, fingerId, default));

    public void KeyDown(Key key) => Push(new InputEvent(InputEventKind.KeyDown, (int)key, default));

    public void KeyUp(Key key) => Push(new InputEvent(InputEventKind.KeyUp, (int)key, default));

    public void Text(string text)
    {
        if (!string.IsNullOrEmpty(text))
            Push(new InputEvent(InputEventKind.Text, 0, default, text));
    }

    public void SetAcceleration(Vector3 acceleration) => Push(new InputEvent(InputEventKind.Acceleration, 0, acceleration));

    public void MouseMove(Vector2 position) => Push(new InputEvent(InputEventKind.MouseMove, 0, position));

    public void MouseButtonDown(MouseButton button) => Push(new InputEvent(InputEventKind.MouseButtonDown, (int)button, default));

    public void MouseButtonUp(MouseButton button) => Push(new InputEvent(InputEventKind.MouseButtonUp, (int)button, default));

    public void MouseScroll(Vector2 delta) => Push(new InputEvent(InputEventKind.MouseScroll, 0, delta));

    /// <summary>
    /// Only queues: no readable state changes until InputUpdate drains the list.
    /// </summary>
    private void Push(in InputEvent e) => _incoming.Add(e);

    protected internal override void InputUpdate()
    {
        int frame = Context.Time.FrameCount;
        double now = Context.Time.UnscaledTime;
        float delta = (float)Context.Time.UnscaledDelta;

        // Must run before the queue is drained: the script pushes into this module, so its due
        // events still count for this frame, behind those already waiting.
        Script.EmitDue(this);

        // Touches that ended or were cancelled last frame are gone now.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var touch = _touches[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
                _freeTouches.Add(touch);
            }
            else
            {
                // Marks where the frame starts, so the delta below covers all moves applied in
                // this update.
                touch.FramePosition = touch.Position;
            }
        }
        _keys.BeginFrame();
        _mouseButtons.BeginFrame();
        _scrollDelta = Vector2.Zero;
        _text.Clear();

        // Carried events go first because they are older; the other way round, a new press could
        // overtake the release still waiting for the same key.
        _working.AddRange(_carried);
        _working.AddRange(_incoming);
        _carried.Clear();
        _incoming.Clear();
        _deferredChannels.Clear();
        for (int i = 0; i < _working.Count; i++)
        {
            var e = _working[i];
            long channel = e.Channel;
            // Once one event of a channel is put off, its later ones follow unseen, which keeps
            // their order. With down, up, down of one key in a frame, the first down applies now,
            // the up next frame and the second down the frame after.
            if (channel != 0 && _deferredChannels.Contains(channel))
            {
                _carried.Add(e);
                continue;
            }
            // Only finger, key and button events can be refused, so channel 0 never enters the
            // deferred set.
            if (!Apply(e, frame, now))
            {
                _deferredChannels.Add(channel);
                _carried.Add(e);
            }
        }
        _working.Clear();

        for (int i = 0; i < _touches.Count; i++)
        {
            var touch = _touches[i];
            // A new touch keeps phase Began and a zero delta even if moves followed its press in
            // this frame. Pressed at x 10 and moved to 20, it reads position 20 with delta 0, and
            // next frame counts from 20.
            if (touch.BeganFrame == frame)
            {
                touch.DeltaPosition = Vector2.Zero;
                touch.DeltaTime = 0f;
                continue;
            }
            touch.DeltaPosition = touch.Position - touch.FramePosition;
            touch.DeltaTime = delta;
            // Compares net movement: a finger that went out and came back within the frame reads
            // Stationary.
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                touch.Phase = touch.Position == touch.FramePosition ? TouchPhase.Stationary : TouchPhase.Moved;
        }

        _inputString = _text.Length == 0 ? "" : _text.ToString();
    }

    /// <summary>Applies one event; false when it has to wait for the next frame.</summary>
    private bool Apply(in InputEvent e, int frame, double now)
    {
        switch (e.Kind)
        {
            case InputEventKind.FingerDown:
                return BeginTouch(e.Id, e.Value, frame, now);
            case InputEventKind.FingerMove:
            {
                // Moves of a finger that is not down are dropped, and a lifted one keeps its final
                // position.
                var touch = FindTouch(e.Id);
                if (touch is not null && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                    touch.Position = e.Value;
                return true;
            }
            case InputEventKind.FingerUp:
            case InputEventKind.FingerCancel:
                return EndTouch(e, frame, now);
            case InputEventKind.KeyDown:
                return _keys.Press(e.Id, frame);
            case InputEventKind.KeyUp:
                return _keys.Release(e.Id, frame);
            case InputEventKind.Text:
                _text.Append(e.Text);
                return true;
            case InputEventKind.Acceleration:
                _acceleration = e.Value;
                return true;
            case InputEventKind.MouseMove:
                _mousePosition = e.Value;
                return true;
            case InputEventKind.MouseButtonDown:
                return _mouseButtons.Press(e.Id, frame);
            case InputEventKind.MouseButtonUp:
                return _mouseButtons.Release(e.Id, frame);
            case InputEventKind.MouseScroll:
                _scrollDelta += (Vector2)e.Value;
                return true;
            default:
                return true;
        }
    }

    private bool BeginTouch(int fingerId, Vector2 position, int frame, double now)
    {
        var existing = FindTouch(fingerId);
        if (existing is not null)
        {
            // Lifted this frame: the new press starts next frame. Still down: a repeated press is a move.
            if (existing.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                return false;
            existing.Position = position;
            return true;
        }

        // Both limits are inclusive, and the distance runs from where the last tap lifted,
        // whichever finger made it. After a single tap ending at 1.0 s, a press at 1.4 s and 30
        // pixels away gets count 2; at 1.6 s it starts again at 1.
        bool series = now - _lastTapEndTime <= MultiTapSeconds && Vector2.Distance(position, _lastTapPosition) <= MultiTapDistance;
        var touch = _freeTouches.Count > 0 ? _freeTouches[^1] : new TouchState();
        if (_freeTouches.Count > 0)
            _freeTouches.RemoveAt(_freeTouches.Count - 1);
        // A reused object still holds its former touch's values, so every field is set again here.
        touch.FingerId = fingerId;
        touch.Position = position;
        touch.FramePosition = position;
        touch.DeltaPosition = Vector2.Zero;
        touch.DeltaTime = 0f;
        touch.Phase = TouchPhase.Began;
        touch.BeganFrame = frame;
        touch.BeganTime = now;
        touch.TapCount = series ? _lastTapCount + 1 : 1;
        _touches.Add(touch);
        return true;
    }

    private bool EndTouch(in InputEvent e, int frame, double now)
    {
        var touch = FindTouch(e.Id);
        // A release without a live touch counts as handled; refusing it would carry it from frame
        // to frame.
        if (touch is null || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            return true;
        // Waiting one frame lets readers see Began before the touch ends.
        if (touch.BeganFrame == frame)
            return false;
        if (e.Kind == InputEventKind.FingerCancel)
        {
            // A cancel brings no position, so the last one stays, and the tap record is left as it
            // was.
            touch.Phase = TouchPhase.Canceled;
            return true;
        }
        touch.Position = e.Value;
        touch.Phase = TouchPhase.Ended;
        // A touch held longer than 0.5 s is no tap and breaks the series.
        bool quick = now - touch.BeganTime <= MultiTapSeconds;
        if (quick)
        {
            _lastTapEndTime = now;
            _lastTapPosition = touch.Position;
            _lastTapCount = touch.TapCount;
        }
        else
        {
            _lastTapEndTime = double.NegativeInfinity;
        }
        return true;
    }

    /// <summary>
    /// Also finds touches that ended this frame, so callers check the phase. BeginTouch adds no
    /// second entry for a listed finger, so the first match is the only one.
    /// </summary>
    private TouchState? FindTouch(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
                return _touches[i];
        }
        return null;
    }

    public override void Dispose()
    {
        // Withdraws only itself, so disposing an older module leaves a newer current one in place.
        if (ReferenceEquals(s_current, this))
            s_current = null;
        base.Dispose();
    }

    /// <summary>
    /// A class, so that changes made through a looked-up reference reach the entry in the list.
    /// </summary>
    private sealed class TouchState
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 FramePosition;
        public Vector2 DeltaPosition;
        public float DeltaTime;
        public TouchPhase Phase;
        public int BeganFrame;
        public double BeganTime;
        public int TapCount;
    }
}
