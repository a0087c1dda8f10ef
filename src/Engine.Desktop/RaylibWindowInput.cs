/*
 * Answers the engine's input queries from the window library, translating keys and mouse buttons
 * through lookup maps and a switch. Key and character presses are taken one per call from the
 * library's queues. Mouse presses come from the display's events instead: they are collected in
 * batches into a list and handed out one per call until null. The key maps and the press source
 * are static, so instances share them, while the list and its read position belong to the
 * instance.
 */
using Raylib_cs;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using MouseButton = Zeph.Engine.Input.MouseButton;

namespace Zeph.Engine.Desktop;

/// <summary>Reads the window library's input state (polled when the previous frame was swapped).</summary>
internal sealed class RaylibWindowInput : IWindowInput
{
    private static readonly Dictionary<KeyboardKey, Key> s_fromCode = BuildFromCode();
    private static readonly Dictionary<Key, KeyboardKey> s_toCode = BuildToCode();

    // The library polls button states only; the display's own events also show a press released before the poll.
    private static readonly Lazy<X11ButtonPresses?> s_buttonPresses = new(X11ButtonPresses.Open);

    private readonly List<MouseButton> _presses = [];
    private int _nextPress;

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public Vector2 MousePosition
    {
        get
        {
            var p = Raylib.GetMousePosition();
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 MouseWheel
    {
        get
        {
            var w = Raylib.GetMouseWheelMoveV();
            return new Vector2(w.X, w.Y);
        }
    }

    /// <summary>
    /// Any value other than Right or Middle is read as the left button.
    /// </summary>
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    });

    /// <summary>
    /// A key with no entry in the table reads as up.
    /// </summary>
    public bool IsKeyDown(Key key) => s_toCode.TryGetValue(key, out var code) && Raylib.IsKeyDown(code);

    public Key NextKeyPressed()
    {
        // Codes without a mapping are skipped, not returned as Key.None, since None tells the
        // caller that the queue is empty and would leave later presses unread.
        while (true)
        {
            int code = Raylib.GetKeyPressed();
            if (code == 0)
                return Key.None;
            if (s_fromCode.TryGetValue((KeyboardKey)code, out var key))
                return key;
        }
    }

    public MouseButton? NextMouseButtonPressed()
    {
        // Collects again only once the batch is used up: with two presses, the first two calls
        // return them and the third collects anew.
        if (_nextPress == _presses.Count)
        {
            _presses.Clear();
            _nextPress = 0;
            var source = s_buttonPresses.Value;
            source?.Collect(_presses);
            // The display reports every press; keep them only while the pointer is over the window's client area.
            if (_presses.Count > 0 && !IsPointerInside(source!))
                _presses.Clear();
            if (_presses.Count == 0)
                return null;
        }
        return _presses[_nextPress++];
    }

    public int NextCharacter() => Raylib.GetCharPressed();

    private static bool IsPointerInside(X11ButtonPresses source)
    {
        // An unknown pointer position counts as outside, so the whole batch is dropped.
        if (!source.TryGetPointer(out int x, out int y))
            return false;
        var origin = Raylib.GetWindowPosition();
        float dx = x - origin.X;
        float dy = y - origin.Y;
        // The far edges are exclusive: at width 800, x 799 is inside and 800 is not.
        return dx >= 0f && dy >= 0f && dx < Raylib.GetScreenWidth() && dy < Raylib.GetScreenHeight();
    }

    private static Dictionary<KeyboardKey, Key> BuildFromCode()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        // If two keys share a code, the later pair wins.
        foreach (var (key, code) in KeyTable.Pairs)
            map[code] = key;
        return map;
    }

    private static Dictionary<Key, KeyboardKey> BuildToCode()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        foreach (var (key, code) in KeyTable.Pairs)
            map[key] = code;
        return map;
    }
}
