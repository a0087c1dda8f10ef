/*
 * Builds the shadow once, before the first frame: it finds an animator at or below this object,
 * searches that animator's hierarchy for the named snap point and attaches a copy of the template
 * there. If a step fails, ShadowObject stays null, so its readers must allow for that.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>Creates a character's blob shadow under its snap point, raised by the projector height and left off.</summary>
public class ShadowAnchor : Behaviour
{
    public Template? ShadowPrefab;
    public float ShadowProjectorHeight;
    public string ShadowSnapPointTransformName = "";

    private SceneObject? _shadowObject;
    private Transform? _shadowSnapPointTransform;

    public SceneObject? ShadowObject => _shadowObject;

    protected override void BeforeFirstFrame()
    {
        var animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (!animator.IsAlive())
        {
            DebugTools.Warning("BlobShadow: No animator found on " + SceneObject.HierarchyPath);
            return;
        }
        if (_shadowObject.IsAlive())
        {
            DebugTools.Warning("Shadow is already created");
            return;
        }
        _shadowSnapPointTransform = Tools.RecursiveFindByName(animator.Transform, ShadowSnapPointTransformName);
        DebugTools.Assert(_shadowSnapPointTransform.IsAlive(),
            string.Format("Object {0} has no ShadowSnapPointTransformName Transform named \"{1}\"\n", DebugTools.GetHierarchy(SceneObject), ShadowSnapPointTransformName));
        // The assert above only reports a missing snap point; this check is what stops the method,
        // and it also covers an unset template.
        if (!_shadowSnapPointTransform.IsAlive() || ShadowPrefab is null)
            return;
        _shadowObject = Tools.CreateAndAttachToObject(ShadowPrefab, _shadowSnapPointTransform);
        if (!_shadowObject.IsAlive())
            return;
        // Added to the world position after attaching, so a height of 2 raises the shadow 2 units
        // along world up, however the snap point is rotated.
        _shadowObject.Transform.Position += Vector3.Up * ShadowProjectorHeight;
        _shadowObject.SetActive(false);
    }
}
