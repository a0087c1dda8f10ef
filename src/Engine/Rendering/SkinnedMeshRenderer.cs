using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// A renderer with its own mesh and a bone list. Skinning is not simulated: the shared mesh is drawn as it is at
/// the renderer's transform, and the bones are kept as data.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private Transform[] _bones = [];
    private Transform? _rootBone;

    public Mesh? SharedMesh
    {
        get { ThrowIfDestroyed(); return _sharedMesh; }
        set { ThrowIfDestroyed(); _sharedMesh = value; }
    }

    /// <summary>A copy of the bone list; setting copies the given one.</summary>
    public Transform[] Bones
    {
        get { ThrowIfDestroyed(); return (Transform[])_bones.Clone(); }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            _bones = (Transform[])value.Clone();
        }
    }

    public Transform? RootBone
    {
        get { ThrowIfDestroyed(); return _rootBone; }
        set { ThrowIfDestroyed(); _rootBone = value; }
    }

    internal override Mesh? GetDrawMesh() => _sharedMesh;
}
