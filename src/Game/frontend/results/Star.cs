/*
 * Switches a star between two looks: the slider object for a progression below 1 and the filled
 * sprite at 1. SetProgression clamps and remembers the value, and calls Show only when the look
 * has to change.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Ui;

namespace Zeph.Game.Frontend.Results;

/// <summary>A star shown partly as a slider, and as a filled sprite once full.</summary>
public class Star : Behaviour
{
    public UiSlider? _slider;
    public SceneObject? _filledSprite;

    private float _shownProgression;
    private bool _initialized;

    public UiSlider? Slider => _slider;

    public SceneObject? FilledSprite => _filledSprite;

    protected override void SetUp()
    {
        if (_slider.IsAlive())
            _slider.Value = _shownProgression;
    }

    public void SetProgression(float progression)
    {
        progression = Math.Clamp(progression, 0f, 1f);
        if (_initialized && progression == _shownProgression)
            return;
        bool full = progression >= 1f;
        // Until _initialized is set, a first value of 0 still picks a look although it equals the
        // field's default. Afterwards 0.3 to 0.6 toggles nothing, while 0.6 to 1 swaps in the
        // sprite.
        if (!full && (!_initialized || _shownProgression >= 1f))
            Show(partial: true);
        else if (full && (!_initialized || _shownProgression < 1f))
            Show(partial: false);
        _shownProgression = progression;
        _initialized = true;
    }

    private void Show(bool partial)
    {
        if (_slider.IsAlive())
            _slider.SceneObject.SetActive(partial);
        if (_filledSprite.IsAlive())
            _filledSprite.SetActive(!partial);
    }
}
