namespace Zeph.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override Mesh? GetDrawMesh()
    {
        var components = RawSceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshFilter filter && !filter.IsDestroyed)
                return filter.RawMesh;
        }
        return null;
    }
}
