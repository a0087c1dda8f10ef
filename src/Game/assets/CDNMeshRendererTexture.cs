/*
 * Swaps the shared material of a mesh renderer for the one on a renderer loaded from a bundle. The
 * bundle's name is read from the main texture in use, so it follows whatever material is set at
 * that moment.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>Takes its mesh renderer's material from the bundle named after the material's main texture.</summary>
public class CDNMeshRendererTexture : CDNAssetInfo
{
    private MeshRenderer? _meshRenderer;

    public override string? AssetName => _meshRenderer.IsAlive() ? _meshRenderer.SharedMaterial?.MainTexture?.Name : null;

    public override Type? OwnType => typeof(MeshRenderer);

    public override void LoadCurrentAsset(EngineObject? newAsset)
    {
        // The loaded asset must itself be a live MeshRenderer; anything else leaves the current
        // material in place.
        if (_meshRenderer.IsAlive() && newAsset is MeshRenderer loaded && loaded.IsAlive())
            _meshRenderer.SharedMaterial = loaded.SharedMaterial;
    }

    public override void UnloadCurrentAsset()
    {
        var texture = _meshRenderer.IsAlive() ? _meshRenderer.SharedMaterial?.MainTexture : null;
        if (texture.IsAlive())
            PackagedResources.Unload(texture);
    }

    protected override void SetUp()
    {
        // Fetched before the base set-up runs, because AssetName is null until the renderer is
        // known.
        _meshRenderer = GetComponent<MeshRenderer>();
        base.SetUp();
    }
}
