/*
 * Base class for components with lifecycle hooks: it holds the enabled flag and the lifecycle
 * state, and offers empty virtual hooks for subclasses to override. Engine code calls the Raise
 * methods, which run a hook and report its exceptions, instead of calling the hooks directly.
 * Changes to the enabled, started and notified flags are announced to HookList, because CanStep is
 * computed from them. Switching Enabled also hands the behaviour to the scene graph for a refresh.
 * Routines are started through the engine context, and the list kept here lets them be stopped
 * together.
 */
using System.Collections;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>
/// A component with an enabled flag, lifecycle hooks and routines. Hooks are empty by default;
/// only step hooks a type overrides are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly Predicate<Routine> s_routineDone = static r => r.IsDone;

    private bool _enabled = true;
    /// <summary>
    /// Created by the first TrackRoutine call, so it stays null for a behaviour that has tracked no
    /// routine.
    /// </summary>
    private List<Routine>? _routines;

    // Lifecycle state, driven by the scene graph.
    internal bool IsSetUp;
    private bool _hasStarted;
    private bool _enabledNotified;

    /// <summary>
    /// Set it through the property, not the field: CanStep depends on this value, and HookList
    /// would miss a direct write. The setter notifies even when the value does not change.
    /// </summary>
    internal bool HasStarted
    {
        get => _hasStarted;
        set { _hasStarted = value; HookList.StepStateChanged(); }
    }

    /// <summary>
    /// Separate from _enabled: a behaviour that is switched on still cannot step until this is set
    /// as well. Its setter notifies HookList for the same reason as HasStarted.
    /// </summary>
    internal bool EnabledNotified
    {
        get => _enabledNotified;
        set { _enabledNotified = value; HookList.StepStateChanged(); }
    }
    internal bool PendingQueued;
    internal bool InBuild;

    protected Behaviour()
    {
        // GetType gives the runtime class, so the info describes the concrete subclass and not
        // Behaviour.
        TypeInfo = BehaviourTypeInfo.Get(GetType());
    }

    internal BehaviourTypeInfo TypeInfo { get; }

    /// <summary>Switches the behaviour; <see cref="OnEnabled"/>/<see cref="OnDisabled"/> run at once when its effective state flips.</summary>
    public bool Enabled
    {
        get { ThrowIfDestroyed(); return _enabled; }
        set
        {
            ThrowIfDestroyed();
            // Assigning the current value ends here, so it causes no notification and no graph
            // refresh.
            if (_enabled == value)
                return;
            // The field is written before anyone is told, so HookList, the transform's watcher and
            // the graph all find the new value when they read it. The graph refresh comes last,
            // after OnEngineMayActivate when switching on.
            _enabled = value;
            HookList.StepStateChanged();
            var transform = RawSceneObject.RawTransform;
            transform.Watcher?.StateChanged(transform);
            if (value)
                OnEngineMayActivate();
            EngineContext.Require().Graph.Refresh(this);
        }
    }

    /// <summary>
    /// Skips the destroyed check that Enabled makes, so reading it on a destroyed behaviour does
    /// not throw.
    /// </summary>
    internal bool RawEnabled => _enabled;

    /// <summary>Enabled and on an object active in hierarchy.</summary>
    public bool IsActiveAndEnabled
    {
        // False for an enabled behaviour whose object, or a parent of it, is inactive.
        get { ThrowIfDestroyed(); return _enabled && RawSceneObject.ActiveInHierarchyRaw; }
    }

    /// <summary>Eligible for step hooks: started, enabled and active.</summary>
    internal bool CanStep => HasStarted && EnabledNotified && _enabled && !IsDestroyed && RawSceneObject.ActiveInHierarchyRaw;

    // ----- hooks -----

    /// <summary>Once, when the behaviour first is on an object active in hierarchy (after its build).</summary>
    protected virtual void SetUp() { }

    /// <summary>Once, in the frame after it became enabled and active, before any step hook.</summary>
    protected virtual void BeforeFirstFrame() { }

    protected virtual void FrameStep() { }

    protected virtual void PhysicsStep() { }

    protected virtual void AfterFrame() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnAppPause(bool paused) { }

    protected virtual void OnAppQuit() { }

    protected virtual void OnCollisionEnter(Contact contact) { }

    protected virtual void OnCollisionStay(Contact contact) { }

    protected virtual void OnCollisionExit(Contact contact) { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnBecameVisible() { }

    protected virtual void OnBecameInvisible() { }

    protected virtual void OnImmediateGui() { }

    // ----- routines -----

    /// <summary>Starts a routine; its first segment runs before this returns. On an inactive object nothing runs.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(routine);
        var owner = RawSceneObject;
        // A destroyed behaviour or a null routine has already thrown by now. These softer refusals
        // log an error and return a routine from Routine.Finished, so the caller gets an object
        // and not null.
        if (!owner.ActiveInHierarchyRaw || owner.IsDormant || Dying)
        {
            EngineLog.Error($"StartRoutine on {GetType().Name} of '{owner.RawHierarchyPath()}': the object is inactive, so the routine does not run.");
            return Routine.Finished(this);
        }
        return EngineContext.Require().Routines.Start(this, routine);
    }

    /// <summary>
    /// Null and routines hosted by another behaviour are silently ignored, so a behaviour can stop
    /// only its own through this method.
    /// </summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this))
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
            return;
        // Count is read again on each pass, so a routine tracked while another is being stopped
        // does not throw as it would in a foreach. The list can still hold finished routines, so
        // Stop has to accept those too.
        for (int i = 0; i < _routines.Count; i++)
            _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>
    /// Finished routines are pruned only when the list already holds eight or more. With eight
    /// tracked and three of them done, adding one leaves six. Eight is no limit: if none are done,
    /// the list keeps growing.
    /// </summary>
    internal void TrackRoutine(Routine routine)
    {
        _routines ??= [];
        if (_routines.Count >= 8)
            _routines.RemoveAll(s_routineDone);
        _routines.Add(routine);
    }

    // ----- guarded entry points for the loop and engine modules -----

    internal void RaiseSetUp()
    {
        // Pattern for all the Raise methods: an exception from the hook is reported with this
        // behaviour and the hook's name and goes no further, so the caller can carry on with other
        // behaviours. Exceptions that HookGuard.MustPass picks out are not caught and reach the
        // caller.
        try { SetUp(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(SetUp), ex); }
    }

    internal void RaiseBeforeFirstFrame()
    {
        // HasStarted is not set here; the caller has to keep it in step, or CanStep stays false.
        try { BeforeFirstFrame(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(BeforeFirstFrame), ex); }
    }

    internal void RaiseFrameStep()
    {
        // A throwing step is reported but does not switch the behaviour off, so the hook runs
        // again at the next call.
        try { FrameStep(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(FrameStep), ex); }
    }

    internal void RaisePhysicsStep()
    {
        try { PhysicsStep(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(PhysicsStep), ex); }
    }

    internal void RaiseAfterFrame()
    {
        try { AfterFrame(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(AfterFrame), ex); }
    }

    internal void RaiseOnEnabled()
    {
        // Runs the hook only. Neither this nor RaiseOnDisabled touches EnabledNotified, so the
        // caller must record that the hook was delivered.
        try { OnEnabled(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnEnabled), ex); }
    }

    internal void RaiseOnDisabled()
    {
        try { OnDisabled(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnDisabled), ex); }
    }

    internal void RaiseOnDestroyed()
    {
        // Since the hook's ordinary exceptions stop here, they cannot cut short the caller's
        // remaining teardown.
        try { OnDestroyed(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnDestroyed), ex); }
    }

    internal void RaiseAppPause(bool paused)
    {
        try { OnAppPause(paused); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnAppPause), ex); }
    }

    internal void RaiseAppQuit()
    {
        try { OnAppQuit(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnAppQuit), ex); }
    }

    internal void RaiseCollisionEnter(Contact contact)
    {
        // The contact is passed on unchanged, and nothing here checks CanStep or the enabled flag;
        // choosing which behaviours receive the event is up to the caller. The other collision and
        // trigger methods work alike.
        try { OnCollisionEnter(contact); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnCollisionEnter), ex); }
    }

    internal void RaiseCollisionStay(Contact contact)
    {
        try { OnCollisionStay(contact); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnCollisionStay), ex); }
    }

    internal void RaiseCollisionExit(Contact contact)
    {
        try { OnCollisionExit(contact); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnCollisionExit), ex); }
    }

    internal void RaiseTriggerEnter(Collider other)
    {
        try { OnTriggerEnter(other); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnTriggerEnter), ex); }
    }

    internal void RaiseTriggerStay(Collider other)
    {
        try { OnTriggerStay(other); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnTriggerStay), ex); }
    }

    internal void RaiseTriggerExit(Collider other)
    {
        try { OnTriggerExit(other); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnTriggerExit), ex); }
    }

    internal void RaiseBecameVisible()
    {
        try { OnBecameVisible(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnBecameVisible), ex); }
    }

    internal void RaiseBecameInvisible()
    {
        try { OnBecameInvisible(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnBecameInvisible), ex); }
    }

    internal void RaiseImmediateGui()
    {
        // The nameof argument ties the reported name to the hook, so a copy of this method for a
        // new hook needs both places changed.
        try { OnImmediateGui(); }
        catch (Exception ex) when (!HookGuard.MustPass(ex)) { HookGuard.Report(this, nameof(OnImmediateGui), ex); }
    }
}
