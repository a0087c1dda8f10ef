using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Passes a widget's press and release (the toolkit's "OnPress" message) to two handlers.</summary>
public sealed class PressRelay : Behaviour
{
    private Action? _pressed;
    private Action? _released;

    public static void Add(Component? target, Action pressed, Action released)
    {
        if (target is null)
            return;
        var relay = target.SceneObject.AddComponent<PressRelay>();
        relay._pressed = pressed;
        relay._released = released;
    }

    public void OnPress(bool pressed) => (pressed ? _pressed : _released)?.Invoke();
}
