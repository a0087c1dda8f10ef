/*
 * Adds aiming to the distance-based zoom: while an interest point is alive, the target rotation
 * faces it, and otherwise the caller's rotation is returned unchanged. Init sets the point; one
 * method gives the settled rotation and the other blends toward it during a transition.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Chase;

/// <summary>A zooming lerp camera that turns to look at an interest point.</summary>
public class CP_LerpCameraWithInterestPoint : CP_LerpCamera
{
    public Transform? _interestPoint;
    public Curve _transitionInterestCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private float _transitionRatio;

    public void Init(Transform? interestPoint) => _interestPoint = interestPoint;

    public override Quaternion GetTargetRotation(Quaternion rotation)
    {
        if (!_interestPoint.IsAlive() || !CameraTransform.IsAlive())
            return rotation;
        var look = LookRotationToward(_interestPoint.Position);
        if (!IsLocalLerp)
            return look;
        EngineLog.Warning("USING UNTESTED TRANSITION CODE!!!\n");
        var parent = CameraTransform.Parent;
        // A local lerp needs the rotation relative to the parent, so the parent's rotation is
        // undone first: parent yaw 30 and look yaw 90 give local yaw 60.
        return parent.IsAlive() ? Quaternion.Inverse(parent.Rotation) * look : look;
    }

    public override Quaternion GetTargetRotationInTransition(Quaternion rotation)
    {
        if (!_interestPoint.IsAlive())
            return rotation;
        _transitionRatio = DefaultTransitionTimer.GetCurrentRatio();
        // With the default linear curve, a timer ratio of 0.25 gives a blend weight of 0.25.
        return Quaternion.Lerp(rotation, LookRotationToward(_interestPoint.Position), _transitionInterestCurve.Evaluate(_transitionRatio));
    }
}
