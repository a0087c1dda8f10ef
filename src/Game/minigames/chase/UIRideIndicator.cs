using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Game.Chase;

/// <summary>The ride's balance gauge: a needle turned by the balance and coloured by how far it leans.</summary>
public class UIRideIndicator : Behaviour
{
    public float _startAngle = -90f;
    public float _endAngle = 90f;
    public Transform? _pivotUI;
    public UiWidget? _indicator;
    public Color[] _indicatorStates = [];
    private int _indicatorState = -1;
    private float _lastFactor;

    public int IndicatorState => _indicatorState;

    /// <summary>The colour for a balance factor: 0 centred, the last colour at either end; 0 with no colours.</summary>
    public static int GetColorIndex(float af_Factor, int ai_ColorCount)
    {
        if (ai_ColorCount <= 0)
            return 0;
        int s = (int)((MathF.Abs(af_Factor - 0.5f) + 0.01f) * 2f * (ai_ColorCount - 1));
        return Math.Clamp(s, 0, ai_ColorCount - 1);
    }

    /// <summary>The needle's z angle for a balance factor.</summary>
    public float GetAngle(float af_Factor) => _startAngle + (1f - af_Factor) * (_endAngle - _startAngle);

    public void UpdateValue(float af_Factor)
    {
        if (af_Factor == _lastFactor && _indicatorState >= 0)
            return;
        _lastFactor = af_Factor;
        int s = GetColorIndex(af_Factor, _indicatorStates.Length);
        if (s != _indicatorState)
        {
            _indicatorState = s;
            if (_indicator.IsAlive() && s < _indicatorStates.Length)
                _indicator.Color = _indicatorStates[s];
        }
        if (_pivotUI.IsAlive())
        {
            var euler = _pivotUI.LocalEulerAngles;
            _pivotUI.LocalEulerAngles = new Vector3(euler.X, euler.Y, GetAngle(af_Factor));
        }
    }
}
