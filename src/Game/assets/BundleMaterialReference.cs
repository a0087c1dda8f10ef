using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>Sits on a bundle's template and holds the material that scene objects take.</summary>
public class BundleMaterialReference : Behaviour
{
    public Material? MaterialRef;
    public Texture? TextureRef;
}
