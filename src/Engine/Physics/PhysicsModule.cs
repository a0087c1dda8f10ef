using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zeph.Engine.Physics;

/// <summary>
/// The physics engine module: keeps colliders and bodies in the package's world, runs one simulation per physics
/// step, writes dynamic poses back, and raises the contact hooks. Also answers ray and overlap queries.
/// </summary>
internal sealed class PhysicsModule : EngineModule
{
    private const int SubstepCount = 4;

    private static PhysicsModule? s_current;

    private readonly World _world;
    private readonly List<Collider?> _colliders = [];

    // The colliders that may be live, in registration order: every live one and those that stopped being live since
    // the last step; a collider joins when registered, enabled or turned active, and leaves at the step that finds it
    // not live. The step and the queries walk these instead of every registered collider.
    private List<Collider> _candidates = [];
    private List<Collider> _candidateScratch = [];
    private readonly List<Collider> _woken = [];

    // The candidates that are not triggers, in the same order, for queries that leave triggers out; made again
    // when a collider joins the candidates or a trigger flag changes.
    private readonly List<Collider> _solidCandidates = [];
    private bool _solidStale = true;
    private static readonly Comparison<Collider> s_registrationOrder = static (a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    private long _nextRegistration;
    private bool _trackLive = true;
    private bool _keepBodies = true;
    private bool _candidatesStale = true;
    private int _candidateRoom;
    private readonly List<RigidBody?> _bodies = [];
    private readonly Dictionary<ulong, ColliderShape> _shapesById = [];
    private readonly List<Arbiter> _arbiterScratch = [];
    private readonly List<RayHit> _hitScratch = [];
    private readonly string[] _layerNames = new string[32];
    private readonly uint[] _layerMatrix = new uint[32];
    // Room for the pairs ignored at once (a pair is ignored while one passes through the other), so the first grows nothing.
    private readonly HashSet<long> _ignored = new(IgnoreRoom);
    private readonly ContactPass _contacts;
    private readonly PairTable _pairTable;
    private readonly ContactSets _contactSets = new();
    private readonly FreeTreeNodes _freeTreeNodes;
    private bool _collidersHaveGaps;
    private bool _bodiesHaveGaps;
    private bool _disposed;
    private int _substepsDone;

    // Changes whenever a body joins or leaves, so colliders look up their body again.
    private int _bodyVersion;

    // The scene's count of reparentings when the step began preparing colliders (nothing reparents meanwhile).
    private int _parentChanges;

    /// <summary>Ignored pairs the set holds before it grows.</summary>
    internal const int IgnoreRoom = 16;

    public PhysicsModule(EngineContext context) : base(context)
    {
        _world = new World
        {
            SubstepCount = SubstepCount,
            Gravity = JVector.Zero,
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _pairTable = new PairTable(_world.DynamicTree);
        _freeTreeNodes = new FreeTreeNodes(_world.DynamicTree);
        ArbiterShards.Reserve(_world);
        PackageComparers.Make();
        _world.PostSubStep += OnPostSubStep;
        Array.Fill(_layerMatrix, uint.MaxValue);
        Array.Fill(_layerNames, "");
        _layerNames[0] = "Default";
        _contacts = new ContactPass(this);
        s_current = this;
    }

    /// <summary>The module of the running context, or null.</summary>
    internal static PhysicsModule? Current => s_current;

    internal static PhysicsModule Require() =>
        s_current ?? throw new InvalidOperationException("No engine context is running; create a host first.");

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal World World => _world;

    internal PairTable PairTable => _pairTable;

    internal ContactSets ContactSets => _contactSets;

    internal ContactPass Contacts => _contacts;

    /// <summary>
    /// On: a static collider that stops being live keeps its package body and shape, out of the package's tree,
    /// for when it is live again, static colliders not yet live get theirs made ahead, and a body that leaves the
    /// world keeps its package body and shapes, asleep and out of the tree; so pooled track pieces and actors coming
    /// and going make nothing. Off: package bodies are removed and made anew (tests compare both).
    /// </summary>
    internal bool KeepBodies
    {
        get => _keepBodies;
        set
        {
            // Colliders not live are treated by what this says, so the next step looks at every one of them again.
            _keepBodies = value;
            _candidatesStale = true;
        }
    }

    /// <summary>
    /// Off: every step and query walks every registered collider instead of those that may be live (tests compare
    /// both; the hooks, bodies and query answers are the same).
    /// </summary>
    internal bool TrackLive
    {
        get => _trackLive;
        set
        {
            _trackLive = value;
            _candidatesStale = true;
        }
    }

    /// <summary>Off: a dynamic body whose transform was written is given its position and its rotation both (tests compare both).</summary>
    internal bool MoveOncePerPose { get; set; } = true;

    internal List<Collider?> Colliders => _colliders;

    internal List<RigidBody?> Bodies => _bodies;

    // ----- registration -----

    internal void Register(Collider collider)
    {
        collider.Module = this;
        collider.RegistrationOrder = _nextRegistration++;
        collider.Candidate = false;
        _colliders.Add(collider);
        MayGoLive(collider);
    }

    /// <summary>The collider was registered, enabled or turned active: it may be live from now on.</summary>
    internal void MayGoLive(Collider collider)
    {
        if (collider.Candidate || !ReferenceEquals(collider.Module, this))
            return;
        collider.Candidate = true;
        _woken.Add(collider);
    }

    /// <summary>Room in the candidate lists for every registered collider, so that waking colliders in play grows no list.</summary>
    private void ReserveCandidates(int room)
    {
        if (room <= _candidateRoom)
            return;
        _candidateRoom = room;
        _candidates.EnsureCapacity(room);
        _candidateScratch.EnsureCapacity(room);
        _woken.EnsureCapacity(room);
        _solidCandidates.EnsureCapacity(room);
    }

    /// <summary>The colliders that may be live, in registration order, with those woken since merged in.</summary>
    private List<Collider> Candidates()
    {
        if (_candidatesStale)
        {
            _candidates.Clear();
            for (int i = 0; i < _colliders.Count; i++)
            {
                var collider = _colliders[i];
                if (collider is null)
                    continue;
                collider.Candidate = true;
                _candidates.Add(collider);
            }
            _woken.Clear();
            _candidatesStale = false;
            _solidStale = true;
            return _candidates;
        }
        if (_woken.Count == 0)
            return _candidates;
        _solidStale = true;
        _woken.Sort(s_registrationOrder);
        var merged = _candidateScratch;
        merged.Clear();
        merged.EnsureCapacity(_candidates.Count + _woken.Count);
        int a = 0, b = 0;
        while (a < _candidates.Count && b < _woken.Count)
        {
            if (_candidates[a].RegistrationOrder < _woken[b].RegistrationOrder)
                merged.Add(_candidates[a++]);
            else
                merged.Add(_woken[b++]);
        }
        while (a < _candidates.Count)
            merged.Add(_candidates[a++]);
        while (b < _woken.Count)
            merged.Add(_woken[b++]);
        _woken.Clear();
        (_candidates, _candidateScratch) = (merged, _candidates);
        _candidateScratch.Clear();
        return _candidates;
    }

    /// <summary>The live colliders in registration order, found by walking every registered one (for tests).</summary>
    internal void LiveByFullWalk(List<Collider> results)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider is not null && collider.IsLive)
                results.Add(collider);
        }
    }

    /// <summary>How many colliders the step and the queries look at (for tests).</summary>
    internal int CandidateCount => _trackLive ? _candidates.Count + _woken.Count : _colliders.Count;

    /// <summary>The colliders the last step found live, in the order it took them (for tests).</summary>
    internal IReadOnlyList<Collider> LiveAtLastStep => _contacts.Live;

    internal void Register(RigidBody body)
    {
        _bodyVersion++;
        body.Module = this;
        _bodies.Add(body);
    }

    internal void Unregister(Collider collider)
    {
        if (!ReferenceEquals(collider.Module, this))
            return;
        collider.Module = null;
        RemoveStatic(collider);
        int index = _colliders.IndexOf(collider);
        if (index >= 0)
        {
            _colliders[index] = null;
            _collidersHaveGaps = true;
        }
        if (_ignored.Count > 0)
        {
            int id = collider.InstanceId;
            _ignored.RemoveWhere(key => (int)(key >> 32) == id || (int)(key & 0xFFFFFFFF) == id);
        }
    }

    internal void Unregister(RigidBody body)
    {
        if (!ReferenceEquals(body.Module, this))
            return;
        _bodyVersion++;
        body.Module = null;
        RemoveBody(body);
        int index = _bodies.IndexOf(body);
        if (index >= 0)
        {
            _bodies[index] = null;
            _bodiesHaveGaps = true;
        }
    }

    // ----- layers and ignores -----

    public string LayerToName(int layer) => (uint)layer > 31 ? "" : _layerNames[layer];

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < 32; i++)
        {
            if (_layerNames[i] == name)
                return i;
        }
        return -1;
    }

    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _layerNames[layer] = name ?? "";
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    public void SetIgnore(Collider a, Collider b, bool ignore)
    {
        if (ReferenceEquals(a, b))
            return;
        long key = PairKey(a, b);
        if (ignore)
            _ignored.Add(key);
        else
            _ignored.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    /// <summary>Layers collide and the pair is not ignored (liveness and bodies are checked by the caller).</summary>
    internal bool PairAllowed(Collider a, Collider b) =>
        LayersCollide(a.RawSceneObject.Layer, b.RawSceneObject.Layer) && !IsIgnored(a, b);

    internal static long PairKey(Collider a, Collider b)
    {
        int ia = a.InstanceId, ib = b.InstanceId;
        return ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    // ----- the step -----

    protected internal override void PhysicsSimulate(float fixedDeltaTime)
    {
        Compact();
        PrepareColliders();
        SyncBodies(fixedDeltaTime);
        RemoveDisallowedArbiters();
        _pairTable.Trim();
        _substepsDone = 0;
        _world.Step(fixedDeltaTime, false);
        WriteBack();
        _contacts.Run();
    }

    // The last substep's contacts are those the step ends with.
    private void OnPostSubStep(TimeStep timeStep)
    {
        if (++_substepsDone == SubstepCount)
            _contacts.CaptureCollisions();
    }

    private void Compact()
    {
        if (_collidersHaveGaps)
        {
            _colliders.RemoveAll(static c => c is null);
            _collidersHaveGaps = false;
        }
        if (_bodiesHaveGaps)
        {
            _bodies.RemoveAll(static b => b is null);
            _bodiesHaveGaps = false;
        }
    }

    /// <summary>Liveness, owning bodies and world shapes of every collider; static colliders are posed.</summary>
    private void PrepareColliders()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i]!;
            var owner = body.RawSceneObject;
            body.InWorld = !body.IsDestroyed && !owner.IsDormant && owner.ActiveInHierarchyRaw;
            body.SolidColliders.Clear();
            body.SolidKeys.Clear();
        }
        _parentChanges = Context.Graph.ParentChanges;
        _contacts.Reserve(_colliders.Count);
        // Room follows the registry's own: a collider registered in play grows these only when it grows the registry.
        ReserveCandidates(_colliders.Capacity);
        _freeTreeNodes.Reserve(_colliders.Capacity);
        _contacts.BeginStep();
        if (!_trackLive)
        {
            for (int i = 0; i < _colliders.Count; i++)
                PrepareCollider(_colliders[i]!);
            return;
        }
        var candidates = Candidates();
        _solidCandidates.Clear();
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!ReferenceEquals(collider.Module, this))
            {
                collider.Candidate = false;
                continue;
            }
            if (PrepareCollider(collider))
            {
                candidates[kept++] = collider;
                if (!collider.RawIsTrigger)
                    _solidCandidates.Add(collider);
            }
            else
            {
                // What the step does to a collider not live is done once: later steps would change nothing.
                collider.Candidate = false;
            }
        }
        candidates.RemoveRange(kept, candidates.Count - kept);
        _solidStale = false;
    }

    /// <summary>A collider became a trigger or stopped being one.</summary>
    internal void TriggerChanged() => _solidStale = true;

    /// <summary>The candidates that are not triggers, in registration order.</summary>
    private List<Collider> SolidCandidates()
    {
        var candidates = Candidates();
        if (!_solidStale)
            return _solidCandidates;
        _solidCandidates.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!candidates[i].RawIsTrigger)
                _solidCandidates.Add(candidates[i]);
        }
        _solidStale = false;
        return _solidCandidates;
    }

    /// <summary>One collider's liveness, owning body and world shape; a static one is posed. Returns whether it is live.</summary>
    private bool PrepareCollider(Collider collider)
    {
        bool live = collider.IsLive;
        var body = live ? BodyOf(collider) : null;
        collider.LiveAtSync = live;
        collider.SyncedBody = body;
        bool wantStatic = live && body is null && !collider.RawIsTrigger;
        if (!wantStatic && collider.StaticBody is not null)
        {
            if (KeepBodies && !collider.IsDestroyed)
                ParkStatic(collider);
            else
                RemoveStatic(collider);
        }
        if (!live)
        {
            if (KeepBodies && !collider.StaticAhead)
                MakeStaticAhead(collider);
            return false;
        }
        var t = collider.RawSceneObject.RawTransform;
        collider.TakeGeometry();
        _contacts.AddLive(collider);
        if (wantStatic)
            SyncStatic(collider, t);
        else if (body is not null && !collider.RawIsTrigger)
        {
            body.SolidColliders.Add(collider);
            body.SolidKeys.Add(RelativeKey(collider, body, t.WorldScale));
        }
        return true;
    }

    /// <summary>The collider's body, looked up again only after a body joined or left or something was reparented.</summary>
    private RigidBody? BodyOf(Collider collider)
    {
        int parentChanges = _parentChanges;
        if (collider.CachedBodyVersion != _bodyVersion || collider.CachedBodyParents != parentChanges)
        {
            collider.CachedBody = collider.FindBody();
            collider.CachedBodyVersion = _bodyVersion;
            collider.CachedBodyParents = parentChanges;
        }
        return collider.CachedBody;
    }

    private void SyncStatic(Collider collider, Transform transform)
    {
        var body = collider.StaticBody;
        if (body is not null && !collider.StaticParked && collider.StaticPoseStamp == collider.GeometryStamp)
        {
            SyncStaticMaterial(collider, body);
            return;
        }
        Vector3 scale = transform.WorldScale;
        var key = new ShapeKey(collider.Kind, collider.SizeKey(scale), Vector3.Zero, Quaternion.Identity);
        if (body is null || key != collider.StaticKey)
        {
            RemoveStatic(collider);
            body = CreateStatic(collider, scale, key);
        }
        if (collider.StaticParked)
        {
            // Shape first, then the pose, as for a body made anew.
            body.AddShape(collider.StaticShape!, MassInertiaUpdateMode.Preserve);
            collider.StaticParked = false;
        }
        SyncStaticMaterial(collider, body);
        var position = JitterMath.ToJ(collider.Geometry.Center);
        var orientation = JitterMath.ToJ((collider.Geometry.Rotation * collider.AxisRotation).Normalized);
        if (body.Position != position)
            body.Position = position;
        if (!SameRotation(body.Orientation, orientation))
            body.Orientation = orientation;
        collider.StaticPoseStamp = collider.GeometryStamp;
    }

    /// <summary>A static package body with the collider's shape, not yet in the package's tree (parked).</summary>
    private JBody CreateStatic(Collider collider, Vector3 scale, in ShapeKey key)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = collider;
        collider.StaticBody = body;
        collider.StaticMaterialSynced = false;
        var shape = new ColliderShape(collider.CreateBaseShape(scale), JVector.Zero, JMatrix.Identity, collider);
        _shapesById[shape.ShapeId] = shape;
        collider.StaticShape = shape;
        collider.StaticKey = key;
        collider.StaticParked = true;
        collider.StaticPoseStamp = -1;
        _contactSets.Reserve(body);
        return body;
    }

    /// <summary>Takes a static body's shape out of the package's tree (and its contacts with it), keeping both.</summary>
    private void ParkStatic(Collider collider)
    {
        if (collider.StaticParked)
            return;
        // The shape stays known by its id while parked, so that the table of shapes does not change.
        collider.StaticBody!.RemoveShape(collider.StaticShape!, MassInertiaUpdateMode.Preserve);
        collider.StaticParked = true;
    }

    /// <summary>
    /// A collider that is not live yet and would be static when live (no body above it, not a trigger) gets its
    /// package body now, at its current size, so that it makes nothing when it first goes live in play.
    /// </summary>
    private void MakeStaticAhead(Collider collider)
    {
        if (collider.RawSceneObject.IsDormant)
            return;
        collider.StaticAhead = true;
        if (collider.IsDestroyed || collider.StaticBody is not null || collider.RawIsTrigger || BodyOf(collider) is not null)
            return;
        Vector3 scale = collider.RawSceneObject.RawTransform.WorldScale;
        CreateStatic(collider, scale, new ShapeKey(collider.Kind, collider.SizeKey(scale), Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>The collider's material on its static body; the body is not read again while the material stays.</summary>
    private static void SyncStaticMaterial(Collider collider, JBody body)
    {
        var material = collider.RawMaterial;
        if (collider.StaticMaterialSynced && collider.StaticMaterial == material)
            return;
        if (body.Friction != material.Friction)
            body.Friction = material.Friction;
        if (body.Restitution != material.Bounciness)
            body.Restitution = material.Bounciness;
        collider.StaticMaterial = material;
        collider.StaticMaterialSynced = true;
    }

    private void RemoveStatic(Collider collider)
    {
        if (collider.StaticShape is not null)
        {
            _shapesById.Remove(collider.StaticShape.ShapeId);
            collider.StaticShape = null;
        }
        collider.StaticParked = false;
        if (collider.StaticBody is not null)
        {
            if (!_disposed)
                _world.Remove(collider.StaticBody);
            collider.StaticBody = null;
        }
    }

    /// <summary>The collider's shape in its body's frame, from local poses only so that it stays exact while the body moves.</summary>
    private static ShapeKey RelativeKey(Collider collider, RigidBody body, Vector3 scale)
    {
        var bodyTransform = body.RawSceneObject.RawTransform;
        Vector3 p = collider.RawCenter;
        Quaternion q = Quaternion.Identity;
        for (var t = collider.RawSceneObject.RawTransform; t is not null && !ReferenceEquals(t, bodyTransform); t = t.RawParent)
        {
            p = t.LocalRotation * Vector3.Scale(p, t.LocalScale) + t.LocalPosition;
            q = t.LocalRotation * q;
        }
        p = Vector3.Scale(p, bodyTransform.LossyScale);
        return new ShapeKey(collider.Kind, collider.SizeKey(scale), p, q * collider.AxisRotation);
    }

    private void SyncBodies(float h)
    {
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i]!;
            if (!body.InWorld)
            {
                if (body.Body is not null)
                {
                    if (KeepBodies && !body.IsDestroyed)
                        ParkBody(body);
                    else
                        RemoveBody(body);
                }
                else if (KeepBodies && !body.MadeAhead)
                {
                    MakeBodyAhead(body);
                }
                body.ClearAccumulators();
                body.HasMoveTarget = body.HasRotationTarget = false;
                continue;
            }
            bool created = false;
            var jb = body.Body;
            if (jb is null)
            {
                jb = body.ParkedBody is not null ? Unpark(body) : CreateBody(body);
                created = true;
            }
            SyncShapes(body, jb);
            var motion = body.RawIsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (jb.MotionType != motion)
            {
                jb.MotionType = motion;
                body.MassDirty = true;
            }
            if (body.MassDirty)
            {
                ApplyMass(body, jb);
                body.MassDirty = false;
            }
            var allowed = AllowedMotion(body.RawConstraints);
            if (jb.AllowedMotion != allowed)
                jb.AllowedMotion = allowed;
            if (body.SolidColliders.Count > 0)
            {
                var material = body.SolidColliders[0].RawMaterial;
                if (jb.Friction != material.Friction)
                    jb.Friction = material.Friction;
                if (jb.Restitution != material.Bounciness)
                    jb.Restitution = material.Bounciness;
            }

            var transform = body.RawSceneObject.RawTransform;
            if (body.RawIsKinematic)
                SyncKinematic(body, jb, transform, h);
            else
                SyncDynamic(body, jb, transform, h, gravity, created);
            body.ClearAccumulators();
        }
    }

    private JBody CreateBody(RigidBody body)
    {
        var jb = _world.CreateRigidBody();
        jb.Tag = body;
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = false;
        _contactSets.Reserve(jb);
        body.Body = jb;
        return jb;
    }

    /// <summary>Takes a body out of the world, keeping its package body and shapes: shapes out of the tree, the body asleep.</summary>
    private void ParkBody(RigidBody body)
    {
        var jb = body.Body!;
        for (int i = 0; i < body.Shapes.Count; i++)
            jb.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        SleepAlone(jb);
        body.Body = null;
        body.ParkedBody = jb;
        body.MassDirty = true;
    }

    /// <summary>
    /// A body not yet in the world gets its package body now, parked, so that it makes none when it first comes
    /// into the world in play (its shapes are made then, from the colliders live at that step).
    /// </summary>
    private void MakeBodyAhead(RigidBody body)
    {
        if (body.RawSceneObject.IsDormant)
            return;
        body.MadeAhead = true;
        if (body.IsDestroyed || body.ParkedBody is not null)
            return;
        var jb = CreateBody(body);
        SleepAlone(jb);
        body.ParkedBody = jb;
        body.Body = null;
    }

    /// <summary>
    /// Puts a parked body to sleep at once, so that it costs the step nothing (a kinematic one would stay awake, and
    /// a sleep asked for through the body is applied a step later, over a wake-up that comes first). Its shapes are
    /// out, so its island holds only itself.
    /// </summary>
    private void SleepAlone(JBody jb)
    {
        var island = jb.Island;
        if (island is not null && island.Bodies.Count == 1 && _world.Islands.IsActive(island))
            _world.ForceSleepIsland(island);
    }

    /// <summary>A kept package body back in the world with its shapes, awake, as a body made anew is.</summary>
    private JBody Unpark(RigidBody body)
    {
        var jb = body.ParkedBody!;
        body.ParkedBody = null;
        for (int i = 0; i < body.Shapes.Count; i++)
            jb.AddShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        jb.SetActivationState(true);
        body.Body = jb;
        return jb;
    }

    private void SyncShapes(RigidBody body, JBody jb)
    {
        var keys = body.SolidKeys;
        var colliders = body.SolidColliders;
        bool same = keys.Count == body.ShapeKeys.Count;
        for (int i = 0; same && i < keys.Count; i++)
            same = keys[i] == body.ShapeKeys[i] && ReferenceEquals(colliders[i], body.Shapes[i].Owner);
        if (same)
            return;
        for (int i = 0; i < body.Shapes.Count; i++)
            _shapesById.Remove(body.Shapes[i].ShapeId);
        if (body.Shapes.Count > 0)
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.Shapes.Clear();
        body.ShapeKeys.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var key = keys[i];
            var collider = colliders[i];
            var baseShape = collider.CreateBaseShape(collider.RawSceneObject.RawTransform.LossyScale);
            var shape = new ColliderShape(baseShape, JitterMath.ToJ(key.Offset), JitterMath.Rotation(key.Rotation), collider);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapesById[shape.ShapeId] = shape;
            body.Shapes.Add(shape);
            body.ShapeKeys.Add(key);
        }
        body.MassDirty = true;
    }

    private static void ApplyMass(RigidBody body, JBody jb)
    {
        if (jb.MotionType != MotionType.Dynamic)
            return;
        float mass = body.RawMass;
        if (body.Shapes.Count > 0)
        {
            jb.SetMassInertia(mass);
        }
        else
        {
            // No solid shape: the inertia of a solid ball of radius 0.5.
            float inertia = 0.1f * mass;
            var tensor = new JSymmetricMatrix(inertia, 0f, 0f, inertia, 0f, inertia);
            jb.SetMassInertia(in tensor, mass, false);
        }
    }

    private static MotionAxes AllowedMotion(RigidBodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void SyncKinematic(RigidBody body, JBody jb, Transform transform, float h)
    {
        var position = JitterMath.ToJ(transform.Position);
        var orientation = JitterMath.ToJ(transform.Rotation.Normalized);
        bool moved = false;
        if (jb.Position != position)
        {
            jb.Position = position;
            moved = true;
        }
        if (!SameRotation(jb.Orientation, orientation))
        {
            jb.Orientation = orientation;
            moved = true;
        }
        var velocity = JVector.Zero;
        if (body.HasMoveTarget)
        {
            velocity = JitterMath.ToJ((body.MoveTarget - JitterMath.ToEngine(position)) / h);
            moved = true;
        }
        if (body.HasRotationTarget)
        {
            jb.Orientation = JitterMath.ToJ(body.RotationTarget.Normalized);
            moved = true;
        }
        jb.Velocity = velocity;
        jb.AngularVelocity = JVector.Zero;
        if (moved || body.WakeRequested)
            jb.SetActivationState(true);
        body.WakeRequested = false;
        body.SleepRequested = false;
    }

    private void SyncDynamic(RigidBody body, JBody jb, Transform transform, float h, Vector3 gravity, bool created)
    {
        ulong stamp = ChainStamp(transform);
        if (created || stamp != body.SyncedStamp)
        {
            // Each setter moves the body in the package (inertia, contact cache, tree, activation); a move repeated
            // at the same pose changes nothing, so a pose whose position or rotation stayed is moved once.
            var position = JitterMath.ToJ(transform.Position);
            var orientation = JitterMath.ToJ(transform.Rotation.Normalized);
            bool sameRotation = MoveOncePerPose && SameRotation(jb.Orientation, orientation);
            if (!MoveOncePerPose || jb.Position != position || sameRotation)
                jb.Position = position;
            if (!MoveOncePerPose || !sameRotation)
                jb.Orientation = orientation;
            body.SyncedStamp = stamp;
            body.WakeRequested = true;
        }
        if (body.HasMoveTarget)
        {
            jb.Position = JitterMath.ToJ(body.MoveTarget);
            body.WakeRequested = true;
        }
        if (body.HasRotationTarget)
        {
            jb.Orientation = JitterMath.ToJ(body.RotationTarget.Normalized);
            body.WakeRequested = true;
        }

        if (body.SleepRequested)
        {
            body.RawVelocity = Vector3.Zero;
            body.RawAngularVelocity = Vector3.Zero;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(false);
            body.WakeRequested = false;
            return;
        }

        bool awake = jb.IsActive || body.WakeRequested;
        if (!awake)
            return;
        float inverseMass = 1f / body.RawMass;
        Vector3 v = body.RawVelocity + body.VelocityChangeSum + body.ImpulseSum * inverseMass;
        Vector3 a = body.ForceSum * inverseMass + body.AccelerationSum;
        if (body.RawUseGravity)
            a += gravity;
        v += a * h;

        Vector3 w = body.RawAngularVelocity + body.AngularVelocityChangeSum;
        Vector3 angularImpulse = body.AngularImpulseSum + body.TorqueSum * h;
        if (angularImpulse != Vector3.Zero)
        {
            var inverseInertia = jb.Data.InverseInertiaWorld;
            w += JitterMath.ToEngine(JVector.Transform(JitterMath.ToJ(angularImpulse), inverseInertia));
        }
        w += body.AngularAccelerationSum * h;

        if (body.RawDrag > 0f)
            v *= MathF.Max(0f, 1f - body.RawDrag * h);
        if (body.RawAngularDrag > 0f)
            w *= MathF.Max(0f, 1f - body.RawAngularDrag * h);
        var constraints = body.RawConstraints;
        if (constraints != RigidBodyConstraints.None)
        {
            if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
            if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) w.X = 0f;
            if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
            if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        }
        jb.Velocity = JitterMath.ToJ(v);
        jb.AngularVelocity = JitterMath.ToJ(w);
        if (body.WakeRequested && !jb.IsActive)
            jb.SetActivationState(true);
        body.WakeRequested = false;
    }

    /// <summary>Drops solver contacts of pairs that an ignore, the layer matrix or a layer change now forbids.</summary>
    private void RemoveDisallowedArbiters()
    {
        if (_ignored.Count == 0 && !MatrixRestricts())
            return;
        _arbiterScratch.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i]!.Body;
            if (jb is null)
                continue;
            foreach (var arbiter in jb.Contacts)
            {
                if (TryGetColliders(arbiter, out var a, out var b) && !PairAllowed(a, b) && !_arbiterScratch.Contains(arbiter))
                    _arbiterScratch.Add(arbiter);
            }
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
            _world.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
    }

    private bool MatrixRestricts()
    {
        for (int i = 0; i < 32; i++)
        {
            if (_layerMatrix[i] != uint.MaxValue)
                return true;
        }
        return false;
    }

    /// <summary>The colliders of an arbiter, the first one on the arbiter's first body.</summary>
    internal bool TryGetColliders(Arbiter arbiter, out Collider first, out Collider second)
    {
        ref var data = ref arbiter.Handle.Data;
        first = null!;
        second = null!;
        if (!_shapesById.TryGetValue(data.Key.Key1, out var s1) || !_shapesById.TryGetValue(data.Key.Key2, out var s2))
            return false;
        if (!ReferenceEquals(s1.RigidBody, arbiter.Body1))
            (s1, s2) = (s2, s1);
        first = s1.Owner;
        second = s2.Owner;
        return true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i]!;
            var jb = body.Body;
            if (jb is null)
                continue;
            var transform = body.RawSceneObject.RawTransform;
            if (body.RawIsKinematic)
            {
                if (body.HasMoveTarget)
                {
                    transform.Position = body.MoveTarget;
                    jb.Position = JitterMath.ToJ(body.MoveTarget);
                    jb.Velocity = JVector.Zero;
                }
                if (body.HasRotationTarget)
                    transform.Rotation = body.RotationTarget.Normalized;
                body.HasMoveTarget = body.HasRotationTarget = false;
                continue;
            }
            body.HasMoveTarget = body.HasRotationTarget = false;
            var position = JitterMath.ToEngine(jb.Position);
            var rotation = JitterMath.ToEngine(jb.Orientation);
            if (position != transform.Position)
                transform.Position = position;
            if (rotation != transform.Rotation)
                transform.Rotation = rotation;
            body.SyncedStamp = ChainStamp(transform);
            body.RawVelocity = JitterMath.ToEngine(jb.Velocity);
            body.RawAngularVelocity = JitterMath.ToEngine(jb.AngularVelocity);
            body.SleepRequested = false;
        }
    }

    private void RemoveBody(RigidBody body)
    {
        for (int i = 0; i < body.Shapes.Count; i++)
            _shapesById.Remove(body.Shapes[i].ShapeId);
        body.Shapes.Clear();
        body.ShapeKeys.Clear();
        if (body.Body is not null)
        {
            if (!_disposed)
                _world.Remove(body.Body);
            body.Body = null;
        }
        if (body.ParkedBody is not null)
        {
            if (!_disposed)
                _world.Remove(body.ParkedBody);
            body.ParkedBody = null;
        }
        body.MassDirty = true;
    }

    /// <summary>Changes whenever the transform or an ancestor is written or re-parented.</summary>
    internal static ulong ChainStamp(Transform? transform)
    {
        ulong hash = 14695981039346656037UL;
        for (var t = transform; t is not null; t = t.RawParent)
        {
            hash = (hash ^ (uint)RuntimeHelpers.GetHashCode(t)) * 1099511628211UL;
            hash = (hash ^ (uint)t.WriteCount) * 1099511628211UL;
        }
        return hash;
    }

    private static bool SameRotation(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    // ----- queries -----

    public bool Raycast(Ray ray, out RayHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        var colliders = QueryList(triggers);
        for (int i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            if (collider is null || !Queryable(collider, layerMask, triggers))
                continue;
            if (TestRay(collider, ray, maxDistance, out var candidate) && (candidate.Distance < best || !found))
            {
                best = candidate.Distance;
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    public void RaycastAll(Ray ray, List<RayHit> results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        int start = results.Count;
        var colliders = QueryList(triggers);
        for (int i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            if (collider is null || !Queryable(collider, layerMask, triggers))
                continue;
            if (TestRay(collider, ray, maxDistance, out var hit))
                results.Add(hit);
        }
        results.Sort(start, results.Count - start, RayHitOrder.Instance);
    }

    public RayHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        _hitScratch.Clear();
        RaycastAll(ray, _hitScratch, maxDistance, layerMask, triggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggers triggers)
    {
        var sphere = new Bounds(center, new Vector3(radius * 2f, radius * 2f, radius * 2f));
        var colliders = QueryList(triggers);
        for (int i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            if (collider is null || !Queryable(collider, layerMask, triggers))
                continue;
            ref readonly var geometry = ref collider.ComputeGeometry();
            if (geometry.Bounds.Intersects(sphere) && ShapeMath.OverlapSphere(geometry, center, radius))
                results.Add(collider);
        }
    }

    /// <summary>
    /// The colliders a query looks at: every live one is among them (every live one that is not a trigger, for a
    /// query that leaves triggers out), in registration order.
    /// </summary>
    private ReadOnlySpan<Collider?> QueryList(QueryTriggers triggers)
    {
        if (!_trackLive)
            return CollectionsMarshal.AsSpan(_colliders);
        var list = triggers == QueryTriggers.Ignore ? SolidCandidates() : Candidates();
        return CollectionsMarshal.AsSpan<Collider?>(list!);
    }

    // The trigger flag first: it lies on the collider itself, and most colliders of a track are triggers.
    private static bool Queryable(Collider collider, int layerMask, QueryTriggers triggers)
    {
        if (triggers == QueryTriggers.Ignore && collider.RawIsTrigger)
            return false;
        return collider.IsLive && (layerMask & (1 << collider.RawSceneObject.Layer)) != 0;
    }

    private static bool TestRay(Collider collider, Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        ref readonly var geometry = ref collider.ComputeGeometry();
        if (!geometry.Bounds.IntersectRay(ray, out float entry) || entry > maxDistance)
            return false;
        if (!ShapeMath.Raycast(geometry, ray.Origin, ray.Direction, maxDistance, out float distance, out Vector3 normal))
            return false;
        hit = new RayHit(ray.GetPoint(distance), normal, distance, collider);
        return true;
    }

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _contacts.Clear();
            _colliders.Clear();
            _candidates.Clear();
            _woken.Clear();
            _bodies.Clear();
            _shapesById.Clear();
            _world.Dispose();
            if (ReferenceEquals(s_current, this))
                s_current = null;
        }
        base.Dispose();
    }

    /// <summary>Keeps the package from colliding pairs that the layer matrix or an ignore forbids.</summary>
    private sealed class PairFilter(PhysicsModule module) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return true;
            return module.PairAllowed(a.Owner, b.Owner);
        }
    }

    private sealed class RayHitOrder : IComparer<RayHit>
    {
        public static readonly RayHitOrder Instance = new();

        public int Compare(RayHit x, RayHit y)
        {
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
        }
    }
}
