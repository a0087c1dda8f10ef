using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>
/// Scripted input for tests and bots. Every call takes effect at the next input update, and what it sets
/// (a finger down, a held key, the tilt) persists until changed. Events of one finger apply in the order
/// they were scripted: a tap or swipe starts once that finger's earlier gestures are over.
/// </summary>
public sealed class InputScript
{
    private readonly InputTimeline _timeline = new();

    /// <summary>True when nothing scripted is still waiting.</summary>
    public bool IsIdle => _timeline.IsEmpty;

    public void TouchDown(int fingerId, Vector2 position) => AddFinger(InputEventKind.FingerDown, fingerId, position);

    public void TouchMove(int fingerId, Vector2 position) => AddFinger(InputEventKind.FingerMove, fingerId, position);

    public void TouchUp(int fingerId, Vector2 position) => AddFinger(InputEventKind.FingerUp, fingerId, position);

    public void TouchCancel(int fingerId) => AddFinger(InputEventKind.FingerCancel, fingerId, Vector2.Zero);

    /// <summary>Down at the next input update, up at the one after.</summary>
    public void Tap(Vector2 position, int fingerId = 0) => _timeline.PlanTap(fingerId, position);

    /// <summary>
    /// Down at <paramref name="from"/>, then one move per frame for <paramref name="frames"/> frames, the last
    /// reaching <paramref name="to"/>, then the release at <paramref name="to"/> in the frame after.
    /// </summary>
    public void Swipe(Vector2 from, Vector2 to, int frames, int fingerId = 0) => _timeline.PlanSwipe(fingerId, from, to, frames);

    public void KeyDown(Key key) => AddKey(InputEventKind.KeyDown, key, 0);

    public void KeyUp(Key key) => AddKey(InputEventKind.KeyUp, key, 0);

    /// <summary>Down at the next input update, up at the one after.</summary>
    public void KeyPress(Key key)
    {
        int start = _timeline.LastStep(KeyChannel(key)) + 1;
        AddKey(InputEventKind.KeyDown, key, start);
        AddKey(InputEventKind.KeyUp, key, start + 1);
    }

    /// <summary>Text arriving at the next input update.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _timeline.Add(0, new InputEvent(InputEventKind.Text, 0, default, text));
    }

    /// <summary>The accelerometer reading from the next input update on; (0, 0, -1) at rest.</summary>
    public void SetAcceleration(Vector3 acceleration) => _timeline.Add(0, new InputEvent(InputEventKind.Acceleration, 0, acceleration));

    public void MouseMove(Vector2 position) => _timeline.Add(0, new InputEvent(InputEventKind.MouseMove, 0, position));

    public void MouseDown(MouseButton button) => AddButton(InputEventKind.MouseButtonDown, button);

    public void MouseUp(MouseButton button) => AddButton(InputEventKind.MouseButtonUp, button);

    public void MouseScroll(Vector2 delta) => _timeline.Add(0, new InputEvent(InputEventKind.MouseScroll, 0, delta));

    /// <summary>Drops everything still waiting (what is already applied stays).</summary>
    public void Clear() => _timeline.Clear();

    internal void EmitDue(IInputSource target) => _timeline.EmitDue(target);

    private static long KeyChannel(Key key) => new InputEvent(InputEventKind.KeyDown, (int)key, default).Channel;

    private void AddFinger(InputEventKind kind, int fingerId, Vector2 position)
    {
        int step = Math.Max(0, _timeline.LastStep(InputTimeline.FingerChannel(fingerId)));
        _timeline.Add(step, new InputEvent(kind, fingerId, position));
    }

    private void AddKey(InputEventKind kind, Key key, int step)
    {
        step = Math.Max(step, Math.Max(0, _timeline.LastStep(KeyChannel(key))));
        _timeline.Add(step, new InputEvent(kind, (int)key, default));
    }

    private void AddButton(InputEventKind kind, MouseButton button)
    {
        var e = new InputEvent(kind, (int)button, default);
        _timeline.Add(Math.Max(0, _timeline.LastStep(e.Channel)), e);
    }
}
