using Zeph.Engine.Core;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>Puts the named bundle's material on the renderer that draws its object's particle system when set up.</summary>
public class BundleParticleSystemName : Behaviour
{
    public string BundleName = "";

    protected override void SetUp()
    {
        if (!AssetsSceneManager.AssetsDatas.ContainsKey(BundleName) || GetComponent<ParticleSystem>() is null)
            return;
        if (GetComponent<Renderer>() is { } renderer)
            renderer.SharedMaterial = AssetsSceneManager.GetAssetComponent<BundleMaterialReference>(BundleName)?.MaterialRef;
    }
}
