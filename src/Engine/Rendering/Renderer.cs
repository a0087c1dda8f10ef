using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Draws something for its object with a list of material slots. Reading <see cref="Material"/> (or
/// <see cref="Materials"/>) first replaces the slot's shared material with this renderer's own copy named
/// "&lt;name&gt; (Instance)", so changes stay on this renderer; the shared material itself is untouched.
/// <see cref="IsVisible"/> is updated once per frame against the enabled cameras.
/// </summary>
public abstract class Renderer : Behaviour, IRenderListed, ITransformWatcher
{
    private Material?[] _slots = [];
    private bool[] _instanced = [];
    private int _lightmapIndex = -1;
    private Vector4 _lightmapScaleOffset = new(1f, 1f, 0f, 0f);
    private ShadowCasting _shadowCasting = ShadowCasting.On;
    private bool _receiveShadows = true;
    private bool _listed;

    /// <summary>Result of the latest visibility pass.</summary>
    internal bool VisibleRaw;

    /// <summary>In the module's list of renderers the visibility pass looks at.</summary>
    internal bool InPassList;

    /// <summary>Registration order, which the visibility pass keeps.</summary>
    internal long Sequence;

    /// <summary>The still group of the static batch root above, while this renderer belongs to one.</summary>
    internal StillGroup? Group;

    /// <summary>Looked at once for a group to join; one that leaves its group never joins again.</summary>
    internal bool GroupChecked;

    /// <summary>Index among its group's members, while it belongs to one.</summary>
    internal int GroupIndex;

    /// <summary>The visibility pass that took this member into its walk.</summary>
    internal long WorkPass = -1;

    private Bounds _worldBounds;
    private Bounds _boundsLocal;
    private Mesh? _boundsMesh;
    private int _boundsPoseVersion;

    // The parent, its world pose version and the local position and scale when the world box was last built: a pose
    // changed with all of them as they were changed by the local rotation alone.
    private Transform? _boundsParent;
    private int _boundsParentVersion;
    private Vector3 _boundsPosition, _boundsScale;

    // A world box around the drawn mesh at every local rotation, and what it was built from.
    private Bounds _turnBox;
    private bool _turnKnown;
    private Mesh? _turnMesh;
    private Bounds _turnLocal;
    private Transform? _turnParent;
    private int _turnParentVersion;
    private Vector3 _turnPosition, _turnScale;

    bool IRenderListed.Listed
    {
        get => _listed;
        set => _listed = value;
    }

    /// <summary>This renderer's own material in slot 0, copied from the shared one on first read.</summary>
    public Material Material
    {
        get
        {
            ThrowIfDestroyed();
            if (_slots.Length == 0)
                Resize(1);
            return Instance(0);
        }
        set
        {
            ThrowIfDestroyed();
            if (_slots.Length == 0)
                Resize(1);
            _slots[0] = value;
            _instanced[0] = value is not null;
        }
    }

    /// <summary>The material in slot 0 as it is, without copying; null when there is none.</summary>
    public Material? SharedMaterial
    {
        get { ThrowIfDestroyed(); return _slots.Length > 0 ? _slots[0] : null; }
        set
        {
            ThrowIfDestroyed();
            if (_slots.Length == 0)
                Resize(1);
            _slots[0] = value;
            _instanced[0] = false;
        }
    }

    /// <summary>Every slot as this renderer's own copy (empty slots stay empty); setting takes the materials as its own.</summary>
    public Material?[] Materials
    {
        get
        {
            ThrowIfDestroyed();
            var result = new Material?[_slots.Length];
            for (int i = 0; i < result.Length; i++)
                result[i] = _slots[i] is null ? null : Instance(i);
            return result;
        }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            _slots = (Material?[])value.Clone();
            _instanced = new bool[_slots.Length];
            for (int i = 0; i < _slots.Length; i++)
                _instanced[i] = _slots[i] is not null;
        }
    }

    /// <summary>A copy of the slots as they are; setting shares the given materials.</summary>
    public Material?[] SharedMaterials
    {
        get { ThrowIfDestroyed(); return (Material?[])_slots.Clone(); }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            _slots = (Material?[])value.Clone();
            _instanced = new bool[_slots.Length];
        }
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount
    {
        get { ThrowIfDestroyed(); return _slots.Length; }
    }

    /// <summary>The material a slot draws with now (never copies); for backends.</summary>
    public Material? GetDrawMaterial(int index)
    {
        ThrowIfDestroyed();
        return (uint)index < (uint)_slots.Length ? _slots[index] : null;
    }

    /// <summary>World-space box around what this renderer draws (its position with zero size when it draws nothing).</summary>
    public Bounds Bounds
    {
        get { ThrowIfDestroyed(); return WorldBounds(); }
    }

    /// <summary>Seen by at least one enabled camera that renders the object's layer, as of the latest frame.</summary>
    public bool IsVisible
    {
        get { ThrowIfDestroyed(); return VisibleRaw; }
    }

    /// <summary>The mesh a backend draws at <see cref="DrawMatrix"/>, or null.</summary>
    public Mesh? DrawnMesh
    {
        get { ThrowIfDestroyed(); return GetDrawMesh(); }
    }

    /// <summary>Local-to-world matrix of the drawn mesh.</summary>
    public Matrix4x4 DrawMatrix
    {
        get { ThrowIfDestroyed(); return RawSceneObject.RawTransform.LocalToWorldMatrix; }
    }

    /// <summary>Lightmap data (inert): index into <see cref="Lightmaps.Entries"/>, −1 for none.</summary>
    public int LightmapIndex
    {
        get { ThrowIfDestroyed(); return _lightmapIndex; }
        set { ThrowIfDestroyed(); _lightmapIndex = value; }
    }

    /// <summary>Lightmap tiling (x, y) and offset (z, w), inert.</summary>
    public Vector4 LightmapScaleOffset
    {
        get { ThrowIfDestroyed(); return _lightmapScaleOffset; }
        set { ThrowIfDestroyed(); _lightmapScaleOffset = value; }
    }

    public ShadowCasting ShadowCasting
    {
        get { ThrowIfDestroyed(); return _shadowCasting; }
        set { ThrowIfDestroyed(); _shadowCasting = value; }
    }

    public bool ReceiveShadows
    {
        get { ThrowIfDestroyed(); return _receiveShadows; }
        set { ThrowIfDestroyed(); _receiveShadows = value; }
    }

    /// <summary>Enabled renderers on active objects, in creation order; one reusable list, refreshed on each read.</summary>
    public static IReadOnlyList<Renderer> Active => RenderingModule.Require().Renderers.Active();

    /// <summary>The mesh to draw; null draws nothing.</summary>
    internal virtual Mesh? GetDrawMesh() => null;

    /// <summary>Something to draw, so the visibility pass may count it.</summary>
    internal virtual bool HasGeometry
    {
        get
        {
            var mesh = GetDrawMesh();
            return mesh.IsAlive() && mesh.VertexCount > 0;
        }
    }

    internal Bounds WorldBounds()
    {
        var mesh = GetDrawMesh();
        if (!mesh.IsAlive())
            return new Bounds(RawSceneObject.RawTransform.Position, Vector3.Zero);
        return WorldBoundsOf(mesh);
    }

    /// <summary>The world box of the drawn mesh, rebuilt only when the pose, the mesh or its bounds changed.</summary>
    internal Bounds WorldBoundsOf(Mesh mesh)
    {
        var transform = RawSceneObject.RawTransform;
        var local = mesh.RawBounds;
        if (!ReferenceEquals(mesh, _boundsMesh) || transform.WorldVersion != _boundsPoseVersion || !local.Equals(_boundsLocal))
        {
            _worldBounds = TransformBounds(transform.WorldMatrix, local);
            _boundsMesh = mesh;
            _boundsLocal = local;
            _boundsPoseVersion = transform.WorldVersion;
            _boundsParent = transform.RawParent;
            _boundsParentVersion = _boundsParent?.WorldVersion ?? 0;
            _boundsPosition = transform.LocalPosition;
            _boundsScale = transform.LocalScale;
        }
        return _worldBounds;
    }

    /// <summary>
    /// A world box that holds the drawn mesh's world box at any local rotation, while the pose has changed since that
    /// box was built by the local rotation alone (a spinning model under a still parent); false when the world box
    /// is current or the pose changed otherwise.
    /// </summary>
    internal bool TryTurnBox(Mesh mesh, out Bounds box)
    {
        box = default;
        var transform = RawSceneObject.RawTransform;
        var local = mesh.RawBounds;
        if (transform.WorldVersion == _boundsPoseVersion || !ReferenceEquals(mesh, _boundsMesh) || !local.Equals(_boundsLocal))
            return false;
        var parent = transform.RawParent;
        int parentVersion = parent?.WorldVersion ?? 0;
        Vector3 position = transform.LocalPosition, scale = transform.LocalScale;
        if (!_turnKnown || !ReferenceEquals(mesh, _turnMesh) || !local.Equals(_turnLocal) || !ReferenceEquals(parent, _turnParent)
            || parentVersion != _turnParentVersion || position != _turnPosition || scale != _turnScale)
        {
            // Built only once a change by rotation alone shows; anything else moves the world box itself.
            if (!ReferenceEquals(parent, _boundsParent) || parentVersion != _boundsParentVersion || position != _boundsPosition
                || scale != _boundsScale)
                return false;
            _turnKnown = BuildTurnBox(parent, local, position, scale, out _turnBox);
            _turnMesh = mesh;
            _turnLocal = local;
            _turnParent = parent;
            _turnParentVersion = parentVersion;
            _turnPosition = position;
            _turnScale = scale;
        }
        // A rotation far from unit length stretches the mesh beyond the box.
        var q = transform.LocalRotation;
        float lengthSquared = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        if (!_turnKnown || !(MathF.Abs(lengthSquared - 1f) <= MaxTurnStretch))
            return false;
        box = _turnBox;
        return true;
    }

    // How far from unit length a rotation may be: its matrix stretches by at most twice that.
    private const float MaxTurnStretch = 1e-3f;

    /// <summary>
    /// The box around a sphere about the local position that reaches every point of the scaled local box, carried by
    /// the parent's world matrix; false when it is not finite.
    /// </summary>
    private static bool BuildTurnBox(Transform? parent, in Bounds local, Vector3 position, Vector3 scale, out Bounds box)
    {
        Vector3 c = local.Center, e = local.Extents;
        var reach = new Vector3(
            MathF.Abs(scale.X) * (MathF.Abs(c.X) + MathF.Abs(e.X)),
            MathF.Abs(scale.Y) * (MathF.Abs(c.Y) + MathF.Abs(e.Y)),
            MathF.Abs(scale.Z) * (MathF.Abs(c.Z) + MathF.Abs(e.Z)));
        float radius = MathF.Sqrt(reach.X * reach.X + reach.Y * reach.Y + reach.Z * reach.Z) * (1f + 4f * MaxTurnStretch);
        var sphere = new Bounds { Center = position, Extents = new Vector3(radius, radius, radius) };
        box = parent is null ? sphere : TransformBounds(parent.WorldMatrix, sphere);
        return float.IsFinite(box.Center.X) && float.IsFinite(box.Center.Y) && float.IsFinite(box.Center.Z)
            && float.IsFinite(box.Extents.X) && float.IsFinite(box.Extents.Y) && float.IsFinite(box.Extents.Z);
    }

    /// <summary>The world box around a local box carried by an affine matrix.</summary>
    internal static Bounds TransformBounds(in Matrix4x4 m, in Bounds local)
    {
        Vector3 c = local.Center, e = local.Extents;
        var center = m.MultiplyPoint3x4(c);
        var extents = new Vector3(
            MathF.Abs(m.M00) * e.X + MathF.Abs(m.M01) * e.Y + MathF.Abs(m.M02) * e.Z,
            MathF.Abs(m.M10) * e.X + MathF.Abs(m.M11) * e.Y + MathF.Abs(m.M12) * e.Z,
            MathF.Abs(m.M20) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M22) * e.Z);
        return new Bounds { Center = center, Extents = extents };
    }

    void ITransformWatcher.PoseChanged(Transform transform, Transform origin)
    {
        if (Group is not null)
            RenderingModule.Find()?.MemberMoved(this, origin);
    }

    void ITransformWatcher.StateChanged(Transform transform)
    {
        if (Group is not null)
            RenderingModule.Find()?.MemberChanged(this);
    }

    internal override void OnEngineAttach() => RenderingModule.Find()?.AddRenderer(this);

    internal override void OnEngineMayActivate() => RenderingModule.Find()?.TrackRenderer(this);

    internal override void OnEngineDetach()
    {
        VisibleRaw = false;
        RenderingModule.Find()?.Renderers.Remove(this);
    }

    private Material Instance(int index)
    {
        if (!_instanced[index])
        {
            var source = _slots[index];
            var copy = source is null ? new Material("Default") : source.Clone();
            copy.Name = copy.Name + " (Instance)";
            _slots[index] = copy;
            _instanced[index] = true;
        }
        return _slots[index]!;
    }

    private void Resize(int count)
    {
        Array.Resize(ref _slots, count);
        Array.Resize(ref _instanced, count);
    }
}
