/*
 * Queues scene loads by name and carries them out when the frame reaches its scene phase. Request
 * only checks the name and records the load, and ProcessPending later runs what is due, the swap
 * before the additive loads. LoadNow skips the queue. Both swap paths go through Swap, which
 * destroys the old roots before BuildScene runs the new builder; an additive load calls BuildScene
 * alone, so ActiveSceneName stays.
 */
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>Scene requests of one context and the swap carried out in its frame phase.</summary>
internal sealed class SceneSwitcher
{
    private readonly EngineContext _context;
    /// <summary>
    /// Operations whose load was displaced by a later request; ProcessPending completes them after
    /// a swap, though their own scenes are not built.
    /// </summary>
    private readonly List<SceneLoadOperation> _replaced = [];
    private readonly List<PendingLoad> _additive = [];
    private PendingLoad? _pending;
    private bool _swapping;

    public SceneSwitcher(EngineContext context) => _context = context;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>
    /// The pending slot is emptied before the swap starts, so the flag keeps this true while the
    /// swap runs.
    /// </summary>
    public bool IsLoading => _pending is not null || _additive.Count > 0 || _swapping;

    public SceneLoadOperation Request(string name, bool async, bool additive)
    {
        ArgumentNullException.ThrowIfNull(name);
        var operation = new SceneLoadOperation(name);
        if (!ContentRegistry.HasScene(name))
        {
            EngineLog.Error($"Scene '{name}' is not registered; nothing is loaded.");
            // Completed at once, so a caller waiting on an unknown scene is not left waiting.
            operation.Complete();
            return operation;
        }
        // Between frames, "this frame" is the next one to run.
        int frame = _context.InFrame ? _context.Time.FrameCount : _context.Time.FrameCount + 1;
        var load = new PendingLoad(name, operation, frame, async);
        if (additive)
        {
            _additive.Add(load);
            return operation;
        }
        if (_pending is not null)
        {
            EngineLog.Warning($"Scene load of '{name}' replaces the pending load of '{_pending.Name}'.");
            _replaced.Add(_pending.Operation);
        }
        _pending = load;
        return operation;
    }

    /// <summary>The frame's scene phase: a due swap, then due additive loads.</summary>
    public void ProcessPending()
    {
        int frame = _context.Time.FrameCount;
        var load = _pending;
        if (load is not null)
        {
            // An async load requested in frame 7 reports 0.9 in that frame's phase and runs in
            // frame 8; a non-async one runs in the first phase that sees it.
            if (load.Async && frame <= load.RequestFrame)
            {
                load.Operation.Progress = 0.9f;
            }
            else
            {
                // Emptied before the swap, so a request made by a hook or builder during it
                // survives for the next call.
                _pending = null;
                Swap(load.Name);
                load.Operation.Complete();
                foreach (var replaced in _replaced)
                    replaced.Complete();
                _replaced.Clear();
            }
        }

        // Removal shifts the next entry into slot i, so only waiting entries advance it. Count is
        // read again each turn, so a non-async additive load requested by a builder here runs in
        // the same pass.
        for (int i = 0; i < _additive.Count;)
        {
            var add = _additive[i];
            if (add.Async && frame <= add.RequestFrame)
            {
                add.Operation.Progress = 0.9f;
                i++;
                continue;
            }
            _additive.RemoveAt(i);
            BuildScene(add.Name, add.Name);
            add.Operation.Complete();
        }
    }

    /// <summary>Start-up: swaps to the scene at once.</summary>
    public void LoadNow(string name)
    {
        if (!ContentRegistry.HasScene(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        Swap(name);
    }

    private void Swap(string name)
    {
        var graph = _context.Graph;
        _swapping = true;
        try
        {
            // Objects made by the old scene's destroy hooks already belong to the new scene.
            graph.CreationSceneName = name;
            graph.DestroyRoots(includeKept: false);
            ActiveSceneName = name;
            BuildScene(name, name);
        }
        finally
        {
            _swapping = false;
        }
        // Reached even when the builder's exception was logged, since BuildScene swallows it.
        foreach (var module in _context.ModuleList)
            module.SceneSwapped(name);
    }

    private void BuildScene(string name, string sceneName)
    {
        if (!ContentRegistry.TryGetScene(name, out var builder))
            return;
        var graph = _context.Graph;
        // Restored in the finally block: adding "B" while the name is "A" tags B's objects "B",
        // then returns to "A".
        string previous = graph.CreationSceneName;
        graph.CreationSceneName = sceneName;
        TypeWarmUp.EngineWorkStarted();
        graph.BeginBuild(dormant: false);
        try
        {
            builder();
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            EngineLog.Exception(ex, $"Scene builder '{name}' threw");
        }
        finally
        {
            graph.EndBuild();
            graph.CreationSceneName = previous;
            TypeWarmUp.EngineWorkEnded();
        }
    }

    private sealed record PendingLoad(string Name, SceneLoadOperation Operation, int RequestFrame, bool Async);
}
