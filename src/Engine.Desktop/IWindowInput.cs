using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Desktop;

/// <summary>The window's raw input as last polled: positions in window pixels, origin top-left, y down.</summary>
public interface IWindowInput
{
    bool IsFocused { get; }

    bool IsMinimized { get; }

    Vector2 MousePosition { get; }

    Vector2 MouseWheel { get; }

    bool IsMouseButtonDown(MouseButton button);

    bool IsKeyDown(Key key);

    /// <summary>The next key pressed since the last poll (also one already released), or <see cref="Key.None"/>.</summary>
    Key NextKeyPressed();

    /// <summary>
    /// The next mouse button pressed since the last poll, also one released again before it, or null. A press may be
    /// reported one poll before <see cref="IsMouseButtonDown"/> shows it.
    /// </summary>
    MouseButton? NextMouseButtonPressed();

    /// <summary>The next typed character (a Unicode code point) since the last poll, or 0.</summary>
    int NextCharacter();
}
