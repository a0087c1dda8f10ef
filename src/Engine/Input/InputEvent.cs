/*
 * Holds one raw input action as a value that can be queued, ordered and replayed. The kind decides
 * how the shared fields are read: Id is a finger, key or button number, and Value carries a
 * position, a scroll or an acceleration. Channel puts the device group in the high 32 bits and the
 * id in the low 32, so finger 1 and key 1 never collide; text, acceleration, mouse moves and
 * scrolls share 0. SendTo turns the value back into the matching source call.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

internal enum InputEventKind
{
    FingerDown,
    FingerMove,
    FingerUp,
    FingerCancel,
    KeyDown,
    KeyUp,
    Text,
    Acceleration,
    MouseMove,
    MouseButtonDown,
    MouseButtonUp,
    MouseScroll,
}

/// <summary>One raw input event waiting for the input update.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Id, Vector3 Value, string? Text = null)
{
    /// <summary>Events of one finger, key or button keep their order; a deferred one holds back the later ones.</summary>
    public long Channel => Kind switch
    {
        InputEventKind.FingerDown or InputEventKind.FingerMove or InputEventKind.FingerUp or InputEventKind.FingerCancel
            => (1L << 32) | (uint)Id,
        InputEventKind.KeyDown or InputEventKind.KeyUp => (2L << 32) | (uint)Id,
        InputEventKind.MouseButtonDown or InputEventKind.MouseButtonUp => (3L << 32) | (uint)Id,
        _ => 0L,
    };

    /// <summary>Pushes the event to a source.</summary>
    public void SendTo(IInputSource target)
    {
        // Positions and scrolls drop Value's third component here; only the acceleration needs all
        // three.
        switch (Kind)
        {
            case InputEventKind.FingerDown: target.FingerDown(Id, Value); break;
            case InputEventKind.FingerMove: target.FingerMove(Id, Value); break;
            case InputEventKind.FingerUp: target.FingerUp(Id, Value); break;
            case InputEventKind.FingerCancel: target.FingerCancel(Id); break;
            case InputEventKind.KeyDown: target.KeyDown((Key)Id); break;
            case InputEventKind.KeyUp: target.KeyUp((Key)Id); break;
            case InputEventKind.Text: target.Text(Text ?? ""); break;
            case InputEventKind.Acceleration: target.SetAcceleration(Value); break;
            case InputEventKind.MouseMove: target.MouseMove(Value); break;
            case InputEventKind.MouseButtonDown: target.MouseButtonDown((MouseButton)Id); break;
            case InputEventKind.MouseButtonUp: target.MouseButtonUp((MouseButton)Id); break;
            case InputEventKind.MouseScroll: target.MouseScroll(Value); break;
        }
    }
}
