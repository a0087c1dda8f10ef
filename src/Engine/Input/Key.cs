/*
 * Names the keyboard keys; InputScript casts a member to int as the code of its key events and
 * uses the channel of such an event to order them.
 */
namespace Zeph.Engine.Input;

/// <summary>Keyboard keys. <see cref="Escape"/> is also the phone's Back key.</summary>
public enum Key
{
    None = 0,

    /// <summary>
    /// Values count up from None, so A is 1 and Alpha0 is 27; inserting a member renumbers those
    /// after it.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M,
    N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    UpArrow, DownArrow, LeftArrow, RightArrow,

    Space, Escape, Return, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Minus, Equals, LeftBracket, RightBracket, Semicolon, Quote, Comma, Period, Slash, Backslash, BackQuote,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,

    CapsLock, Pause, Menu,
}
