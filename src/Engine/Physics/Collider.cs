using Jitter2.Collision.Shapes;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// A switchable collision shape. It belongs to the nearest <see cref="RigidBody"/> on its object or an ancestor
/// (<see cref="AttachedBody"/>); without one it is static. Triggers report overlaps and have no collision response.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial _material = PhysicsMaterial.Default;
    private Vector3 _center;

    // Physics module state.
    internal PhysicsModule? Module;
    internal ColliderShape? StaticShape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal ShapeKey StaticKey;

    /// <summary>The material last given to the static body (while <see cref="StaticMaterialSynced"/>).</summary>
    internal PhysicsMaterial StaticMaterial;
    internal bool StaticMaterialSynced;

    /// <summary>The static body is kept out of the package's tree while the collider is not live.</summary>
    internal bool StaticParked;

    /// <summary>The collider was looked at for a static body to make ahead, while it was not live.</summary>
    internal bool StaticAhead;
    internal RigidBody? SyncedBody;

    /// <summary>Registration order in the module; the step and queries take colliders in this order.</summary>
    internal long RegistrationOrder;

    /// <summary>The module counts this collider among those that may be live (or has it waiting to join them).</summary>
    internal bool Candidate;
    internal bool LiveAtSync;

    /// <summary>The contact pass's step stamp when this collider was last counted live.</summary>
    internal int LiveStamp;

    /// <summary>The step stamp when the trigger sweep last placed this collider.</summary>
    internal int SweepStamp;
    internal ShapeGeometry Geometry;

    // The nearest body as last looked up, good while no body joined or left and nothing was reparented.
    internal RigidBody? CachedBody;
    internal int CachedBodyVersion = -1;
    internal int CachedBodyParents;

    /// <summary>Counts rebuilds of <see cref="ComputeGeometry"/>'s result.</summary>
    internal int GeometryStamp;

    /// <summary>The <see cref="GeometryStamp"/> that <see cref="Geometry"/> was copied at.</summary>
    internal int GeometryCopyStamp = -1;

    /// <summary>Copies the current shape into <see cref="Geometry"/> when it was rebuilt since the last copy.</summary>
    internal void TakeGeometry()
    {
        ref readonly var current = ref ComputeGeometry();
        if (GeometryCopyStamp != GeometryStamp)
        {
            Geometry = current;
            GeometryCopyStamp = GeometryStamp;
        }
    }

    /// <summary>The <see cref="GeometryStamp"/> the static body was last posed from.</summary>
    internal int StaticPoseStamp = -1;

    private ShapeGeometry _geometry;
    private bool _geometryBuilt;
    private int _geometryPoseVersion;
    private int _shapeVersion;
    private int _geometryShapeVersion;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps through the trigger hooks and is passed through by bodies.</summary>
    public bool IsTrigger
    {
        get { ThrowIfDestroyed(); return _isTrigger; }
        set
        {
            ThrowIfDestroyed();
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Module?.TriggerChanged();
        }
    }

    public PhysicsMaterial Material
    {
        get { ThrowIfDestroyed(); return _material; }
        set { ThrowIfDestroyed(); _material = value; }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get { ThrowIfDestroyed(); return _center; }
        set { ThrowIfDestroyed(); _center = value; ShapeChanged(); }
    }

    /// <summary>The nearest body on this object or an ancestor, or null for a static collider.</summary>
    public RigidBody? AttachedBody
    {
        get { ThrowIfDestroyed(); return FindBody(); }
    }

    /// <summary>World-space bounding box from the current transforms.</summary>
    public Bounds Bounds
    {
        get { ThrowIfDestroyed(); return ComputeGeometry().Bounds; }
    }

    internal Vector3 RawCenter => _center;

    internal bool RawIsTrigger => _isTrigger;

    internal PhysicsMaterial RawMaterial => _material;

    /// <summary>Alive, enabled and on an object active in hierarchy.</summary>
    internal bool IsLive => !IsDestroyed && RawEnabled && !RawSceneObject.IsDormant && RawSceneObject.ActiveInHierarchyRaw;

    internal abstract ShapeKind Kind { get; }

    internal RigidBody? FindBody()
    {
        for (var t = RawSceneObject.RawTransform; t is not null; t = t.RawParent)
        {
            var components = t.RawSceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body && !body.IsDestroyed)
                    return body;
            }
        }
        return null;
    }

    /// <summary>The shape in world space from the current transforms; rebuilt only when the pose or the shape changed.</summary>
    internal ref readonly ShapeGeometry ComputeGeometry()
    {
        var t = RawSceneObject.RawTransform;
        if (!_geometryBuilt || t.WorldVersion != _geometryPoseVersion || _shapeVersion != _geometryShapeVersion)
        {
            var rotation = t.WorldRotation;
            _geometry = BuildGeometry(t.TransformPoint(_center), rotation, t.WorldScale);
            GeometryStamp++;
            _geometryBuilt = true;
            _geometryPoseVersion = t.WorldVersion;
            _geometryShapeVersion = _shapeVersion;
        }
        return ref _geometry;
    }

    /// <summary>Called by every setter that changes the shape's size or placement on its object.</summary>
    private protected void ShapeChanged() => _shapeVersion++;

    /// <summary>The shape at a world centre and rotation, with the object's world scale.</summary>
    internal abstract ShapeGeometry BuildGeometry(Vector3 worldCenter, Quaternion worldRotation, Vector3 worldScale);

    /// <summary>The physics package's shape, in a frame whose origin is the shape centre, for the given world scale.</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 worldScale);

    /// <summary>Size parameters of the shape for the given world scale; equal keys give equal shapes.</summary>
    internal abstract Vector3 SizeKey(Vector3 worldScale);

    /// <summary>Rotation from the package's shape axes to the collider's axes (capsules lie along Y in the package).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal override void OnEngineAttach() => PhysicsModule.Current?.Register(this);

    internal override void OnEngineDetach() => Module?.Unregister(this);

    internal override void OnEngineMayActivate() => Module?.MayGoLive(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
