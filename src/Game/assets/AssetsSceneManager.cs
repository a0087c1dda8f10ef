using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The scene's asset loader and the process-wide table of loaded bundle assets.</summary>
public class AssetsSceneManager : ManagerSingleton<AssetsSceneManager>
{
    /// <summary>Bundle name to the bundle's loaded main asset; outlives scenes.</summary>
    public static readonly Dictionary<string, EngineObject> AssetsDatas = new(StringComparer.Ordinal);

    /// <summary>When set, <see cref="Unload"/> does nothing (a reload of the active scene keeps its assets).</summary>
    public static bool KeepAssets { get; set; }

    /// <summary>True once a load or an unload has completed.</summary>
    public bool IsFinished { get; private set; }

    public void Unload()
    {
        if (KeepAssets)
        {
            EngineLog.Info("We are trying to keep our asset from being unloaded !");
            return;
        }
        IsFinished = false;
        PackagedResources.UnloadUnused();
        AssetsDatas.Clear();
        IsFinished = true;
    }

    protected override void OnDestroyed()
    {
        EngineLog.Info("AssetsSceneManager - OnDestroy - Unload is called");
        Unload();
    }

    internal static void ResetStatics()
    {
        AssetsDatas.Clear();
        KeepAssets = false;
    }
}
