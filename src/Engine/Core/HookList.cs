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

    public static IComparer<Behaviour> PhaseOrder { get; } = new PhaseOrderComparer();

    /// <summary>The same order for sorting: a list sorted by a comparer makes a delegate of it on every sort.</summary>
    public static Comparison<Behaviour> PhaseComparison { get; } = PhaseOrder.Compare;

    public void Add(Behaviour behaviour)
    {
        if (_orderDirty)
        {
            _all.Add(behaviour);
            return;
        }
        int index = _all.BinarySearch(behaviour, PhaseOrder);
        _all.Insert(index < 0 ? ~index : index, behaviour);
    }

    public void MarkDead() => _hasDead = true;

    public void MarkOrderChanged() => _orderDirty = true;

    /// <summary>The behaviours that may step now, in phase order. Valid until the next call.</summary>
    public List<Behaviour> Snapshot()
    {
        Prepare();
        _snapshot.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            if (_all[i].CanStep)
                _snapshot.Add(_all[i]);
        }
        return _snapshot;
    }

    public void Clear()
    {
        _all.Clear();
        _snapshot.Clear();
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
