using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Core;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> ChildList = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values, recomputed lazily by the same formulas as before. Invariant: a dirty transform has only dirty
    // descendants, so marking a subtree stops at a transform already dirty.
    private bool _dirty = true;
    private CachedWorld _valid;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private Matrix4x4 _localToWorld;

    [Flags]
    private enum CachedWorld : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
        Matrix = 8,
    }

    internal Transform(SceneObject owner) : base(owner)
    {
    }

    /// <summary>Counts writes to this transform's pose or parent; engine modules compare it between syncs.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// Changes whenever this transform's world pose may have changed (its own writes or an ancestor's) and the
    /// world values were read since the previous change; a module that reads the pose after comparing it sees every change.
    /// </summary>
    internal int WorldVersion { get; private set; }

    internal Transform? RawParent => _parent;

    /// <summary>Told of pose changes while this transform is clean, and of state changes of its object.</summary>
    internal ITransformWatcher? Watcher;

    internal Transform RawRoot
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    // ----- hierarchy -----

    /// <summary>The parent, or null for a root. Setting it keeps the world pose.</summary>
    public Transform? Parent
    {
        get { ThrowIfDestroyed(); return _parent; }
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get { ThrowIfDestroyed(); return RawRoot; }
    }

    public int ChildCount
    {
        get { ThrowIfDestroyed(); return ChildList.Count; }
    }

    public IReadOnlyList<Transform> Children
    {
        get { ThrowIfDestroyed(); return ChildList; }
    }

    /// <summary>Makes room for at least <paramref name="count"/> children, so parenting that many later does not grow the list.</summary>
    public void EnsureChildCapacity(int count)
    {
        ThrowIfDestroyed();
        ChildList.EnsureCapacity(count);
    }

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        return ChildList[index];
    }

    public int SiblingIndex
    {
        get
        {
            ThrowIfDestroyed();
            return _parent is null ? 0 : _parent.ChildList.IndexOf(this);
        }
        set
        {
            ThrowIfDestroyed();
            if (_parent is null)
                return;
            var siblings = _parent.ChildList;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Transform ancestor)
    {
        ThrowIfDestroyed();
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: make it a root). With <paramref name="keepWorldPose"/>
    /// the world pose stays; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null)
        {
            if (!parent.IsAlive())
                throw new DestroyedObjectException(parent.RawName, typeof(Transform));
            if (parent.IsChildOf(this))
                throw new ArgumentException($"Cannot parent '{RawName}' under its own descendant '{parent.RawName}'.", nameof(parent));
            if (parent.RawSceneObject.IsDormant != RawSceneObject.IsDormant)
                throw new InvalidOperationException("A template prototype and a scene object cannot be parented to each other.");
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (keepWorldPose)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        _parent?.ChildList.Remove(this);
        _parent = parent;
        parent?.ChildList.Add(this);

        if (keepWorldPose)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.Rotation) * worldRotation;
            if (parent is not null)
            {
                var parentScale = parent.LossyScale;
                worldScale = new Vector3(worldScale.X / parentScale.X, worldScale.Y / parentScale.Y, worldScale.Z / parentScale.Z);
            }
            _localScale = worldScale;
        }
        WriteCount++;
        MarkDirty();
        var graph = EngineContext.Require().Graph;
        graph.ParentChanges++;
        graph.UpdateActivation(RawSceneObject);
    }

    /// <summary>A descendant by a path of exact child names ("A/B"), inactive children included.</summary>
    public Transform? Find(string path)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current.ChildList.Count; i++)
            {
                if (segment.SequenceEqual(current.ChildList[i].RawName))
                {
                    next = current.ChildList[i];
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return current;
    }

    // ----- local pose -----

    public Vector3 LocalPosition
    {
        get { ThrowIfDestroyed(); return _localPosition; }
        set { ThrowIfDestroyed(); _localPosition = value; WriteCount++; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { ThrowIfDestroyed(); return _localRotation; }
        set { ThrowIfDestroyed(); _localRotation = value; WriteCount++; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { ThrowIfDestroyed(); return _localScale; }
        set { ThrowIfDestroyed(); _localScale = value; WriteCount++; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => LocalRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    // ----- world pose -----

    public Vector3 Position
    {
        get
        {
            ThrowIfDestroyed();
            return WorldPosition;
        }
        set
        {
            ThrowIfDestroyed();
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            WriteCount++;
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            ThrowIfDestroyed();
            return WorldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            _localRotation = _parent is null ? value : Quaternion.Inverse(_parent.WorldRotation) * value;
            WriteCount++;
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The product of the local scales up to the root (ignores skew from rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            ThrowIfDestroyed();
            return WorldScale;
        }
    }

    /// <summary>World +Z; setting it looks along the value with world up.</summary>
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value, Vector3.Up);
    }

    /// <summary>World +Y; setting it is the shortest rotation from +Y to the value.</summary>
    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    /// <summary>World +X; setting it is the shortest rotation from +X to the value.</summary>
    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ----- space conversions -----

    /// <summary>A local point to world space: scale, rotation, then position, up the hierarchy.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        ThrowIfDestroyed();
        var p = _localRotation * Vector3.Scale(point, _localScale) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    /// <summary>A world point to local space (undoes position, rotation, then scale).</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        ThrowIfDestroyed();
        var p = _parent is null ? point : _parent.InverseTransformPoint(point);
        var unrotated = Quaternion.Inverse(_localRotation) * (p - _localPosition);
        return new Vector3(unrotated.X / _localScale.X, unrotated.Y / _localScale.Y, unrotated.Z / _localScale.Z);
    }

    /// <summary>A local direction to world space; rotation only.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    /// <summary>A world direction to local space; rotation only.</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>A local vector to world space with scale and rotation, no position.</summary>
    public Vector3 TransformVector(Vector3 vector) => TransformPoint(vector) - TransformPoint(Vector3.Zero);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            ThrowIfDestroyed();
            return WorldMatrix;
        }
    }

    // ----- world cache -----

    /// <summary>The world position without the destroyed check (engine modules).</summary>
    internal Vector3 WorldPosition
    {
        get
        {
            Refresh();
            if ((_valid & CachedWorld.Position) == 0)
            {
                _worldPosition = _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
                _valid |= CachedWorld.Position;
            }
            return _worldPosition;
        }
    }

    /// <summary>The world rotation without the destroyed check (engine modules).</summary>
    internal Quaternion WorldRotation
    {
        get
        {
            Refresh();
            if ((_valid & CachedWorld.Rotation) == 0)
            {
                _worldRotation = _parent is null ? _localRotation : _parent.WorldRotation * _localRotation;
                _valid |= CachedWorld.Rotation;
            }
            return _worldRotation;
        }
    }

    /// <summary>The lossy scale without the destroyed check (engine modules).</summary>
    internal Vector3 WorldScale
    {
        get
        {
            Refresh();
            if ((_valid & CachedWorld.Scale) == 0)
            {
                var scale = _localScale;
                for (var t = _parent; t is not null; t = t._parent)
                    scale = Vector3.Scale(scale, t._localScale);
                _lossyScale = scale;
                _valid |= CachedWorld.Scale;
            }
            return _lossyScale;
        }
    }

    /// <summary>The local-to-world matrix without the destroyed check (engine modules).</summary>
    internal Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            if ((_valid & CachedWorld.Matrix) == 0)
            {
                var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
                _localToWorld = _parent is null ? local : _parent.WorldMatrix * local;
                _valid |= CachedWorld.Matrix;
            }
            return _localToWorld;
        }
    }

    /// <summary>Makes the cache of this transform and its ancestors current (values are then computed on demand).</summary>
    private void Refresh()
    {
        if (!_dirty)
            return;
        _parent?.Refresh();
        _valid = CachedWorld.None;
        _dirty = false;
    }

    /// <summary>Marks this transform and its subtree as moved.</summary>
    private void MarkDirty() => MarkDirty(this);

    private void MarkDirty(Transform origin)
    {
        if (_dirty)
            return;
        _dirty = true;
        WorldVersion++;
        Watcher?.PoseChanged(this, origin);
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty(origin);
    }

    /// <summary>This transform or one of its ancestors is <paramref name="other"/>.</summary>
    internal bool IsSelfOrBelow(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    // ----- motion helpers -----

    /// <summary>Rotates about a world axis through a world point by degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    /// <summary>Turns +Z toward a world point, keeping <paramref name="worldUp"/> (default +Y) up.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Rotation = Quaternion.LookRotation(target - Position, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    internal void DetachFromParentForDestroy()
    {
        _parent?.ChildList.Remove(this);
        _parent = null;
        MarkDirty();
    }
}
