using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Sits on a bundle's template and holds a texture.</summary>
public class BundleTextureReference : Behaviour
{
    public Texture? TextureRef;
}
