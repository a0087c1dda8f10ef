using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Reading <see cref="Mesh"/> first replaces
/// the shared mesh with this filter's own copy named "&lt;name&gt; (Instance)"; <see cref="SharedMesh"/> never copies.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _instanced;

    public Mesh? SharedMesh
    {
        get { ThrowIfDestroyed(); return _mesh; }
        set
        {
            ThrowIfDestroyed();
            _mesh = value;
            _instanced = false;
            MeshChanged();
        }
    }

    /// <summary>This filter's own mesh (null when it has none); setting takes the mesh as its own.</summary>
    public Mesh? Mesh
    {
        get
        {
            ThrowIfDestroyed();
            if (!_instanced && _mesh.IsAlive())
            {
                var copy = _mesh.Clone();
                copy.Name = copy.Name + " (Instance)";
                _mesh = copy;
                _instanced = true;
                MeshChanged();
            }
            return _mesh;
        }
        set
        {
            ThrowIfDestroyed();
            _mesh = value;
            _instanced = value is not null;
            MeshChanged();
        }
    }

    /// <summary>Counts mesh changes of every filter and filters joining objects: while it stands still, none did.</summary>
    internal static int Changes { get; private set; }

    internal override void OnEngineAttach() => Changes++;

    private void MeshChanged()
    {
        Changes++;
        var transform = RawSceneObject.RawTransform;
        transform.Watcher?.StateChanged(transform);
    }

    internal Mesh? RawMesh => _mesh;
}
