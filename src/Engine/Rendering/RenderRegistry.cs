using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Live components of one kind (renderers, cameras, lights, text meshes) in creation order, and a reusable list of
/// those enabled on active objects. The published list only changes when its contents do, so a caller can keep
/// iterating it while another caller asks again.
/// </summary>
internal sealed class RenderRegistry<T> where T : Behaviour, IRenderListed
{
    private static readonly Predicate<T> s_gone = static item => item.IsDestroyed || !item.Listed;

    private readonly List<T> _all = [];
    private readonly List<T> _scratch = [];
    private readonly List<T> _active = [];
    private readonly IComparer<T>? _order;
    private bool _hasGone;

    public RenderRegistry(IComparer<T>? order) => _order = order;

    /// <summary>Every registered component, alive or not yet swept (read-only use).</summary>
    public List<T> All
    {
        get
        {
            Sweep();
            return _all;
        }
    }

    /// <summary>Registered components, counting the ones gone but not yet swept.</summary>
    public int Count => _all.Count;

    public void Add(T item)
    {
        item.Listed = true;
        _all.Add(item);
    }

    public void Remove(T item)
    {
        item.Listed = false;
        _hasGone = true;
    }

    /// <summary>Enabled components on active objects, in the registry's order.</summary>
    public IReadOnlyList<T> Active()
    {
        Sweep();
        _scratch.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var item = _all[i];
            if (IsActive(item))
                _scratch.Add(item);
        }
        if (_order is not null)
            InsertionSort(_scratch, _order);
        if (!SameItems(_scratch, _active))
        {
            _active.Clear();
            _active.AddRange(_scratch);
        }
        _scratch.Clear();
        return _active;
    }

    public void Clear()
    {
        for (int i = 0; i < _all.Count; i++)
            _all[i].Listed = false;
        _all.Clear();
        _scratch.Clear();
        _active.Clear();
        _hasGone = false;
    }

    /// <summary>Enabled, alive and on an object active in hierarchy.</summary>
    public static bool IsActive(T item) =>
        !item.IsDestroyed && item.Listed && item.RawEnabled && item.RawSceneObject.ActiveInHierarchyRaw;

    private void Sweep()
    {
        if (!_hasGone)
            return;
        _all.RemoveAll(s_gone);
        _hasGone = false;
    }

    // List.Sort with a comparer allocates a delegate per call; the lists sorted here are short.
    private static void InsertionSort(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static bool SameItems(List<T> a, List<T> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }
        return true;
    }
}
