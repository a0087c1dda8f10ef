using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Turns the camera toward a target's rotation by a fixed angle step per update.</summary>
public class CameraFollowRotation : CameraComponent
{
    private Transform? _target;
    private SpeedParameterInfo _followSpeedParameter = new(0.5f, 0.75f, 0f);

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Angle step terms: degrees per update for the remaining difference of each Euler angle.</summary>
    public SpeedParameterInfo FollowSpeedParameter
    {
        get => _followSpeedParameter;
        set => _followSpeedParameter = value ?? new SpeedParameterInfo();
    }

    public override void UpdateCamera(float elapsedTime)
    {
        if (!_target.IsAlive() || !CameraTransform.IsAlive())
            return;
        var equation = new Tools.QuadraticEquation
        {
            _a = _followSpeedParameter.SpeedQuadratic,
            _b = _followSpeedParameter.SpeedLinear,
            _c = _followSpeedParameter.SpeedConstant,
        };
        VectorTools.RotateTransformToward(CameraTransform, _target.Rotation, equation);
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
    }

    /// <summary>There is no immediate start: logged, then it starts as with a transition.</summary>
    public override void StartNow(Transform? targetTransform)
    {
        EngineLog.Error("CameraFollowRotation - StartNow is not supported; started as with a transition");
        StartWithTransition(targetTransform);
    }

    public override bool UpdateTransition(float elapsedTime) => true;
}
