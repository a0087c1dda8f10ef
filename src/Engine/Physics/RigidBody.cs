using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a simulated body. Dynamic bodies move by velocity,
/// forces, gravity and collisions; kinematic bodies follow their transform and still push and trigger.
/// Forces added in a hook apply at the next simulation; <see cref="Velocity"/> reads the old value until then.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _drag;
    private float _angularDrag;
    private RigidBodyConstraints _constraints;

    // Accumulated until the next simulation.
    internal Vector3 ForceSum;
    internal Vector3 AccelerationSum;
    internal Vector3 ImpulseSum;
    internal Vector3 VelocityChangeSum;
    internal Vector3 TorqueSum;
    internal Vector3 AngularAccelerationSum;
    internal Vector3 AngularImpulseSum;
    internal Vector3 AngularVelocityChangeSum;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget;
    internal bool WakeRequested;
    internal bool SleepRequested;
    internal bool MassDirty = true;

    // Physics module state.
    internal PhysicsModule? Module;
    internal Jitter2.Dynamics.RigidBody? Body;

    /// <summary>The package body kept, with <see cref="Shapes"/>, while this body is out of the world.</summary>
    internal Jitter2.Dynamics.RigidBody? ParkedBody;

    /// <summary>The body was looked at for a package body to make ahead, while it was out of the world.</summary>
    internal bool MadeAhead;
    internal ulong SyncedStamp;
    internal bool InWorld;
    internal readonly List<ColliderShape> Shapes = [];
    internal readonly List<ShapeKey> ShapeKeys = [];
    internal readonly List<Collider> SolidColliders = [];
    internal readonly List<ShapeKey> SolidKeys = [];

    public RigidBody()
    {
    }

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get { ThrowIfDestroyed(); return _mass; }
        set
        {
            ThrowIfDestroyed();
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a finite number above 0.");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>A kinematic body follows its transform, ignores forces and gravity, and still pushes and triggers.</summary>
    public bool IsKinematic
    {
        get { ThrowIfDestroyed(); return _isKinematic; }
        set { ThrowIfDestroyed(); _isKinematic = value; }
    }

    public bool UseGravity
    {
        get { ThrowIfDestroyed(); return _useGravity; }
        set { ThrowIfDestroyed(); _useGravity = value; }
    }

    /// <summary>Linear velocity in world space; setting it acts at once.</summary>
    public Vector3 Velocity
    {
        get { ThrowIfDestroyed(); return _velocity; }
        set
        {
            ThrowIfDestroyed();
            _velocity = value;
            RequestWake();
        }
    }

    /// <summary>Angular velocity in world space, in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get { ThrowIfDestroyed(); return _angularVelocity; }
        set
        {
            ThrowIfDestroyed();
            _angularVelocity = value;
            RequestWake();
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get { ThrowIfDestroyed(); return _drag; }
        set { ThrowIfDestroyed(); _drag = MathF.Max(0f, value); }
    }

    /// <summary>Angular damping per second (0 = none).</summary>
    public float AngularDrag
    {
        get { ThrowIfDestroyed(); return _angularDrag; }
        set { ThrowIfDestroyed(); _angularDrag = MathF.Max(0f, value); }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get { ThrowIfDestroyed(); return _constraints; }
        set { ThrowIfDestroyed(); _constraints = value; }
    }

    /// <summary>World position; setting it teleports the body at the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation; setting it teleports the body at the next step.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Moves the body to a world position during the next step: a kinematic body sweeps there (pushing what is in
    /// the way), a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        ThrowIfDestroyed();
        HasMoveTarget = true;
        MoveTarget = position;
        RequestWake();
    }

    /// <summary>Turns the body to a world rotation during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        ThrowIfDestroyed();
        HasRotationTarget = true;
        RotationTarget = rotation;
        RequestWake();
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change; all of them apply at the next simulation.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        ThrowIfDestroyed();
        switch (mode)
        {
            case ForceMode.Force:
                ForceSum += force;
                break;
            case ForceMode.Acceleration:
                AccelerationSum += force;
                break;
            case ForceMode.Impulse:
                ImpulseSum += force;
                break;
            case ForceMode.VelocityChange:
                VelocityChangeSum += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        RequestWake();
    }

    /// <summary>Adds a torque (world space) in the given mode; applies at the next simulation.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        ThrowIfDestroyed();
        switch (mode)
        {
            case ForceMode.Force:
                TorqueSum += torque;
                break;
            case ForceMode.Acceleration:
                AngularAccelerationSum += torque;
                break;
            case ForceMode.Impulse:
                AngularImpulseSum += torque;
                break;
            case ForceMode.VelocityChange:
                AngularVelocityChangeSum += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        RequestWake();
    }

    /// <summary>Puts the body to sleep: it stops until something wakes it (a velocity, force, teleport or hit).</summary>
    public void Sleep()
    {
        ThrowIfDestroyed();
        SleepRequested = true;
        WakeRequested = false;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        ThrowIfDestroyed();
        RequestWake();
    }

    public bool IsSleeping
    {
        get
        {
            ThrowIfDestroyed();
            if (SleepRequested)
                return true;
            return Body is not null && !Body.IsActive && !WakeRequested;
        }
    }

    internal bool RawIsKinematic => _isKinematic;

    internal bool RawUseGravity => _useGravity;

    internal float RawMass => _mass;

    internal float RawDrag => _drag;

    internal float RawAngularDrag => _angularDrag;

    internal RigidBodyConstraints RawConstraints => _constraints;

    internal Vector3 RawVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal Vector3 RawAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    /// <summary>In the world and not kinematic.</summary>
    internal bool IsDynamicInWorld => InWorld && !_isKinematic;

    internal void ClearAccumulators()
    {
        ForceSum = AccelerationSum = ImpulseSum = VelocityChangeSum = Vector3.Zero;
        TorqueSum = AngularAccelerationSum = AngularImpulseSum = AngularVelocityChangeSum = Vector3.Zero;
    }

    private void RequestWake()
    {
        WakeRequested = true;
        SleepRequested = false;
    }

    internal override void OnEngineAttach() => PhysicsModule.Current?.Register(this);

    internal override void OnEngineDetach() => Module?.Unregister(this);
}
