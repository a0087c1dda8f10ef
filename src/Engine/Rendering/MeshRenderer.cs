namespace Zeph.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    // The object's first live filter when last looked up: components only join at the end of the list, so it stays
    // the first until it is destroyed.
    private MeshFilter? _filter;

    internal override Mesh? GetDrawMesh()
    {
        if (_filter is { IsDestroyed: false })
            return _filter.RawMesh;
        _filter = null;
        var components = RawSceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshFilter filter && !filter.IsDestroyed)
            {
                _filter = filter;
                return filter.RawMesh;
            }
        }
        return null;
    }
}
