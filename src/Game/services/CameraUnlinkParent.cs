/*
 * Takes the camera out of its parent on enable and puts it back on disable, while the camera
 * update methods do nothing and a transition counts as finished at once.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>Detaches the camera from its parent while enabled, and attaches it back when disabled.</summary>
public class CameraUnlinkParent : CameraComponent
{
    private Transform? _parentCamera;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!CameraTransform.IsAlive())
            return;
        // Read before SetParent clears it, since OnDisabled needs it to reattach.
        _parentCamera = CameraTransform.Parent;
        CameraTransform.SetParent(null, true);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // A destroyed or inactive parent is skipped, leaving the camera detached.
        if (CameraTransform.IsAlive() && _parentCamera.IsAlive() && _parentCamera.SceneObject.ActiveInHierarchy)
            CameraTransform.SetParent(_parentCamera, true);
    }

    public override void UpdateCamera(float elapsedTime)
    {
    }

    public override void StartWithTransition(Transform? targetTransform)
    {
    }

    public override void StartNow(Transform? targetTransform)
    {
    }

    public override bool UpdateTransition(float elapsedTime) => true;
}
