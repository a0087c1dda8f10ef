using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Sits on a bundle's template and holds the mesh that scene objects take.</summary>
public class BundleMeshReference : Behaviour
{
    public Mesh? MeshRef;
}
