/*
 * Answers IWindowInput from state a test sets by hand. Mouse state, held keys and flags stay as
 * set until the test changes them, while each Next call removes the oldest entry of its queue. The
 * two are independent: queueing a press in Pressed does not put the key in Held.
 */
using Zeph.Engine.Desktop;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Desktop.Tests;

/// <summary>A window input the test drives: focus, mouse, held keys, pressed-key, pressed-button and typed-character queues.</summary>
internal sealed class ScriptedWindow : IWindowInput
{
    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseWheel { get; set; }

    public bool LeftDown { get; set; }

    public HashSet<Key> Held { get; } = [];

    public Queue<Key> Pressed { get; } = new();

    public Queue<int> Typed { get; } = new();

    public Queue<MouseButton> PressedButtons { get; } = new();

    public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && LeftDown;

    public bool IsKeyDown(Key key) => Held.Contains(key);

    /// <summary>
    /// Key.None marks an empty queue, as null and 0 do in the two methods below.
    /// </summary>
    public Key NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : Key.None;

    public MouseButton? NextMouseButtonPressed() => PressedButtons.Count > 0 ? PressedButtons.Dequeue() : null;

    public int NextCharacter() => Typed.Count > 0 ? Typed.Dequeue() : 0;
}
