using Zeph.Engine.Core;
using Zeph.Engine.Ui;

namespace Zeph.Content;

/// <summary>Passes a widget's press and release (the toolkit's "OnPress" message) to two handlers.</summary>
public sealed class PressRelay : Behaviour
{
    private Action? _pressed;
    private Action? _released;

    public static void Add(UiSlider? slider, Action pressed, Action released)
    {
        if (slider is null)
            return;
        var relay = slider.SceneObject.AddComponent<PressRelay>();
        relay._pressed = pressed;
        relay._released = released;
    }

    public void OnPress(bool pressed) => (pressed ? _pressed : _released)?.Invoke();
}
