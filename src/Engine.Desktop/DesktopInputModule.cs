using Zeph.Engine.Core;
using Zeph.Engine.Input;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Reads the window's mouse, keyboard and focus once per frame, before the engine's input update, and hands
/// them to the core's <see cref="DesktopInputMapping"/>; every input rule (swipes, taps, tilt, cancels) runs there.
/// Focus loss or minimising posts the application pause, focus back the resume.
/// </summary>
public sealed class DesktopInputModule : EngineModule
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] s_buttons = Enum.GetValues<MouseButton>();

    private readonly IWindowInput _window;
    private readonly bool[] _keyDown = new bool[s_keys.Length];
    private readonly bool[] _buttonDown = new bool[s_buttons.Length];
    private readonly int[] _buttonPresses = new int[s_buttons.Length];
    private readonly int[] _unmatchedPresses = new int[s_buttons.Length];
    private readonly List<Key> _pressed = [];
    private DesktopInputMapping? _mapping;
    private bool _active = true;

    public DesktopInputModule(EngineContext context) : this(context, new RaylibWindowInput())
    {
    }

    /// <summary>A module reading the given window input (tests give a scripted one).</summary>
    public DesktopInputModule(EngineContext context, IWindowInput window) : base(context)
    {
        ArgumentNullException.ThrowIfNull(window);
        _window = window;
    }

    /// <summary>The window is focused and not minimised.</summary>
    public bool IsActive => _active;

    /// <summary>The core's mapping this module feeds (made on first use).</summary>
    public DesktopInputMapping Mapping => _mapping ??= CreateMapping();

    private DesktopInputMapping CreateMapping()
    {
        var target = Context.GetModule<InputModule>()
            ?? throw new InvalidOperationException("The engine's input module is not registered.");
        return new DesktopInputMapping(target, Context.Options.ScreenWidth, Context.Options.ScreenHeight);
    }

    protected internal override void PlatformEvents()
    {
        var mapping = Mapping;
        bool active = _window.IsFocused && !_window.IsMinimized;
        if (active != _active)
        {
            _active = active;
            if (!active)
            {
                mapping.FocusLost();
                Array.Clear(_keyDown);
                Array.Clear(_buttonDown);
                Array.Clear(_unmatchedPresses);
            }
            Context.PostAppPause(!active);
        }

        if (active)
            ReadWindow(mapping);
        else
            DrainQueues();
        mapping.Advance((float)Context.Time.UnscaledDelta);
    }

    private void ReadWindow(DesktopInputMapping mapping)
    {
        var raw = _window.MousePosition;
        var position = mapping.FromWindow(raw.X, raw.Y);
        mapping.MouseMoved(position);
        Array.Clear(_buttonPresses);
        for (var button = _window.NextMouseButtonPressed(); button is not null; button = _window.NextMouseButtonPressed())
        {
            int index = Array.IndexOf(s_buttons, button.Value);
            if (index >= 0)
                _buttonPresses[index]++;
        }
        for (int i = 0; i < s_buttons.Length; i++)
        {
            var button = s_buttons[i];
            bool down = _window.IsMouseButtonDown(button);
            bool wasDown = _buttonDown[i];
            _buttonDown[i] = down;
            // A reported press is matched by the next down the poll shows; one still unmatched a poll later was
            // released before any poll saw it: a click, pressed and released in this frame.
            int earlier = _unmatchedPresses[i];
            int fresh = _buttonPresses[i];
            if (down && !wasDown)
            {
                if (earlier > 0)
                    earlier--;
                else if (fresh > 0)
                    fresh--;
                mapping.MouseButtonDown(button, position);
            }
            else if (!down && wasDown)
            {
                mapping.MouseButtonUp(button, position);
            }
            else if (!down && earlier > 0)
            {
                mapping.MouseButtonDown(button, position);
                mapping.MouseButtonUp(button, position);
            }
            _unmatchedPresses[i] = fresh;
        }
        mapping.MouseScrolled(_window.MouseWheel);

        // Keys pressed since the last poll, including ones already let go again.
        _pressed.Clear();
        for (var key = _window.NextKeyPressed(); key != Key.None; key = _window.NextKeyPressed())
            _pressed.Add(key);
        for (int i = 0; i < s_keys.Length; i++)
        {
            var key = s_keys[i];
            bool down = _window.IsKeyDown(key);
            bool pressedAgain = !down && _pressed.Contains(key);
            if (down && !_keyDown[i] || pressedAgain)
                mapping.KeyDown(key);
            if (!down && (_keyDown[i] || pressedAgain))
                mapping.KeyUp(key);
            _keyDown[i] = down;
        }

        for (int c = _window.NextCharacter(); c != 0; c = _window.NextCharacter())
        {
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                mapping.TextTyped(char.ConvertFromUtf32(c));
        }
    }

    private void DrainQueues()
    {
        while (_window.NextMouseButtonPressed() is not null)
        {
        }
        while (_window.NextKeyPressed() != Key.None)
        {
        }
        while (_window.NextCharacter() != 0)
        {
        }
    }
}
