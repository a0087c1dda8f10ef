using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>Scene loading: swaps happen in the frame's scene phase.</summary>
public static class SceneDirector
{
    private static SceneSwitcher Switcher => EngineContext.Require().Scenes;

    /// <summary>Name of the scene last swapped in.</summary>
    public static string ActiveSceneName => Switcher.ActiveSceneName;

    /// <summary>True from a load request until its swap has ended.</summary>
    public static bool IsLoading => Switcher.IsLoading;

    /// <summary>Swaps to the scene at the end of this frame (a later request in the same frame replaces it).</summary>
    public static SceneLoadOperation Load(string name) => Switcher.Request(name, async: false, additive: false);

    /// <summary>Swaps to the scene at the end of the next frame.</summary>
    public static SceneLoadOperation LoadAsync(string name) => Switcher.Request(name, async: true, additive: false);

    /// <summary>Adds the scene's objects at the end of this frame, keeping the current scene.</summary>
    public static SceneLoadOperation LoadAdditive(string name) => Switcher.Request(name, async: false, additive: true);

    /// <summary>Keeps the object's root (and its subtree) across scene swaps, with no hooks.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform.Root.RawSceneObject;
        if (!ReferenceEquals(root, obj))
            EngineLog.Warning($"KeepAcrossLoads applies to root objects; '{obj.RawHierarchyPath()}' is a child, so its root '{root.RawName}' is kept.");
        root.KeptAcrossLoads = true;
    }

    public static void KeepAcrossLoads(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        KeepAcrossLoads(component.SceneObject);
    }

    /// <summary>True when the object's root is kept across loads.</summary>
    public static bool IsKeptAcrossLoads(SceneObject obj) => obj.Transform.Root.RawSceneObject.KeptAcrossLoads;
}
