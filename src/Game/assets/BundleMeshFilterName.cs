using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>Puts the named bundle's mesh on its object's mesh filter (or skinned mesh renderer) when set up.</summary>
public class BundleMeshFilterName : Behaviour
{
    private const int kRetryFrames = 3;

    public string BundleName = "";

    protected override void SetUp()
    {
        if (AssetsSceneManager.AssetsDatas.ContainsKey(BundleName))
        {
            var mesh = AssetsSceneManager.GetAssetComponent<BundleMeshReference>(BundleName)?.MeshRef;
            if (GetComponent<MeshFilter>() is { } filter)
                filter.SharedMesh = mesh;
            else if (GetComponent<SkinnedMeshRenderer>() is { } skinned)
                skinned.SharedMesh = mesh;
            SendMessageUpwards("MeshUpdated", SendMessageOptions.DontRequireReceiver);
            return;
        }
        EngineLog.Info("Error loading BundleMeshFilterName :" + BundleName + " - " + AssetsSceneManager.IsKnownLocally(BundleName)
            + " - AssetsSceneManager.AssetsDatas.Count :" + AssetsSceneManager.AssetsDatas.Count);
    }

    protected override void BeforeFirstFrame()
    {
        if (GetComponent<MeshFilter>() is { } filter)
            StartRoutine(RetryMesh(filter));
    }

    /// <summary>Takes the mesh from the table while the filter has none: this frame and the next two.</summary>
    private IEnumerator RetryMesh(MeshFilter filter)
    {
        for (int frame = 0; frame < kRetryFrames; frame++)
        {
            if (filter.IsAlive() && filter.SharedMesh is null && AssetsSceneManager.AssetsDatas.ContainsKey(BundleName))
                filter.SharedMesh = AssetsSceneManager.GetAssetComponent<BundleMeshReference>(BundleName)?.MeshRef;
            yield return null;
        }
    }
}
