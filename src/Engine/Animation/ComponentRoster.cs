namespace Zeph.Engine.Animation;

/// <summary>
/// The live components a module advances each frame. Removal during a pass leaves a hole that is compacted
/// when the pass ends, so components may be destroyed from inside the callbacks a pass raises.
/// </summary>
internal sealed class ComponentRoster<T> where T : class
{
    private static readonly Predicate<T?> s_isHole = static item => item is null;

    private readonly List<T?> _items = [];
    private int _passes;
    private bool _holes;

    public int Count => _items.Count;

    /// <summary>The item at an index; null for one removed during the current pass.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index < 0)
            return;
        if (_passes > 0)
        {
            _items[index] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void BeginPass() => _passes++;

    public void EndPass()
    {
        if (--_passes == 0 && _holes)
        {
            _items.RemoveAll(s_isHole);
            _holes = false;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _holes = false;
    }
}
