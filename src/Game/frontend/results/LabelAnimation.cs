using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

/// <summary>Counts one results label from 0 up to a value in a fixed time, with the number-flip sound while it runs.</summary>
public class LabelAnimation
{
    public const string kFlipSoundPath = "SFX.UI.Tally.NumberFlip";

    private readonly UiLabel? _label;
    private float _currentValue;
    private readonly float _wantedValue;
    private readonly float _speed;
    private bool _finished;
    private readonly AudioNode? _flipSound;

    /// <summary>Enables the label and starts the flip sound; a duration of 0 or less finishes on the first step.</summary>
    public LabelAnimation(UiLabel? label, float wantedValue, float duration)
    {
        _label = label;
        _wantedValue = wantedValue;
        _speed = duration > 0f ? wantedValue / duration : 0f;
        _flipSound = AudioManager.IsValid() ? AudioManager.Instance!.GetAudioNode(kFlipSoundPath) : null;
        if (_label.IsAlive())
            _label.Enabled = true;
        _flipSound?.Play();
    }

    public UiLabel? Label => _label;

    public float CurrentValue => _currentValue;

    public float WantedValue => _wantedValue;

    public bool IsFinished => _finished;

    /// <summary>One counting step; true once the wanted value is shown.</summary>
    public bool Update(float deltaTime)
    {
        if (_finished)
            return true;
        float step = _speed * deltaTime;
        if (MathF.Abs(_wantedValue - _currentValue) > MathF.Abs(step))
        {
            _currentValue += step;
        }
        else
        {
            _currentValue = _wantedValue;
            _finished = true;
            _flipSound?.Stop();
        }
        if (_label.IsAlive())
            _label.Text = QeltLocalization.Instance.GetFormattedInt(_currentValue);
        return _finished;
    }
}
