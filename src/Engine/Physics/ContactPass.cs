using Jitter2.Dynamics;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// Finds the touching and overlapping pairs of one step (trigger pairs by exact shape tests, collision pairs from
/// the solver's contacts), compares them with the previous step and raises enter, stay and exit hooks in pair order.
/// </summary>
internal sealed class ContactPass
{
    // A comparison, not the comparer: sorting by a comparer makes a delegate of it on every sort.
    private static readonly Comparison<PairEvent> s_eventOrder = PairEventOrder.Instance.Compare;

    private readonly PhysicsModule _module;
    private readonly List<Collider> _live = [];

    // The live colliders on bodies, whose shapes move in the simulation.
    private readonly List<Collider> _moving = [];

    // Corners of the box around the live colliders' centres (static ones when they join the step, moving ones once
    // re-posed after the simulation), for the sweep's axis.
    private Vector3 _centreMin;
    private Vector3 _centreMax;

    // The sweep in the colliders' order along its axis, with what its inner loop reads of each kept beside it, so
    // that the loop reaches a collider's object only for pairs whose boxes meet.
    private Collider[] _sweep = [];
    private float[] _sweepKeys = [];
    private float[] _sweepHighs = [];
    private Bounds[] _sweepBounds = [];
    private bool[] _sweepTriggers = [];
    private RigidBody?[] _sweepBodies = [];
    private int _sweepCount;
    private int _sweepAxis;
    private int _liveStamp;
    private Dictionary<long, PairRecord> _current = [];
    private Dictionary<long, PairRecord> _previous = [];
    private readonly List<ContactPoint> _points = [];
    private readonly List<PairEvent> _events = [];
    // Room for the behaviours of a collider's object and of its body's, so that a pair's first hooks grow nothing.
    private readonly List<Behaviour> _receivers = new(ReceiverRoom);
    private readonly Contact _contact = new();
    private int _liveTriggers;
    private bool _collisionsCaptured;
    private int _reserved;

    /// <summary>Behaviours a pair's side is given its hooks through before the list grows.</summary>
    internal const int ReceiverRoom = 32;

    public ContactPass(PhysicsModule module) => _module = module;

    /// <summary>The colliders of the step, live when it began, in the order the step took them.</summary>
    internal IReadOnlyList<Collider> Live => _live;

    /// <summary>Off: every live pair is tested, with no sweep (tests compare both).</summary>
    internal bool SweepEnabled { get; set; } = true;

    /// <summary>The axis the trigger sweep runs along: 0 X, 1 Y, 2 Z.</summary>
    internal int SweepAxis => _sweepAxis;

    /// <summary>
    /// Makes room for a step with every registered collider live and as many pairs, so that the lists and pair
    /// tables do not grow in play; the room doubles, so colliders registered one by one cost few resizes.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (colliders <= _reserved)
            return;
        int room = Math.Max(colliders, _reserved * 2);
        _reserved = room;
        _live.EnsureCapacity(room);
        _moving.EnsureCapacity(room);
        if (_sweep.Length < room)
            ResizeSweep(room);
        _current.EnsureCapacity(room);
        _previous.EnsureCapacity(room);
        _events.EnsureCapacity(room * 2);
    }

    private void ResizeSweep(int size)
    {
        Array.Resize(ref _sweep, size);
        _sweepKeys = new float[size];
        _sweepHighs = new float[size];
        _sweepBounds = new Bounds[size];
        _sweepTriggers = new bool[size];
        _sweepBodies = new RigidBody?[size];
    }

    public void BeginStep()
    {
        _live.Clear();
        _moving.Clear();
        _liveTriggers = 0;
        _liveStamp++;
        _centreMin = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
        _centreMax = -_centreMin;
    }

    /// <summary>A live collider of the step, its body and shape taken.</summary>
    public void AddLive(Collider collider)
    {
        collider.LiveStamp = _liveStamp;
        _live.Add(collider);
        if (collider.RawIsTrigger)
            _liveTriggers++;
        if (collider.SyncedBody is null)
            AddCentre(collider);
        else
            _moving.Add(collider);
    }

    private void AddCentre(Collider collider)
    {
        var centre = collider.Geometry.Bounds.Center;
        _centreMin = Vector3.Min(_centreMin, centre);
        _centreMax = Vector3.Max(_centreMax, centre);
    }

    public void Clear()
    {
        _live.Clear();
        _moving.Clear();
        Array.Clear(_sweep);
        Array.Clear(_sweepBodies);
        _sweepCount = 0;
        _current.Clear();
        _previous.Clear();
        _events.Clear();
        _receivers.Clear();
        _contact.Clear();
    }

    /// <summary>
    /// Takes the solver's collision pairs at the end of the step's last substep: the package drops a sliding contact
    /// whose points drifted after integration, though the bodies still touch, so the pairs are read before that.
    /// </summary>
    public void CaptureCollisions()
    {
        _current.Clear();
        _points.Clear();
        FindCollisionPairs();
        _collisionsCaptured = true;
    }

    public void Run()
    {
        RefreshMovedGeometry();
        if (!_collisionsCaptured)
            CaptureCollisions();
        _collisionsCaptured = false;
        if (_liveTriggers > 0)
        {
            if (SweepEnabled)
                FindTriggerPairs();
            else
                TestEveryPair();
        }
        BuildEvents();
        (_previous, _current) = (_current, _previous);
        Deliver();
    }

    /// <summary>Shapes on bodies moved in the simulation; take their poses from the written-back transforms.</summary>
    private void RefreshMovedGeometry()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var collider = _moving[i];
            if (!collider.IsDestroyed)
                collider.TakeGeometry();
            AddCentre(collider);
        }
    }

    /// <summary>
    /// Sweep and prune along the axis the live colliders spread widest on (a track runs along one axis, so sweeping
    /// across it would test nearly every pair). The order is kept from the previous step, so sorting is a few swaps.
    /// </summary>
    private void FindTriggerPairs()
    {
        int n = _live.Count;
        if (_sweep.Length < n)
            ResizeSweep(Math.Max(n, _sweep.Length * 2));
        int axis = WidestAxis();
        if (axis != _sweepAxis)
        {
            Array.Clear(_sweep, 0, _sweepCount);
            Array.Clear(_sweepBodies, 0, _sweepCount);
            _sweepCount = 0;
            _sweepAxis = axis;
        }
        KeepMembers(axis);
        SortSweep(n);
        var keys = _sweepKeys;
        var triggers = _sweepTriggers;
        var bodies = _sweepBodies;
        var bounds = _sweepBounds;
        for (int i = 0; i < n; i++)
        {
            float high = _sweepHighs[i];
            bool triggerA = triggers[i];
            var bodyA = bodies[i];
            for (int j = i + 1; j < n && keys[j] <= high; j++)
            {
                if (!triggerA && !triggers[j])
                    continue;
                var bodyB = bodies[j];
                if (ReferenceEquals(bodyA, bodyB))
                    continue; // static-static, or the same body
                if (!bounds[i].Intersects(bounds[j]))
                    continue;
                var a = _sweep[i];
                var b = _sweep[j];
                if (!_module.PairAllowed(a, b))
                    continue;
                if (ShapeMath.Overlap(a.Geometry, b.Geometry))
                    AddPair(a, b, bodyA, bodyB, trigger: true, 0, 0);
            }
        }
        _sweepCount = n;
    }

    private void TestEveryPair()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            for (int j = i + 1; j < _live.Count; j++)
            {
                var a = _live[i];
                var b = _live[j];
                if ((a.RawIsTrigger || b.RawIsTrigger) && !ReferenceEquals(a.SyncedBody, b.SyncedBody) && _module.PairAllowed(a, b)
                    && ShapeMath.Overlap(a.Geometry, b.Geometry))
                    AddPair(a, b, a.SyncedBody, b.SyncedBody, trigger: true, 0, 0);
            }
        }
    }

    /// <summary>
    /// The previous sweep's order without the colliders no longer live, then the newly live ones at the end (the
    /// sort moves those into place), each with its box, its ends along the axis, its trigger flag and its body.
    /// </summary>
    private void KeepMembers(int axis)
    {
        int kept = 0;
        for (int i = 0; i < _sweepCount; i++)
        {
            var c = _sweep[i];
            if (c.LiveStamp == _liveStamp && c.SweepStamp != _liveStamp)
            {
                c.SweepStamp = _liveStamp;
                Place(kept++, c, axis);
            }
        }
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c.SweepStamp != _liveStamp)
            {
                c.SweepStamp = _liveStamp;
                Place(kept++, c, axis);
            }
        }
        if (kept < _sweepCount)
        {
            Array.Clear(_sweep, kept, _sweepCount - kept);
            Array.Clear(_sweepBodies, kept, _sweepCount - kept);
        }
    }

    private void Place(int index, Collider collider, int axis)
    {
        ref readonly var box = ref collider.Geometry.Bounds;
        _sweep[index] = collider;
        _sweepBounds[index] = box;
        _sweepKeys[index] = Low(box, axis);
        _sweepHighs[index] = High(box, axis);
        _sweepTriggers[index] = collider.RawIsTrigger;
        _sweepBodies[index] = collider.SyncedBody;
    }

    private int WidestAxis()
    {
        // The box around the centres is gathered as the colliders join the step and are re-posed; min and max
        // give the same corners in any order.
        var spread = _centreMax - _centreMin;
        // Hold the axis while another is not clearly wider, so the kept order stays useful.
        float held = _sweepAxis switch { 1 => spread.Y, 2 => spread.Z, _ => spread.X };
        int widest = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float wide = widest switch { 1 => spread.Y, 2 => spread.Z, _ => spread.X };
        return wide > held * 1.5f ? widest : _sweepAxis;
    }

    private static float Low(in Bounds b, int axis) => axis switch
    {
        1 => b.Center.Y - b.Extents.Y,
        2 => b.Center.Z - b.Extents.Z,
        _ => b.Center.X - b.Extents.X,
    };

    private static float High(in Bounds b, int axis) => axis switch
    {
        1 => b.Center.Y + b.Extents.Y,
        2 => b.Center.Z + b.Extents.Z,
        _ => b.Center.X + b.Extents.X,
    };

    // Insertion sort: after the first step the order is nearly the previous one.
    private void SortSweep(int n)
    {
        for (int i = 1; i < n; i++)
        {
            float key = _sweepKeys[i];
            if (_sweepKeys[i - 1] <= key)
                continue;
            var item = _sweep[i];
            float high = _sweepHighs[i];
            var box = _sweepBounds[i];
            bool trigger = _sweepTriggers[i];
            var body = _sweepBodies[i];
            int j = i - 1;
            while (j >= 0 && _sweepKeys[j] > key)
            {
                _sweepKeys[j + 1] = _sweepKeys[j];
                _sweep[j + 1] = _sweep[j];
                _sweepHighs[j + 1] = _sweepHighs[j];
                _sweepBounds[j + 1] = _sweepBounds[j];
                _sweepTriggers[j + 1] = _sweepTriggers[j];
                _sweepBodies[j + 1] = _sweepBodies[j];
                j--;
            }
            _sweepKeys[j + 1] = key;
            _sweep[j + 1] = item;
            _sweepHighs[j + 1] = high;
            _sweepBounds[j + 1] = box;
            _sweepTriggers[j + 1] = trigger;
            _sweepBodies[j + 1] = body;
        }
    }

    private void FindCollisionPairs()
    {
        var bodies = _module.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i]!;
            var jb = body.Body;
            if (jb is null || !body.IsDynamicInWorld)
                continue;
            foreach (var arbiter in jb.Contacts)
                AddCollision(arbiter);
        }
    }

    private void AddCollision(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        uint used = data.UsageMask & ContactData.MaskContactAll;
        if (used == 0 || !_module.TryGetColliders(arbiter, out var first, out var second))
            return;
        if (first.RawIsTrigger || second.RawIsTrigger || !first.LiveAtSync || !second.LiveAtSync)
            return;
        long key = PhysicsModule.PairKey(first, second);
        if (_current.ContainsKey(key) || !_module.PairAllowed(first, second))
            return;
        var bodyFirst = first.SyncedBody;
        var bodySecond = second.SyncedBody;
        if (ReferenceEquals(bodyFirst, bodySecond))
            return;
        bool dynamic = (bodyFirst is not null && bodyFirst.IsDynamicInWorld) || (bodySecond is not null && bodySecond.IsDynamicInWorld);
        if (!dynamic)
            return;

        // Points are stored as the lower-id collider (A) sees them: normals out of B toward A.
        bool firstIsA = first.InstanceId < second.InstanceId;
        var p1 = JitterMath.ToEngine(arbiter.Body1.Position);
        var p2 = JitterMath.ToEngine(arbiter.Body2.Position);
        int start = _points.Count;
        if ((used & ContactData.MaskContact0) != 0) AddPoint(data.Contact0, p1, p2, firstIsA);
        if ((used & ContactData.MaskContact1) != 0) AddPoint(data.Contact1, p1, p2, firstIsA);
        if ((used & ContactData.MaskContact2) != 0) AddPoint(data.Contact2, p1, p2, firstIsA);
        if ((used & ContactData.MaskContact3) != 0) AddPoint(data.Contact3, p1, p2, firstIsA);
        if (firstIsA)
            AddPair(first, second, bodyFirst, bodySecond, trigger: false, start, _points.Count - start);
        else
            AddPair(second, first, bodySecond, bodyFirst, trigger: false, start, _points.Count - start);
    }

    private void AddPoint(in ContactData.Contact contact, Vector3 body1, Vector3 body2, bool firstIsA)
    {
        Vector3 onFirst = body1 + JitterMath.ToEngine(contact.RelativePosition1);
        Vector3 onSecond = body2 + JitterMath.ToEngine(contact.RelativePosition2);
        // The package's normal points out of the first body toward the second.
        Vector3 normal = JitterMath.ToEngine(contact.Normal);
        if (firstIsA)
            normal = -normal;
        Vector3 onA = firstIsA ? onFirst : onSecond;
        Vector3 onB = firstIsA ? onSecond : onFirst;
        float separation = Vector3.Dot(onA - onB, normal);
        _points.Add(new ContactPoint((onA + onB) * 0.5f, normal, separation));
    }

    private void AddPair(Collider x, Collider y, RigidBody? bodyX, RigidBody? bodyY, bool trigger, int pointStart, int pointCount)
    {
        bool xFirst = x.InstanceId < y.InstanceId;
        var record = xFirst
            ? new PairRecord(x, y, bodyX, bodyY, trigger, pointStart, pointCount)
            : new PairRecord(y, x, bodyY, bodyX, trigger, pointStart, pointCount);
        _current[PhysicsModule.PairKey(x, y)] = record;
    }

    private void BuildEvents()
    {
        _events.Clear();
        foreach (var (key, record) in _current)
        {
            var kind = _previous.TryGetValue(key, out var before) && before.Trigger == record.Trigger ? EventKind.Stay : EventKind.Enter;
            _events.Add(new PairEvent(key, kind, record));
        }
        foreach (var (key, record) in _previous)
        {
            if (_current.TryGetValue(key, out var now) && now.Trigger == record.Trigger)
                continue;
            if (StillEligible(record))
                _events.Add(new PairEvent(key, EventKind.Exit, record));
        }
        _events.Sort(s_eventOrder);
    }

    /// <summary>A pair that ended while both sides stayed eligible separated (exit); otherwise it just ends.</summary>
    private bool StillEligible(in PairRecord record)
    {
        var a = record.A;
        var b = record.B;
        if (a.IsDestroyed || b.IsDestroyed || !a.LiveAtSync || !b.LiveAtSync)
            return false;
        if ((a.RawIsTrigger || b.RawIsTrigger) != record.Trigger)
            return false;
        var bodyA = a.SyncedBody;
        var bodyB = b.SyncedBody;
        if (ReferenceEquals(bodyA, bodyB) || !ReferenceEquals(bodyA, record.BodyA) || !ReferenceEquals(bodyB, record.BodyB))
            return false;
        return _module.PairAllowed(a, b);
    }

    private void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var record = e.Pair;
            if (record.A.IsDestroyed || record.B.IsDestroyed)
                continue;
            if (record.Trigger)
            {
                DeliverTrigger(e.Kind, record.A, record.BodyA, record.B);
                if (!record.B.IsDestroyed && !record.A.IsDestroyed)
                    DeliverTrigger(e.Kind, record.B, record.BodyB, record.A);
            }
            else
            {
                DeliverCollision(e.Kind, record, sideA: true);
                if (!record.B.IsDestroyed && !record.A.IsDestroyed)
                    DeliverCollision(e.Kind, record, sideA: false);
            }
        }
        _events.Clear();
        _contact.Clear();
    }

    private void DeliverTrigger(EventKind kind, Collider self, RigidBody? body, Collider other)
    {
        CollectReceivers(self, body);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver.IsDestroyed)
                continue;
            switch (kind)
            {
                case EventKind.Enter:
                    receiver.RaiseTriggerEnter(other);
                    break;
                case EventKind.Stay:
                    receiver.RaiseTriggerStay(other);
                    break;
                default:
                    receiver.RaiseTriggerExit(other);
                    break;
            }
        }
        _receivers.Clear();
    }

    private void DeliverCollision(EventKind kind, in PairRecord record, bool sideA)
    {
        var self = sideA ? record.A : record.B;
        var other = sideA ? record.B : record.A;
        var selfBody = sideA ? record.BodyA : record.BodyB;
        var otherBody = sideA ? record.BodyB : record.BodyA;
        Vector3 relative = VelocityOf(selfBody) - VelocityOf(otherBody);
        CollectReceivers(self, selfBody);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver.IsDestroyed)
                continue;
            FillContact(self, other, otherBody, relative, record, sideA, kind);
            switch (kind)
            {
                case EventKind.Enter:
                    receiver.RaiseCollisionEnter(_contact);
                    break;
                case EventKind.Stay:
                    receiver.RaiseCollisionStay(_contact);
                    break;
                default:
                    receiver.RaiseCollisionExit(_contact);
                    break;
            }
        }
        _receivers.Clear();
    }

    private void FillContact(Collider self, Collider other, RigidBody? otherBody, Vector3 relative, in PairRecord record, bool sideA, EventKind kind)
    {
        _contact.Fill(self, other, otherBody.IsAlive() ? otherBody : null, relative);
        if (kind == EventKind.Exit)
            return;
        for (int p = 0; p < record.PointCount; p++)
        {
            var point = _points[record.PointStart + p];
            _contact.AddPoint(sideA ? point : point with { Normal = -point.Normal });
        }
    }

    private static Vector3 VelocityOf(RigidBody? body) =>
        body is not null && !body.IsDestroyed && !body.RawIsKinematic ? body.RawVelocity : Vector3.Zero;

    /// <summary>Behaviours of the collider's object, then of its body's object when that is another object.</summary>
    private void CollectReceivers(Collider self, RigidBody? body)
    {
        _receivers.Clear();
        AddBehaviours(self.RawSceneObject);
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.RawSceneObject, self.RawSceneObject))
            AddBehaviours(body.RawSceneObject);
    }

    private void AddBehaviours(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
                _receivers.Add(behaviour);
        }
    }

    private enum EventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct PairRecord(
        Collider A, Collider B, RigidBody? BodyA, RigidBody? BodyB, bool Trigger, int PointStart, int PointCount);

    private readonly record struct PairEvent(long Key, EventKind Kind, PairRecord Pair);

    private sealed class PairEventOrder : IComparer<PairEvent>
    {
        public static readonly PairEventOrder Instance = new();

        public int Compare(PairEvent x, PairEvent y)
        {
            int byKey = x.Key.CompareTo(y.Key);
            return byKey != 0 ? byKey : ((int)x.Kind).CompareTo((int)y.Kind);
        }
    }
}
