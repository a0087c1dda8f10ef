using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Stealth;

/// <summary>
/// Sets an animator parameter when its obstacle fires and back on reset. With <see cref="_resetAfterImpact"/> the
/// trigger value holds for the frame of the impact; from the frame after, the reset value is applied every frame.
/// </summary>
public class ObstacleTriggeredComponent_AnimatorParameter : ObstacleTriggeredComponent
{
    public enum ParamType
    {
        Vector = 0,
        Float = 1,
        Int = 2,
        Bool = 3,
    }

    public ParamType _paramType = ParamType.Bool;
    public string _paramName = "";
    public Animator? _animator;
    public bool _resetAfterImpact;
    public Vector3 _paramVectorTrigger;
    public float _paramFloatTrigger;
    public int _paramIntTrigger;
    public bool _paramBoolTrigger;
    public Vector3 _paramVectorReset;
    public float _paramFloatReset;
    public int _paramIntReset;
    public bool _paramBoolReset;

    private bool _triggered;
    private bool _skipAFrame;

    /// <summary>Unfired again, with the reset value applied.</summary>
    public override void Reset()
    {
        _triggered = false;
        _skipAFrame = false;
        ApplyResetValue();
    }

    private void ApplyResetValue()
    {
        if (_animator.IsAlive())
            Set(_paramFloatReset, _paramIntReset, _paramBoolReset);
    }

    public override void OnTrigger()
    {
        if (!_animator.IsAlive())
            return;
        _triggered = true;
        Set(_paramFloatTrigger, _paramIntTrigger, _paramBoolTrigger);
    }

    protected override void FrameStep()
    {
        if (_skipAFrame && _resetAfterImpact)
            ApplyResetValue();
        if (_triggered && _resetAfterImpact)
            _skipAFrame = true;
    }

    // The animator has no vector parameters: the vector values set nothing.
    private void Set(float value, int integer, bool flag)
    {
        switch (_paramType)
        {
            case ParamType.Float:
                _animator!.SetFloat(_paramName, value);
                break;
            case ParamType.Int:
                _animator!.SetInteger(_paramName, integer);
                break;
            case ParamType.Bool:
                _animator!.SetBool(_paramName, flag);
                break;
        }
    }
}
