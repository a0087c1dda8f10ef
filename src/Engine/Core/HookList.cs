namespace Zeph.Engine.Core;

/// <summary>
/// Behaviours that override one step hook, kept in phase order (execution order, then creation).
/// A pass works on a snapshot of the behaviours eligible when it began.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> _all = [];
    private readonly List<Behaviour> _snapshot = [];
    private bool _orderDirty;
    private bool _hasDead;

    // Bumped whenever anything a behaviour's eligibility to step reads may have changed (started, notified enabled,
    // enabled, destroyed, active in hierarchy); a snapshot taken at the same count and with no list change is current.
    private static int s_stepState;
    private int _snapshotState;
    private bool _snapshotCurrent;

    public static IComparer<Behaviour> PhaseOrder { get; } = new PhaseOrderComparer();

    /// <summary>The same order for sorting: a list sorted by a comparer makes a delegate of it on every sort.</summary>
    public static Comparison<Behaviour> PhaseComparison { get; } = PhaseOrder.Compare;

    /// <summary>Off: every pass takes a fresh snapshot (tests compare both).</summary>
    internal static bool ReuseSnapshots { get; set; } = true;

    /// <summary>Something a behaviour's eligibility to step depends on changed.</summary>
    public static void StepStateChanged() => s_stepState++;

    public void Add(Behaviour behaviour)
    {
        _snapshotCurrent = false;
        if (_orderDirty)
        {
            _all.Add(behaviour);
            return;
        }
        int index = _all.BinarySearch(behaviour, PhaseOrder);
        _all.Insert(index < 0 ? ~index : index, behaviour);
    }

    public void MarkDead()
    {
        _hasDead = true;
        _snapshotCurrent = false;
    }

    public void MarkOrderChanged()
    {
        _orderDirty = true;
        _snapshotCurrent = false;
    }

    /// <summary>The behaviours that may step now, in phase order. Valid until the next call.</summary>
    public List<Behaviour> Snapshot()
    {
        if (_snapshotCurrent && _snapshotState == s_stepState && ReuseSnapshots)
            return _snapshot;
        Prepare();
        _snapshot.Clear();
        // Room for every behaviour (as the list of all has): the most eligible at once may be reached late in play,
        // when a pooled block comes in.
        _snapshot.EnsureCapacity(_all.Capacity);
        for (int i = 0; i < _all.Count; i++)
        {
            if (_all[i].CanStep)
                _snapshot.Add(_all[i]);
        }
        _snapshotState = s_stepState;
        _snapshotCurrent = true;
        return _snapshot;
    }

    public void Clear()
    {
        _all.Clear();
        _snapshot.Clear();
        _snapshotCurrent = false;
    }

    private void Prepare()
    {
        if (_hasDead)
        {
            _all.RemoveAll(SceneGraph.IsDestroyedBehaviour);
            _hasDead = false;
        }
        if (_orderDirty)
        {
            _all.Sort(PhaseComparison);
            _orderDirty = false;
        }
    }

    private sealed class PhaseOrderComparer : IComparer<Behaviour>
    {
        public int Compare(Behaviour? x, Behaviour? y)
        {
            int byOrder = x!.TypeInfo.ExecutionOrder.CompareTo(y!.TypeInfo.ExecutionOrder);
            return byOrder != 0 ? byOrder : x.InstanceId.CompareTo(y.InstanceId);
        }
    }
}
