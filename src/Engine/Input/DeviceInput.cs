using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>
/// This frame's input, the same for every reader: touches, keys, text, accelerometer and mouse.
/// Positions are pixels with the origin bottom-left and y up.
/// </summary>
public static class DeviceInput
{
    /// <summary>The phone's Back key arrives as Escape.</summary>
    public const Key BackKey = Key.Escape;

    /// <summary>Touches listed this frame, including those that ended or were cancelled in it.</summary>
    public static int TouchCount => InputModule.Require().TouchCount;

    /// <summary>The i-th touch, oldest first.</summary>
    public static TouchPoint GetTouch(int index) => InputModule.Require().GetTouch(index);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => InputModule.Require().Keys.Held((int)key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => InputModule.Require().Keys.Down((int)key);

    /// <summary>True in the frame the key went up, unless a reader consumed the release.</summary>
    public static bool GetKeyUp(Key key) => InputModule.Require().Keys.Up((int)key);

    /// <summary>Hides this frame's release of the key from every later reader in the frame.</summary>
    public static void ConsumeKeyUp(Key key) => InputModule.Require().Keys.ConsumeUp((int)key);

    /// <summary>True while any key is held.</summary>
    public static bool AnyKey => InputModule.Require().Keys.AnyHeld();

    /// <summary>True when any key went down this frame.</summary>
    public static bool AnyKeyDown => InputModule.Require().Keys.AnyDown();

    /// <summary>Characters typed this frame ("\b" for a backspace, "\n" for a return).</summary>
    public static string InputString => InputModule.Require().InputString;

    /// <summary>The accelerometer reading in g, unsmoothed; (0, 0, -1) at rest.</summary>
    public static Vector3 Acceleration => InputModule.Require().Acceleration;

    /// <summary>
    /// Clears this frame's key and button edges and the scroll; keys and buttons held now read released until
    /// they are let go and pressed again. Touches and the accelerometer are not affected.
    /// </summary>
    public static void ResetInputAxes() => InputModule.Require().ResetAxes();

    public static Vector2 MousePosition => InputModule.Require().MousePosition;

    /// <summary>Scroll wheel movement this frame.</summary>
    public static Vector2 ScrollDelta => InputModule.Require().ScrollDelta;

    public static bool GetMouseButton(MouseButton button) => InputModule.Require().MouseButtons.Held((int)button);

    public static bool GetMouseButtonDown(MouseButton button) => InputModule.Require().MouseButtons.Down((int)button);

    public static bool GetMouseButtonUp(MouseButton button) => InputModule.Require().MouseButtons.Up((int)button);

    /// <summary>Button 0 is left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => GetMouseButton((MouseButton)button);

    public static bool GetMouseButtonDown(int button) => GetMouseButtonDown((MouseButton)button);

    public static bool GetMouseButtonUp(int button) => GetMouseButtonUp((MouseButton)button);
}
