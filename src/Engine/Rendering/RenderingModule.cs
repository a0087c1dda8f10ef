using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Scene-side rendering state of one context: the live renderers, cameras, lights and text meshes, and the
/// visibility pass after the frame is drawn. A renderer is visible while it is enabled on an active object, has
/// something to draw, and its world bounds meet the view volume of an enabled camera that renders its layer;
/// each change raises <c>OnBecameVisible</c> or <c>OnBecameInvisible</c> on the set-up behaviours of its object.
/// </summary>
public sealed class RenderingModule : EngineModule
{
    private static RenderingModule? s_current;

    internal readonly RenderRegistry<Renderer> Renderers = new(null);
    internal readonly RenderRegistry<Camera> Cameras = new(CameraOrder.Instance);
    internal readonly RenderRegistry<Light> Lights = new(null);
    internal readonly RenderRegistry<TextMesh> TextMeshes = new(null);

    // Every renderer that is active or still counts as visible (and maybe a few that are neither), by Sequence
    // once sorted; the pass drops the ones that are neither.
    private readonly List<Renderer> _tracked = [];
    private bool _trackedUnsorted;
    private long _nextSequence;
    private readonly List<Camera> _viewers = [];
    private Frustum[] _frustums = new Frustum[4];

    // Members per still group: a root's renderers are split into groups of consecutive ones, so a block the view
    // cuts through still passes over its parts wholly in or out of view.
    private const int GroupSize = 16;

    // The latest still group of each root, every group, and this pass's members of the groups it does not pass over, by Sequence.
    private readonly Dictionary<Transform, StillGroup> _groupByRoot = new(ReferenceEqualityComparer.Instance);
    private readonly List<StillGroup> _groups = [];
    private readonly List<StillGroup> _allGroups = [];
    private readonly List<Renderer> _work = [];
    private readonly Func<StillGroup, Placement> _placeGroup;
    private readonly Action<Renderer> _takeChanged;
    private long _pass;
    private bool _inPass;
    private long _cursor;
    private int _workIndex;

    public RenderingModule(EngineContext context) : base(context)
    {
        s_current = this;
        _placeGroup = PlaceGroup;
        _takeChanged = TakeChanged;
    }

    /// <summary>The module of the running context, or null.</summary>
    internal static RenderingModule? Find() => s_current;

    internal static RenderingModule Require()
    {
        EngineContext.Require();
        return s_current ?? throw new InvalidOperationException("The rendering module is not registered.");
    }

    internal void AddRenderer(Renderer renderer)
    {
        renderer.Sequence = _nextSequence++;
        Renderers.Add(renderer);
        // Each renderer is at most once in either list, so with room for every registered one neither grows in a pass.
        _tracked.EnsureCapacity(Renderers.Count);
        _work.EnsureCapacity(Renderers.Count);
        TrackRenderer(renderer);
    }

    /// <summary>Called whenever the renderer may have become active; the next pass looks at it.</summary>
    internal void TrackRenderer(Renderer renderer)
    {
        if (renderer.InPassList || !((IRenderListed)renderer).Listed)
            return;
        renderer.InPassList = true;
        if (renderer.Group is { } group)
        {
            group.MarkDirty();
            return;
        }
        AppendTracked(renderer);
    }

    private void AppendTracked(Renderer renderer)
    {
        if (_tracked.Count > 0 && _tracked[^1].Sequence > renderer.Sequence)
            _trackedUnsorted = true;
        _tracked.Add(renderer);
    }

    /// <summary>Something about a group member changed: its group is looked at member by member again.</summary>
    internal void MemberChanged(Renderer renderer)
    {
        renderer.Group!.MarkDirty();
        TakeIntoPass(renderer);
    }

    /// <summary>
    /// A member moved on its own (not with its group's root): it leaves the group for good and is tracked like any
    /// other renderer.
    /// </summary>
    internal void MemberMoved(Renderer renderer, Transform origin)
    {
        var group = renderer.Group!;
        if (group.Root.IsSelfOrBelow(origin))
        {
            MemberChanged(renderer);
            return;
        }
        group.Remove(renderer);
        renderer.Group = null;
        var transform = renderer.RawSceneObject.RawTransform;
        if (ReferenceEquals(transform.Watcher, renderer))
            transform.Watcher = null;
        TakeIntoPass(renderer);
        if (renderer.InPassList)
            AppendTracked(renderer);
    }

    // During a pass, a renderer the pass still has to reach is looked at in this pass, as it would be in the
    // tracked list; one it passed already (or that was not tracked) waits for the next pass.
    private void TakeIntoPass(Renderer renderer)
    {
        if (!_inPass || !renderer.InPassList || renderer.Sequence <= _cursor || renderer.WorkPass == _pass)
            return;
        renderer.WorkPass = _pass;
        int i = _work.Count;
        while (i > _workIndex && _work[i - 1].Sequence > renderer.Sequence)
            i--;
        _work.Insert(i, renderer);
    }

    protected internal override void UpdateVisibility()
    {
        CollectViewers();

        // Only active renderers can be seen; an inactive one matters only while it still counts as visible.
        if (_trackedUnsorted)
        {
            SortBySequence(_tracked);
            _trackedUnsorted = false;
        }
        _pass++;
        PlanGroups();

        // One walk, in Sequence order, over the tracked renderers merged with the members of the groups that are not
        // passed over: drops the renderers that are neither active nor visible and tests the rest. The hooks it raises
        // may track more renderers; those are appended past the walked ones and wait for the next pass.
        _inPass = true;
        _workIndex = 0;
        int kept = 0;
        int walked = _tracked.Count;
        int next = 0;
        while (true)
        {
            Renderer? loose = next < walked && next < _tracked.Count ? _tracked[next] : null;
            Renderer? member = _workIndex < _work.Count ? _work[_workIndex] : null;
            Renderer renderer;
            if (loose is not null && (member is null || loose.Sequence < member.Sequence))
            {
                renderer = loose;
                next++;
            }
            else if (member is not null)
            {
                renderer = member;
                _workIndex++;
            }
            else
            {
                break;
            }
            _cursor = renderer.Sequence;
            var group = ReferenceEquals(renderer, member) && renderer.Group is { } g && g.WorkPass == _pass ? g : null;
            bool active = RenderRegistry<Renderer>.IsActive(renderer);
            if (!active && !renderer.VisibleRaw)
            {
                renderer.InPassList = false;
                group?.NoteBlank(renderer.GroupIndex, null);
                // A pooled renderer joins its group while still inactive, so its first activation in play makes no group.
                if (ReferenceEquals(renderer, loose))
                    TryJoinGroup(renderer);
                continue;
            }
            if (ReferenceEquals(renderer, loose) && !TryJoinGroup(renderer))
                _tracked[kept++] = renderer;
            if (renderer.IsDestroyed || renderer.Dying)
            {
                group?.NoteOdd();
                continue;
            }
            bool visible = active && IsSeen(renderer, group);
            // A member decided from its group's records keeps them in step with what the pass found.
            if (group is null && ReferenceEquals(renderer, member) && renderer.Group is { } decided)
                decided.NoteAnswer(renderer.GroupIndex, visible);
            if (visible == renderer.VisibleRaw)
                continue;
            renderer.VisibleRaw = visible;
            RaiseVisibility(renderer.RawSceneObject, visible);
        }
        _inPass = false;
        for (int i = walked; i < _tracked.Count; i++)
            _tracked[kept++] = _tracked[i];
        if (kept < _tracked.Count)
            _tracked.RemoveRange(kept, _tracked.Count - kept);
        _work.Clear();
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (g.WorkPass == _pass && _viewers.Count > 0)
                g.EndWork(_placeGroup);
        }
        _viewers.Clear();
    }

    /// <summary>
    /// Passes over the groups that are settled and still placed as they were; the members of the others go into this
    /// pass's walk.
    /// </summary>
    private void PlanGroups()
    {
        _work.Clear();
        int keptGroups = 0;
        for (int i = 0; i < _groups.Count; i++)
        {
            var group = _groups[i];
            var members = group.Members;
            // A member's destruction dirties its group, so only dirty groups can hold destroyed members.
            if (group.CanSleep)
            {
                group.Sleep();
                continue;
            }
            if (!group.Dirty && _viewers.Count > 0 && !group.MeshesChanged())
            {
                var place = group.Settled != Placement.Straddling || group.Recorded ? PlaceGroup(group) : Placement.Straddling;
                if (group.Settled != Placement.Straddling && place == group.Settled)
                {
                    _groups[keptGroups++] = group;
                    group.SkipPass = _pass;
                    continue;
                }
                if (group.Recorded)
                {
                    // Nothing changed since every member was looked at: only those whose answer changes are walked.
                    _groups[keptGroups++] = group;
                    group.SkipPass = _pass;
                    group.DecideFromRecords(place, _viewers, _frustums, _takeChanged);
                    continue;
                }
            }
            for (int m = members.Count - 1; m >= 0; m--)
            {
                var r = members[m];
                if (r.IsDestroyed || !((IRenderListed)r).Listed)
                    ForgetMember(group, r);
            }
            if (members.Count == 0)
            {
                if (_groupByRoot.TryGetValue(group.Root, out var latest) && ReferenceEquals(latest, group))
                    _groupByRoot.Remove(group.Root);
                ForgetGroup(group);
                continue;
            }
            _groups[keptGroups++] = group;
            group.BeginWork(_pass);
            for (int m = 0; m < members.Count; m++)
            {
                var r = members[m];
                if (!r.InPassList)
                {
                    group.NoteBlank(m, null);
                    continue;
                }
                r.WorkPass = _pass;
                _work.Add(r);
            }
        }
        if (keptGroups < _groups.Count)
            _groups.RemoveRange(keptGroups, _groups.Count - keptGroups);
        SortBySequence(_work);
    }

    /// <summary>
    /// Takes an emptied group out of the list of every group, found by reference: a list's own search builds the
    /// type's default comparer at its first use, which would be in play, the first time a pooled block's group empties.
    /// </summary>
    private void ForgetGroup(StillGroup group)
    {
        for (int i = 0; i < _allGroups.Count; i++)
        {
            if (ReferenceEquals(_allGroups[i], group))
            {
                _allGroups.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Renderers the pass's tracked and work lists hold before they grow (for tests).</summary>
    internal (int Tracked, int Work) PassRoom => (_tracked.Capacity, _work.Capacity);

    /// <summary>How many still groups the root's renderers are in (for tests).</summary>
    internal int GroupsOf(Transform root)
    {
        int count = 0;
        for (int i = 0; i < _allGroups.Count; i++)
        {
            if (ReferenceEquals(_allGroups[i].Root, root))
                count++;
        }
        return count;
    }

    /// <summary>A member whose recorded answer changes joins this pass's walk.</summary>
    private void TakeChanged(Renderer renderer)
    {
        renderer.WorkPass = _pass;
        _work.Add(renderer);
    }

    private void ForgetMember(StillGroup group, Renderer renderer)
    {
        group.Remove(renderer);
        renderer.Group = null;
        var transform = renderer.RawSceneObject.RawTransform;
        if (ReferenceEquals(transform.Watcher, renderer))
            transform.Watcher = null;
    }

    /// <summary>Puts a mesh renderer below a static batch root into that root's group (not the root's own renderer).</summary>
    private bool TryJoinGroup(Renderer renderer)
    {
        if (renderer.GroupChecked)
            return false;
        renderer.GroupChecked = true;
        if (renderer is not MeshRenderer || renderer.IsDestroyed || renderer.Dying)
            return false;
        var transform = renderer.RawSceneObject.RawTransform;
        if (transform.Watcher is not null)
            return false;
        Transform? root = null;
        for (var t = transform.RawParent; t is not null; t = t.RawParent)
        {
            if (HasBatchRoot(t.RawSceneObject))
            {
                root = t;
                break;
            }
        }
        if (root is null)
            return false;
        if (!_groupByRoot.TryGetValue(root, out var group) || group.Members.Count >= GroupSize)
        {
            group = new StillGroup(root, _groups);
            _groupByRoot[root] = group;
            _allGroups.Add(group);
            // Sleeping groups wake into this list, so it keeps room for all of them.
            _groups.EnsureCapacity(_allGroups.Count);
            _groups.Add(group);
        }
        group.Insert(renderer);
        renderer.Group = group;
        transform.Watcher = renderer;
        return true;
    }

    private static bool HasBatchRoot(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is StaticBatchRoot)
                return true;
        }
        return false;
    }

    /// <summary>Where a settled group's box lies for this pass's viewers, as one answer for all its members.</summary>
    private Placement PlaceGroup(StillGroup group)
    {
        if (group.Eligible == 0 || _viewers.Count == 0)
            return Placement.Outside;
        int layers = group.Layers;
        bool outside = true;
        for (int i = 0; i < _viewers.Count; i++)
        {
            int mask = _viewers[i].CullingMask;
            if ((mask & layers) == 0)
                continue;
            var place = _frustums[i].Classify(group.Box);
            if (place == Placement.Inside && (mask & layers) == layers)
                return Placement.Inside;
            if (place != Placement.Outside)
                outside = false;
        }
        return outside ? Placement.Outside : Placement.Straddling;
    }

    // List.Sort with a comparer allocates a delegate per call; the few renderers out of order are moved back.
    private static void SortBySequence(List<Renderer> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Sequence > item.Sequence)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void CollectViewers()
    {
        _viewers.Clear();
        var cameras = Cameras.Active();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            Rect rect = camera.PixelRect;
            if (rect.Width > 0f && rect.Height > 0f && camera.CullingMask != 0)
                _viewers.Add(camera);
        }
        if (_frustums.Length < _viewers.Count)
            _frustums = new Frustum[Math.Max(_viewers.Count, _frustums.Length * 2)];
        for (int i = 0; i < _viewers.Count; i++)
            _frustums[i] = _viewers[i].ViewFrustum();
    }

    /// <summary>Whether an active renderer meets a viewer's view volume; notes the member's answer for its group.</summary>
    private bool IsSeen(Renderer renderer, StillGroup? group)
    {
        if (_viewers.Count == 0)
        {
            group?.NoteOdd();
            return false;
        }
        var mesh = renderer.GetDrawMesh();
        if (!mesh.IsAlive() || mesh.RawVertexCount == 0)
        {
            group?.NoteBlank(renderer.GroupIndex, mesh);
            return false;
        }
        int bit = 1 << renderer.RawSceneObject.Layer;
        if (group is null && renderer.TryTurnBox(mesh, out var turnBox))
        {
            // A box around every rotation wholly inside a view or outside all of them answers for the mesh itself.
            var place = PlaceBox(turnBox, bit);
            if (place != Placement.Straddling)
                return place == Placement.Inside;
        }
        Bounds bounds = renderer.WorldBoundsOf(mesh);
        bool seen = false;
        for (int i = 0; i < _viewers.Count; i++)
        {
            if ((_viewers[i].CullingMask & bit) != 0 && _frustums[i].Intersects(bounds))
            {
                seen = true;
                break;
            }
        }
        group?.NoteDrawn(renderer.GroupIndex, mesh, bounds, bit, seen);
        return seen;
    }

    /// <summary>Inside when a viewer of the layer holds the whole box, Outside when none of them meets it.</summary>
    private Placement PlaceBox(in Bounds box, int layerBit)
    {
        bool outside = true;
        for (int i = 0; i < _viewers.Count; i++)
        {
            if ((_viewers[i].CullingMask & layerBit) == 0)
                continue;
            var place = _frustums[i].Classify(box);
            if (place == Placement.Inside)
                return Placement.Inside;
            if (place != Placement.Outside)
                outside = false;
        }
        return outside ? Placement.Outside : Placement.Straddling;
    }

    private static void RaiseVisibility(SceneObject owner, bool visible)
    {
        var components = owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsSetUp || behaviour.IsDestroyed || behaviour.Dying)
                continue;
            if (visible)
                behaviour.RaiseBecameVisible();
            else
                behaviour.RaiseBecameInvisible();
        }
    }

    public override void Dispose()
    {
        for (int i = 0; i < _tracked.Count; i++)
            _tracked[i].InPassList = false;
        _tracked.Clear();
        for (int i = 0; i < _allGroups.Count; i++)
        {
            var members = _allGroups[i].Members;
            for (int m = 0; m < members.Count; m++)
            {
                var r = members[m];
                r.InPassList = false;
                r.Group = null;
                var transform = r.RawSceneObject.RawTransform;
                if (ReferenceEquals(transform.Watcher, r))
                    transform.Watcher = null;
            }
        }
        _groups.Clear();
        _allGroups.Clear();
        _groupByRoot.Clear();
        _work.Clear();
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        TextMeshes.Clear();
        _viewers.Clear();
        RenderSettings.Reset();
        Lightmaps.Reset();
        Quality.Reset();
        Screen.Reset();
        if (ReferenceEquals(s_current, this))
            s_current = null;
        base.Dispose();
    }
}
