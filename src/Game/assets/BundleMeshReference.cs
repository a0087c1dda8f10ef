using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Game.Assets;

/// <summary>Sits on a bundle's template and holds the mesh that scene objects take.</summary>
public class BundleMeshReference : Behaviour
{
    public Mesh? MeshRef;
}
