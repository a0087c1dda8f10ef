using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>Sits on a bundle's template and holds a texture.</summary>
public class BundleTextureReference : Behaviour
{
    public Texture? TextureRef;
}
