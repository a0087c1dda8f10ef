using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Gamelib;

/// <summary>Templates loaded by resource path, cached per path.</summary>
public static class PrefabHelper
{
    private static readonly Dictionary<string, Template?> Paths = new(StringComparer.Ordinal);

    /// <summary>The cached template of the path, else loaded from the packaged resources (a failed load caches none).</summary>
    public static Template? GetPrefab(string asz_Path)
    {
        if (Paths.TryGetValue(asz_Path, out var cached) && (cached is null || cached.IsAlive()))
            return cached;
        var prefab = PackagedResources.Load<Template>(asz_Path);
        Paths[asz_Path] = prefab;
        return prefab;
    }

    /// <summary>Forgets the template's path and destroys the template at once.</summary>
    public static void DestroyPrefab(Template? ao_Prefab)
    {
        string? path = null;
        foreach (var pair in Paths)
        {
            if (ao_Prefab is not null && ReferenceEquals(pair.Value, ao_Prefab))
            {
                path = pair.Key;
                break;
            }
        }
        if (path is null)
        {
            EngineLog.Warning("Prefab not found... you load this object without");
            return;
        }
        Paths.Remove(path);
        EngineObject.DestroyNow(ao_Prefab);
    }

    internal static void ResetStatics() => Paths.Clear();
}
