namespace Zeph.Engine.Core;

/// <summary>
/// Told when something a cache of an object's state depends on may have changed: its world pose (a write to the
/// transform or an ancestor), its activation, layer, components or a behaviour's enabled flag.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The world pose of <paramref name="transform"/> may have changed through a write to <paramref name="origin"/>.</summary>
    void PoseChanged(Transform transform, Transform origin);

    /// <summary>The activation, layer, components or an enabled flag of the transform's object changed.</summary>
    void StateChanged(Transform transform);
}
