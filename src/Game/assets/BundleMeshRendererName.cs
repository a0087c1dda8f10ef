/*
 * Looks up one material per entry of BundleNames, assigns the finished array to the object's
 * renderer in one step, then sends MaterialUpdated upwards whether or not a renderer was found.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>Puts the named bundles' materials, slot by slot, on its object's renderer when set up.</summary>
public class BundleMeshRendererName : Behaviour
{
    public List<string> BundleNames = [];

    protected override void SetUp()
    {
        var materials = new Material?[BundleNames.Count];
        for (int i = 0; i < materials.Length; i++)
        {
            string name = BundleNames[i];
            materials[i] = AssetsSceneManager.GetAssetComponent<BundleMaterialReference>(name)?.MaterialRef;
            // A missing material leaves null in its slot so that later ones keep their index: with
            // A, B, C and B missing, C still lands in slot 2.
            if (materials[i] is null)
                EngineLog.Warning("BundleMeshRendererName - error loading materialName :" + name + " - index :" + i);
        }
        Renderer? renderer = GetComponent<MeshRenderer>();
        renderer ??= GetComponent<SkinnedMeshRenderer>();
        if (renderer is not null)
            renderer.SharedMaterials = materials;
        SendMessageUpwards("MaterialUpdated", SendMessageOptions.DontRequireReceiver);
    }
}
