using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>
/// Raw input events: the desktop backend and scripted input push them, and the input update of the next frame
/// turns them into that frame's state. Positions are pixels with the origin bottom-left and y up.
/// Events are applied in the order they were pushed; call on the loop thread only.
/// </summary>
public interface IInputSource
{
    void FingerDown(int fingerId, Vector2 position);

    void FingerMove(int fingerId, Vector2 position);

    /// <summary>The finger lifts at this final position.</summary>
    void FingerUp(int fingerId, Vector2 position);

    /// <summary>The touch is lost without a release (focus loss, system gesture).</summary>
    void FingerCancel(int fingerId);

    void KeyDown(Key key);

    void KeyUp(Key key);

    /// <summary>Characters typed ("\b" for a backspace, "\n" for a return).</summary>
    void Text(string text);

    /// <summary>The accelerometer reading in g; (0, 0, -1) lying flat at rest.</summary>
    void SetAcceleration(Vector3 acceleration);

    void MouseMove(Vector2 position);

    void MouseButtonDown(MouseButton button);

    void MouseButtonUp(MouseButton button);

    /// <summary>Scroll wheel movement; several in one frame add up.</summary>
    void MouseScroll(Vector2 delta);
}
