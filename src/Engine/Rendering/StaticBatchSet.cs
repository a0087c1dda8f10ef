using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// A backend's static batches: the first time a renderer is asked about, the nearest <see cref="StaticBatchRoot"/>
/// above it gets its batch built (once per root), and the root's other active renderers get their answer with it, so
/// they need no walk up their parents; renderers the batches cover are left to them. Refresh once per frame before
/// drawing.
/// </summary>
public sealed class StaticBatchSet
{
    private const int FramesBetweenSweeps = 60;

    private readonly Dictionary<Renderer, StaticBatch?> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, StaticBatch> _byRoot = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _batches = [];
    private readonly List<Renderer> _dead = [];
    private readonly List<Renderer> _owned = [];
    private int _refreshes;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>
    /// New batches <see cref="Covers"/> may still build (null: any number); past it, a renderer whose batch is not
    /// built yet is not covered and is asked about afresh next time.
    /// </summary>
    public int? BuildsLeft { get; set; }

    /// <summary>Takes changed members out of their batches and drops batches whose root is gone.</summary>
    public void Refresh()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (batch.Refresh())
                continue;
            _byRoot.Remove(batch.Root);
            _batches.RemoveAt(i);
        }
        if (++_refreshes % FramesBetweenSweeps != 0)
            return;
        foreach (var (renderer, batch) in _owners)
        {
            if (!renderer.IsAlive() || (batch is not null && !batch.Root.IsAlive()))
                _dead.Add(renderer);
        }
        foreach (var renderer in _dead)
            _owners.Remove(renderer);
        _dead.Clear();
    }

    /// <summary>True when a batch draws the renderer.</summary>
    public bool Covers(Renderer renderer)
    {
        if (!_owners.TryGetValue(renderer, out var batch))
        {
            batch = FindBatch(renderer, out bool deferred);
            if (deferred)
                return false;
            _owners[renderer] = batch;
        }
        return batch is not null && batch.Covers(renderer);
    }

    private StaticBatch? FindBatch(Renderer renderer, out bool deferred)
    {
        deferred = false;
        for (var t = renderer.Transform.Parent; t is not null; t = t.Parent)
        {
            if (_byRoot.TryGetValue(t, out var existing))
                return existing.WasMerged(renderer) ? existing : null;
            if (t.SceneObject.GetComponent<StaticBatchRoot>() is null)
                continue;
            deferred = BuildsLeft <= 0;
            if (deferred)
                return null;
            BuildsLeft--;
            var batch = StaticBatch.Build(t, _owned);
            _byRoot[t] = batch;
            _batches.Add(batch);
            // The block's other renderers get their answer now, as their own walk would give it.
            foreach (var owned in _owned)
                _owners[owned] = batch.WasMerged(owned) ? batch : null;
            _owned.Clear();
            return batch.WasMerged(renderer) ? batch : null;
        }
        return null;
    }
}
