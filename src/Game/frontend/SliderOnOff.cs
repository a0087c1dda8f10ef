/*
 * Listens to a slider and turns each new value into an on or off look: the label's text key and
 * position, the label colours, and which of two sprites is active.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A slider used as an on/off switch: its state label, colours and sprites follow the value (on only at exactly 1).</summary>
public class SliderOnOff : Behaviour
{
    public QeltLocalize? _locOnOff;
    public string _keyOn = "";
    public string _keyOff = "";
    public UiSprite? _spriteOn;
    public UiSprite? _spriteOff;
    public List<UiLabel> _labelsChangeColor = [];
    public Color _colorOn = Color.Black;
    public Color _colorOff = Color.Black;
    public float _offsetText;
    public UiSlider? _slider;
    public bool _invert;

    protected override void SetUp()
    {
        DebugTools.Assert(_locOnOff.IsAlive(), "_locOnOff is null");
        _slider?.OnValueChange.Add(ValueChanged);
    }

    public void ValueChanged(float value)
    {
        // Without the state label nothing else is updated either, neither colours nor sprites.
        if (!_locOnOff.IsAlive())
            return;
        // A value such as 0.99 counts as off.
        bool on = value == 1f;
        _locOnOff.Key = on ? _keyOn : _keyOff;
        // With _offsetText 20 the label sits at 20 when on and -20 when off; _invert swaps the
        // two.
        float offset = (on ? _offsetText : -_offsetText) * (_invert ? -1f : 1f);
        var position = _locOnOff.Transform.LocalPosition;
        // Moves the label along the slider's own axis and keeps the other coordinates. A missing
        // slider is treated as vertical.
        _locOnOff.Transform.LocalPosition = _slider is { Direction: UiSliderDirection.Horizontal }
            ? new Vector3(offset, position.Y, position.Z)
            : new Vector3(position.X, offset, position.Z);
        foreach (var label in _labelsChangeColor)
        {
            if (label.IsAlive())
                label.Color = on ? _colorOn : _colorOff;
        }
        if (_spriteOn.IsAlive())
            _spriteOn.SceneObject.SetActive(on);
        if (_spriteOff.IsAlive())
            _spriteOff.SceneObject.SetActive(!on);
    }
}
