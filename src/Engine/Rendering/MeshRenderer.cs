using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    // The object's first live filter when last looked up: components only join at the end of the list, so it stays
    // the first until it is destroyed.
    private MeshFilter? _filter;

    // The mesh last found, which stays while no filter anywhere changed its mesh or joined an object and nothing was
    // destroyed; the visibility pass then reads it without looking at the filter.
    private Mesh? _mesh;
    private bool _meshKnown;
    private int _meshFilterChanges, _meshDestructions;

    internal override Mesh? GetDrawMesh()
    {
        if (_meshKnown && _meshFilterChanges == MeshFilter.Changes && _meshDestructions == EngineObject.Destructions)
            return _mesh;
        _mesh = FindMesh();
        _meshKnown = true;
        _meshFilterChanges = MeshFilter.Changes;
        _meshDestructions = EngineObject.Destructions;
        return _mesh;
    }

    private Mesh? FindMesh()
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
