/*
 * Keeps the live objects and behaviours of an engine context and decides when their lifecycle
 * hooks run. Objects enter through RegisterObject and components through AttachComponent;
 * behaviours attached during a live build wait for the outermost EndBuild, the others go straight
 * to Refresh, which raises set-up, enable and disable hooks. Enabling a behaviour that has not
 * started also queues it for RunBeforeFirstFrame, while the four hook lists feed the stepping
 * passes. Both immediate and deferred destroys end in RunDestroyBatch. Hooks may call back into
 * the graph at nearly any point, so state flags are written before hooks run and working lists are
 * swapped or rented, not shared.
 */
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>
/// The live objects of one engine context: creation order, builds, activation, the pending list,
/// step-hook schedules and destroy batches.
/// </summary>
internal sealed class SceneGraph
{
    internal static readonly Predicate<Behaviour> IsDestroyedBehaviour = static b => b.IsDestroyed;
    private static readonly Predicate<SceneObject> s_isDestroyedObject = static o => o.IsDestroyed;

    /// <summary>
    /// Appended on registration and thinned only by order-preserving removal, so list order is
    /// creation order. Dormant objects are never in it.
    /// </summary>
    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _behaviourSnapshot = [];
    /// <summary>
    /// Used as a stack with the innermost build last. It holds at most two frames: a live one and a
    /// dormant one above it.
    /// </summary>
    private readonly List<BuildFrame> _builds = [];
    private readonly Stack<BuildFrame> _buildPool = new();
    /// <summary>
    /// Pools of lists, not single buffers, because a hook can start another activation change or
    /// destroy batch while the outer one still walks its list.
    /// </summary>
    private readonly Stack<List<SceneObject>> _objectListPool = new();
    private readonly Stack<List<Component>> _componentListPool = new();
    private readonly Stack<List<EngineObject>> _targetListPool = new();
    /// <summary>
    /// This pair is swapped when the phase starts, so behaviours queued by running hooks land in
    /// the other list and wait for the next call.
    /// </summary>
    private List<Behaviour> _pending = [];
    private List<Behaviour> _pendingRunning = [];
    private List<EngineObject> _destroyQueue = [];
    private List<EngineObject> _destroyRunning = [];
    private bool _objectsHaveDead;
    /// <summary>
    /// Set by destroy batches and acted on only when a snapshot is wanted, so many destroys cost
    /// one sweep.
    /// </summary>
    private bool _behavioursHaveDead;

    /// <summary>
    /// Membership in these four lists depends only on which hooks the type has. Being disabled does
    /// not remove a behaviour; CanStep is asked at each step instead.
    /// </summary>
    public HookList FrameSteps { get; } = new();
    public HookList PhysicsSteps { get; } = new();
    public HookList AfterFrames { get; } = new();
    public HookList ImmediateGuis { get; } = new();

    /// <summary>Scene that objects created now belong to.</summary>
    public string CreationSceneName { get; set; } = "";

    /// <summary>
    /// Read by the SceneObject constructor to fix the object's dormancy for life. Only the
    /// innermost build counts, so a template built inside a live build still yields dormant
    /// objects.
    /// </summary>
    public bool IsBuildingDormant => _builds.Count > 0 && _builds[^1].Dormant;

    public int ObjectCount => _objects.Count;

    // ----- creation -----

    public void RegisterObject(SceneObject obj)
    {
        // Staying out of the list hides prototypes from the queries, DestroyRoots and Clear.
        if (obj.IsDormant)
            return;
        obj.SceneNameRaw = CreationSceneName;
        _objects.Add(obj);
    }

    public void AttachComponent(SceneObject owner, Component component)
    {
        // Done before the dormant check, since prototypes need their component list too, though
        // they get no attach call, schedule or hook.
        owner.ComponentList.Add(component);
        if (owner.IsDormant)
            return;
        component.OnEngineAttach();
        owner.RawTransform.Watcher?.StateChanged(owner.RawTransform);
        if (component is not Behaviour behaviour)
            return;

        _behaviours.Add(behaviour);
        var info = behaviour.TypeInfo;
        if (info.HasFrameStep)
            FrameSteps.Add(behaviour);
        if (info.HasPhysicsStep)
            PhysicsSteps.Add(behaviour);
        if (info.HasAfterFrame)
            AfterFrames.Add(behaviour);
        if (info.HasImmediateGui)
            ImmediateGuis.Add(behaviour);

        var build = _builds.Count > 0 ? _builds[^1] : null;
        // A live owner can gain a component while a dormant build is on top; that behaviour
        // belongs to no live build and is refreshed at once.
        if (build is not null && !build.Dormant)
        {
            // Makes Refresh return early, so activation changes during the build raise no hooks
            // before EndBuild.
            behaviour.InBuild = true;
            build.Behaviours.Add(behaviour);
        }
        else
        {
            Refresh(behaviour);
        }
    }

    // ----- builds -----

    /// <summary>Starts a template or scene build; nested builds join the outermost one of their kind.</summary>
    public void BeginBuild(bool dormant)
    {
        if (_builds.Count > 0)
        {
            var top = _builds[^1];
            // A dormant build absorbs any nested build, a live one only live builds. For example
            // live, live, dormant, live leaves two frames, each with Depth 2.
            if (top.Dormant || !dormant)
            {
                top.Depth++;
                return;
            }
        }
        var frame = _buildPool.Count > 0 ? _buildPool.Pop() : new BuildFrame();
        frame.Dormant = dormant;
        frame.Depth = 1;
        _builds.Add(frame);
    }

    /// <summary>Ends a build; the outermost live build sets up its behaviours in phase order.</summary>
    public void EndBuild()
    {
        // Needs a matching BeginBuild; with no open build the index throws.
        var frame = _builds[^1];
        if (--frame.Depth > 0)
            return;
        // Popped before the hooks run, so a build started by a hook gets its own frame. This frame
        // returns to the pool only at the end, which keeps its list from being reused while it is
        // walked.
        _builds.RemoveAt(_builds.Count - 1);
        if (!frame.Dormant)
        {
            var list = frame.Behaviours;
            list.Sort(HookList.PhaseComparison);
            for (int i = 0; i < list.Count; i++)
            {
                var behaviour = list[i];
                // Released one at a time: a hook that touches a later behaviour in the list cannot
                // set it up ahead of its turn.
                behaviour.InBuild = false;
                Refresh(behaviour);
            }
        }
        frame.Behaviours.Clear();
        _buildPool.Push(frame);
    }

    // ----- lifecycle -----

    /// <summary>Brings a behaviour's hooks in line with its state: set-up on first activity, then enable or disable.</summary>
    public void Refresh(Behaviour behaviour)
    {
        if (behaviour.InBuild || behaviour.Dying || behaviour.IsDestroyed)
            return;
        var owner = behaviour.RawSceneObject;
        if (owner.IsDormant)
            return;
        // On an inactive object a behaviour can only be disabled. Set-up waits until the object
        // first becomes active.
        if (!owner.ActiveInHierarchyRaw)
        {
            if (behaviour.EnabledNotified)
            {
                // Written before the hook so that a nested Refresh from inside it sees the new
                // state and does not raise it twice. The other flags here follow the same order.
                behaviour.EnabledNotified = false;
                behaviour.RaiseOnDisabled();
            }
            return;
        }
        // RawEnabled is not looked at yet, so a disabled behaviour on an active object is set up
        // but not enabled.
        if (!behaviour.IsSetUp)
        {
            behaviour.IsSetUp = true;
            behaviour.RaiseSetUp();
            // The set-up hook may have destroyed its own behaviour, which must then get no enable
            // hook.
            if (behaviour.Dying || behaviour.IsDestroyed)
                return;
        }
        // Read after set-up, because that hook may have changed the enabled flag or the object's
        // activity.
        bool wanted = behaviour.RawEnabled && owner.ActiveInHierarchyRaw;
        if (wanted && !behaviour.EnabledNotified)
        {
            behaviour.EnabledNotified = true;
            QueuePending(behaviour);
            behaviour.RaiseOnEnabled();
        }
        else if (!wanted && behaviour.EnabledNotified)
        {
            behaviour.EnabledNotified = false;
            behaviour.RaiseOnDisabled();
        }
    }

    /// <summary>Counts reparentings, so caches of what lies up a hierarchy know when to look again.</summary>
    internal int ParentChanges;

    /// <summary>After an active flag or parent changed: flips the subtree's active state and runs the hooks in pre-order.</summary>
    public void UpdateActivation(SceneObject obj)
    {
        var parent = obj.RawTransform.RawParent;
        bool parentActive = parent is null || parent.RawSceneObject.ActiveInHierarchyRaw;
        bool active = obj.ActiveSelfRaw && parentActive;
        // Nothing to do when the effective state stays put: activating a child under an inactive
        // parent gives true && false, which equals its current false.
        if (active == obj.ActiveInHierarchyRaw)
            return;

        var flipped = _objectListPool.Count > 0 ? _objectListPool.Pop() : [];
        // Room for every object (as the scene's list has), so that the first large block switched on in play does not
        // grow the list.
        flipped.EnsureCapacity(_objects.Capacity);
        // The whole subtree is flipped before any hook runs, so hooks see consistent active flags
        // on parents and children.
        CollectFlips(obj, active, flipped);
        for (int i = 0; i < flipped.Count; i++)
        {
            var o = flipped[i];
            // A hook run earlier in this loop may have destroyed the object.
            if (o.IsDestroyed)
                continue;
            // Tests the current flag, not the local value, since an earlier hook may have switched
            // the object back. Routines stop before the disable hooks are raised.
            if (!o.ActiveInHierarchyRaw)
                StopRoutinesOn(o);
            var components = o.ComponentList;
            // Count is read on every turn, so components added by a hook are visited too; Refresh
            // does nothing for one already in line.
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Behaviour behaviour)
                    Refresh(behaviour);
            }
        }
        flipped.Clear();
        _objectListPool.Push(flipped);
    }

    /// <summary>
    /// Sets the new state top-down and records each changed object in pre-order, the order in which
    /// UpdateActivation later runs hooks.
    /// </summary>
    private static void CollectFlips(SceneObject obj, bool active, List<SceneObject> flipped)
    {
        obj.ActiveInHierarchyRaw = active;
        HookList.StepStateChanged();
        flipped.Add(obj);
        obj.RawTransform.Watcher?.StateChanged(obj.RawTransform);
        if (active)
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                components[i].OnEngineMayActivate();
        }
        var children = obj.RawTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].RawSceneObject;
            // A child switched off itself is inactive either way, so its subtree cannot change. A
            // child already in the target state is skipped as well.
            if (child.ActiveSelfRaw && child.ActiveInHierarchyRaw != active)
                CollectFlips(child, active, flipped);
        }
    }

    /// <summary>
    /// Covers disabled behaviours too. It is called only for inactive objects; Refresh itself stops
    /// no routines when a behaviour is merely disabled.
    /// </summary>
    private static void StopRoutinesOn(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
                behaviour.StopAllRoutines();
        }
    }

    /// <summary>
    /// HasStarted limits a behaviour to one start in its life, and PendingQueued keeps repeated
    /// enabling from listing it twice.
    /// </summary>
    private void QueuePending(Behaviour behaviour)
    {
        if (behaviour.HasStarted || behaviour.PendingQueued)
            return;
        behaviour.PendingQueued = true;
        _pending.Add(behaviour);
    }

    // ----- frame passes -----

    /// <summary>Before-first-frame hooks of the behaviours pending when the phase began.</summary>
    public void RunBeforeFirstFrame()
    {
        (_pendingRunning, _pending) = (_pending, _pendingRunning);
        var running = _pendingRunning;
        // Cleared for all before any hook runs, so a behaviour disabled and enabled again during
        // the phase can queue for the next one.
        for (int i = 0; i < running.Count; i++)
            running[i].PendingQueued = false;
        running.Sort(HookList.PhaseComparison);
        for (int i = 0; i < running.Count; i++)
        {
            var behaviour = running[i];
            // State may have changed since queuing or through an earlier hook. A behaviour skipped
            // because it is disabled is not lost: its next enable queues it again.
            if (behaviour.HasStarted || behaviour.IsDestroyed || !behaviour.EnabledNotified
                || !behaviour.RawEnabled || !behaviour.RawSceneObject.ActiveInHierarchyRaw)
                continue;
            // Set even when the type lacks the hook, so the behaviour is not queued at every later
            // enable.
            behaviour.HasStarted = true;
            if (behaviour.TypeInfo.HasBeforeFirstFrame)
                behaviour.RaiseBeforeFirstFrame();
        }
        running.Clear();
    }

    /// <summary>
    /// CanStep is asked just before each hook, not once for the list, so what earlier hooks did in
    /// this pass can count. The three passes below work the same way.
    /// </summary>
    public void RunPhysicsSteps()
    {
        var list = PhysicsSteps.Snapshot();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CanStep)
                list[i].RaisePhysicsStep();
        }
    }

    public void RunFrameSteps()
    {
        var list = FrameSteps.Snapshot();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CanStep)
                list[i].RaiseFrameStep();
        }
    }

    public void RunAfterFrames()
    {
        var list = AfterFrames.Snapshot();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CanStep)
                list[i].RaiseAfterFrame();
        }
    }

    public void RunImmediateGuis()
    {
        var list = ImmediateGuis.Snapshot();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].CanStep)
                list[i].RaiseImmediateGui();
        }
    }

    /// <summary>Behaviours enabled on active objects, in phase order; for application notices.</summary>
    public List<Behaviour> SnapshotActiveBehaviours()
    {
        if (_behavioursHaveDead)
        {
            _behaviours.RemoveAll(IsDestroyedBehaviour);
            _behavioursHaveDead = false;
        }
        _behaviourSnapshot.Clear();
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.EnabledNotified && !b.IsDestroyed)
                _behaviourSnapshot.Add(b);
        }
        _behaviourSnapshot.Sort(HookList.PhaseComparison);
        // The same list is returned each time and refilled by the next call, so a caller must
        // finish with it first and not keep it.
        return _behaviourSnapshot;
    }

    /// <summary>
    /// All four lists are told, because one behaviour can be in several of them.
    /// </summary>
    public void MarkOrderChanged()
    {
        FrameSteps.MarkOrderChanged();
        PhysicsSteps.MarkOrderChanged();
        AfterFrames.MarkOrderChanged();
        ImmediateGuis.MarkOrderChanged();
    }

    // ----- destroying -----

    public void QueueDestroy(EngineObject target)
    {
        // Repeated requests collapse into one entry. The flag is reset when a batch takes the
        // target up.
        if (target.DestroyQueued)
            return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Carries out deferred destroys, including those requested by the destroy hooks themselves.</summary>
    public void ProcessDeferredDestroys()
    {
        // Destroys queued by hooks go to the swapped-in list and run in the next round. The cap
        // ends a chain of hooks that keep queuing more; what is left after 32 rounds stays queued
        // for the next call.
        for (int round = 0; round < 32 && _destroyQueue.Count > 0; round++)
        {
            (_destroyRunning, _destroyQueue) = (_destroyQueue, _destroyRunning);
            RunDestroyBatch(_destroyRunning);
            _destroyRunning.Clear();
        }
    }

    /// <summary>
    /// The hooks have run and the target is marked destroyed by the time this returns, except for a
    /// transform, which the batch refuses, and a target already dying in an outer batch.
    /// </summary>
    public void DestroyNow(EngineObject target)
    {
        var targets = RentTargets();
        targets.Add(target);
        RunDestroyBatch(targets);
        ReturnTargets(targets);
    }

    /// <summary>Destroys every root not kept across loads (all roots with <paramref name="includeKept"/>), with hooks.</summary>
    public void DestroyRoots(bool includeKept)
    {
        var targets = RentTargets();
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            // Only roots are gathered, since the batch takes in their descendants. Gathering ends
            // before destroying starts because the batch removes entries from _objects.
            if (!obj.IsDestroyed && !obj.Dying && obj.RawTransform.RawParent is null && (includeKept || !obj.KeptAcrossLoads))
                targets.Add(obj);
        }
        RunDestroyBatch(targets);
        ReturnTargets(targets);
    }

    /// <summary>One batch: every hook first, then all targets turn not-alive together.</summary>
    private void RunDestroyBatch(List<EngineObject> targets)
    {
        var objects = _objectListPool.Count > 0 ? _objectListPool.Pop() : [];
        var components = _componentListPool.Count > 0 ? _componentListPool.Pop() : [];
        var others = RentTargets();

        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            target.DestroyQueued = false;
            if (target.IsDestroyed)
                continue;
            switch (target)
            {
                case SceneObject obj:
                    // Dying makes overlapping targets count once. With a parent and its child both
                    // listed, whichever comes first claims the child and the other skips it.
                    if (!obj.Dying)
                        CollectSubtree(obj, objects, components);
                    break;
                // Must stand before the Component case, as a transform is a component too.
                // Refusing it does not stop the rest of the batch.
                case Transform transform:
                    EngineLog.Error($"A Transform cannot be destroyed on its own; destroy the object '{transform.RawName}' instead.");
                    break;
                case Component component:
                    if (!component.Dying)
                    {
                        component.Dying = true;
                        components.Add(component);
                    }
                    break;
                default:
                    others.Add(target);
                    break;
            }
        }

        // Nothing collected is marked destroyed during this pass, so a hook can still use the
        // other objects in the batch.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour)
                continue;
            if (behaviour.EnabledNotified)
            {
                behaviour.EnabledNotified = false;
                behaviour.RaiseOnDisabled();
            }
            // Without set-up there is no destroy hook: a behaviour on an object that was never
            // active goes silently.
            if (behaviour.IsSetUp)
                behaviour.RaiseOnDestroyed();
        }

        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Behaviour behaviour)
            {
                // Comes after all the hooks, so routines started by them are stopped as well.
                behaviour.StopAllRoutines();
                _behavioursHaveDead = true;
                MarkSchedulesDead(behaviour);
            }
            // Dormant components never got OnEngineAttach, so they get no matching detach.
            if (!component.RawSceneObject.IsDormant)
            {
                component.OnEngineDetach();
                var transform = component.RawSceneObject.RawTransform;
                transform.Watcher?.StateChanged(transform);
            }
            component.MarkDestroyed();
            var owner = component.RawSceneObject;
            // Only an owner that lives on needs its list trimmed; a dying owner's list is left
            // whole.
            if (!owner.Dying)
                owner.ComponentList.Remove(component);
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            var parent = obj.RawTransform.RawParent;
            // Only the top of a dying subtree is cut from its surviving parent. Links between
            // dying objects stay as they are.
            if (parent is not null && !parent.RawSceneObject.Dying)
                obj.RawTransform.DetachFromParentForDestroy();
            obj.MarkDestroyed();
            _objectsHaveDead = true;
        }
        for (int i = 0; i < others.Count; i++)
            others[i].MarkDestroyed();

        if (_objectsHaveDead)
        {
            // One sweep for the whole batch instead of a search per object; the survivors keep
            // their creation order.
            _objects.RemoveAll(s_isDestroyedObject);
            _objectsHaveDead = false;
        }

        objects.Clear();
        _objectListPool.Push(objects);
        components.Clear();
        _componentListPool.Push(components);
        ReturnTargets(others);
    }

    /// <summary>
    /// Marks and gathers in pre-order, so a parent's components get their destroy hooks before its
    /// children's. From here on Dying also makes Refresh ignore these behaviours.
    /// </summary>
    private static void CollectSubtree(SceneObject obj, List<SceneObject> objects, List<Component> components)
    {
        obj.Dying = true;
        objects.Add(obj);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Dying)
            {
                list[i].Dying = true;
                components.Add(list[i]);
            }
        }
        var children = obj.RawTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].RawSceneObject;
            if (!child.Dying && !child.IsDestroyed)
                CollectSubtree(child, objects, components);
        }
    }

    /// <summary>
    /// The tests must mirror those in AttachComponent, so that every list the behaviour joined is
    /// told of its death.
    /// </summary>
    private void MarkSchedulesDead(Behaviour behaviour)
    {
        var info = behaviour.TypeInfo;
        if (info.HasFrameStep)
            FrameSteps.MarkDead();
        if (info.HasPhysicsStep)
            PhysicsSteps.MarkDead();
        if (info.HasAfterFrame)
            AfterFrames.MarkDead();
        if (info.HasImmediateGui)
            ImmediateGuis.MarkDead();
    }

    private List<EngineObject> RentTargets() => _targetListPool.Count > 0 ? _targetListPool.Pop() : [];

    /// <summary>
    /// Clearing here lets RentTargets hand lists out as empty and keeps the pool from holding on to
    /// destroyed objects.
    /// </summary>
    private void ReturnTargets(List<EngineObject> list)
    {
        list.Clear();
        _targetListPool.Push(list);
    }

    /// <summary>Context shutdown: everything turns not-alive without hooks.</summary>
    public void Clear()
    {
        // Bypasses RunDestroyBatch: components and objects are marked directly, with no detach
        // calls or watcher notices.
        foreach (var obj in _objects)
        {
            foreach (var component in obj.ComponentList)
                component.MarkDestroyed();
            obj.MarkDestroyed();
        }
        _objects.Clear();
        _behaviours.Clear();
        _pending.Clear();
        _destroyQueue.Clear();
        FrameSteps.Clear();
        PhysicsSteps.Clear();
        AfterFrames.Clear();
        ImmediateGuis.Clear();
    }

    // ----- queries -----

    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            // The name comparison is exact and case-sensitive, and duplicates resolve to the
            // oldest active object.
            if (!obj.IsDestroyed && obj.ActiveInHierarchyRaw && obj.RawName == name)
                return obj;
        }
        return null;
    }

    /// <summary>
    /// T may be an interface or base class. Objects are searched in creation order and components
    /// in attach order; a disabled component still matches, as only the object's activity is
    /// tested.
    /// </summary>
    public T? FindFirstOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchyRaw))
                continue;
            var list = obj.ComponentList;
            for (int c = 0; c < list.Count; c++)
            {
                if (list[c] is T match && !list[c].IsDestroyed)
                    return match;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns a new array, empty when nothing matches, so the caller may create or destroy objects
    /// while walking it.
    /// </summary>
    public T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchyRaw))
                continue;
            var list = obj.ComponentList;
            for (int c = 0; c < list.Count; c++)
            {
                if (list[c] is T match && !list[c].IsDestroyed)
                    results.Add(match);
            }
        }
        return [.. results];
    }

    /// <summary>Live objects in creation order (read-only use).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    private sealed class BuildFrame
    {
        public bool Dormant;
        /// <summary>
        /// Number of BeginBuild calls joined in this frame and not yet ended; EndBuild acts only
        /// when it reaches zero.
        /// </summary>
        public int Depth;
        /// <summary>
        /// Filled only in live builds, and emptied before the frame goes back to the pool.
        /// </summary>
        public readonly List<Behaviour> Behaviours = [];
    }
}
