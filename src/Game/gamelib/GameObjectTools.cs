using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Gamelib;

/// <summary>Template loading, component searches in hierarchies and resource path helpers.</summary>
public static class GameObjectTools
{
    public const string kResourcesFolder = "Resources/";

    /// <summary>Instantiates the template at the resource path and gives the copy's component (null when it has none).</summary>
    public static T? InstanciateFromRessource<T>(string ressourceName) where T : class
    {
        var template = LoadTemplate(ressourceName, ">>>>>>>>> InstanciateFromRessource [ ");
        if (template is null)
            return null;
        return template.Instantiate().GetComponent<T>();
    }

    /// <summary>The component of the template at the resource path, without instantiating it.</summary>
    public static T? GetComponentFromRessource<T>(string ressourceName) where T : class
    {
        var template = LoadTemplate(ressourceName, ">>>>>>>>> GetComponentFromRessource [ ");
        if (template is null)
            return null;
        return template.Prototype.GetComponent<T>();
    }

    private static Template? LoadTemplate(string ressourceName, string errorPrefix)
    {
        var resource = PackagedResources.Load(ressourceName);
        if (resource is null)
        {
            EngineLog.Error(errorPrefix + ressourceName + "] -- ressources not found !!!");
            return null;
        }
        if (resource is not Template template)
        {
            EngineLog.Error(errorPrefix + ressourceName + "] -- couldn't cast to Game Object !!!");
            return null;
        }
        return template;
    }

    /// <summary>
    /// Components below the parent, depth first, each child before its own children. With
    /// <paramref name="skipDisableIfInstantiated"/>, an inactive child holding the component is skipped with its subtree.
    /// The search always goes to every depth.
    /// </summary>
    public static List<T> GetAllComponentsInChildren<T>(Transform parentTransform, bool isReccursive = true, bool skipDisableIfInstantiated = false) where T : class
    {
        var results = new List<T>();
        if (parentTransform.IsAlive())
            CollectBelow(parentTransform, skipDisableIfInstantiated, results);
        return results;
    }

    /// <summary>The lists of each parent in turn, concatenated.</summary>
    public static List<T> GetAllComponentsInChildren<T>(IEnumerable<Transform> parentTransforms, bool isReccursive = true, bool skipDisableIfInstantiated = false) where T : class
    {
        var results = new List<T>();
        foreach (var parent in parentTransforms)
        {
            if (parent.IsAlive())
                CollectBelow(parent, skipDisableIfInstantiated, results);
        }
        return results;
    }

    /// <summary>For each live scene object: its own component (when it has one), then the components below it.</summary>
    public static List<T> GetAllComponentsInChildrenOfObjects<T>(IEnumerable<EngineObject> objects, bool isReccursive = true, bool skipDisableIfInstantiated = false) where T : class
    {
        var results = new List<T>();
        foreach (var obj in objects)
        {
            if (obj is not SceneObject sceneObject || !sceneObject.IsAlive())
                continue;
            var own = sceneObject.GetComponent<T>();
            if (own is not null)
                results.Add(own);
            CollectBelow(sceneObject.Transform, skipDisableIfInstantiated, results);
        }
        return results;
    }

    private static void CollectBelow<T>(Transform parent, bool skipInactive, List<T> results) where T : class
    {
        foreach (var child in parent.Children)
        {
            var component = child.SceneObject.GetComponent<T>();
            if (component is not null && skipInactive && !child.SceneObject.ActiveSelf)
                continue;
            if (component is not null)
                results.Add(component);
            CollectBelow(child, skipInactive, results);
        }
    }

    /// <summary>Adds the component to every descendant, depth first; not to the parent.</summary>
    public static void AddComponentOnAllChilds<T>(Transform parentTransform) where T : Component, new()
    {
        if (!parentTransform.IsAlive())
            return;
        foreach (var child in parentTransform.Children.ToList())
        {
            child.SceneObject.AddComponent<T>();
            AddComponentOnAllChilds<T>(child);
        }
    }

    public static void ChangeTransformToIndentity(Transform transf)
    {
        if (!transf.IsAlive())
            return;
        transf.LocalPosition = Vector3.Zero;
        transf.LocalRotation = Quaternion.Identity;
        transf.LocalScale = Vector3.One;
    }

    /// <summary>The part after the first "Resources/", without its file extension.</summary>
    public static string GetResourcesPath(string path)
    {
        int start = path.IndexOf(kResourcesFolder, StringComparison.Ordinal);
        string rest = start >= 0 ? path[(start + kResourcesFolder.Length)..] : path;
        return RemoveExtension(rest);
    }

    /// <summary>The file name without directory and extension.</summary>
    public static string GetBundleNameFromPath(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        return RemoveExtension(slash >= 0 ? path[(slash + 1)..] : path);
    }

    private static string RemoveExtension(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        int dot = path.LastIndexOf('.');
        return dot > slash ? path[..dot] : path;
    }
}
