/*
 * Steps downloads and deferred bundle requests from the engine loop, so that their results surface
 * at one point of a frame. Add puts a download in a running slot, in the waiting queue or, when it
 * has no transfer, in the list of early failures; Remove takes it out again when it is disposed.
 * PlatformEvents publishes what has finished, refills the slots and then completes requests queued
 * in earlier frames. The module constructed last is reachable through Current until it is
 * disposed.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Bundles;

/// <summary>
/// Platform-events phase of downloads and asynchronous bundle work: finished transfers become visible,
/// freed slots go to waiting downloads, and bundle requests of earlier frames complete.
/// </summary>
public sealed class TransferModule : EngineModule
{
    private static TransferModule? s_current;

    private readonly List<WebDownload> _running = [];
    private readonly Queue<WebDownload> _waiting = new();
    /// <summary>
    /// These downloads failed while being constructed, so they use no slot and only wait here for a
    /// later frame to show their error.
    /// </summary>
    private readonly List<WebDownload> _failedEarly = [];
    private readonly List<(IDeferredRequest Request, int Frame)> _requests = [];
    /// <summary>
    /// Scratch list for PlatformEvents, kept as a field so that it is reused from frame to frame.
    /// </summary>
    private readonly List<(IDeferredRequest Request, int Frame)> _due = [];

    public TransferModule(EngineContext context) : base(context) => s_current = this;

    internal static TransferModule? Current => s_current;

    internal static TransferModule Require() =>
        s_current ?? throw new InvalidOperationException("No engine context is running; create a host first.");

    /// <summary>Transfers running now (at most <see cref="WebDownload.MaxConcurrent"/>).</summary>
    public int RunningCount => _running.Count;

    /// <summary>Downloads waiting for a free slot.</summary>
    public int WaitingCount => _waiting.Count;

    internal void Add(WebDownload download)
    {
        if (!download.HasTransfer)
        {
            _failedEarly.Add(download);
            return;
        }
        if (_running.Count < WebDownload.MaxConcurrent)
        {
            _running.Add(download);
            download.Start();
        }
        else
        {
            _waiting.Enqueue(download);
        }
    }

    /// <summary>
    /// WebDownload.Dispose calls this whatever state the download is in; one that was already
    /// published is in none of the lists, and nothing happens.
    /// </summary>
    internal void Remove(WebDownload download)
    {
        _failedEarly.Remove(download);
        if (_running.Remove(download))
        {
            StartWaiting();
            return;
        }
        if (_waiting.Contains(download))
        {
            // A Queue cannot drop an item from its middle, so it is refilled with the others in
            // their old order.
            var rest = _waiting.Where(d => !ReferenceEquals(d, download)).ToList();
            _waiting.Clear();
            foreach (var d in rest)
                _waiting.Enqueue(d);
        }
    }

    internal void Queue(IDeferredRequest request) => _requests.Add((request, Context.Time.FrameCount));

    protected internal override void PlatformEvents()
    {
        int frame = Context.Time.FrameCount;

        for (int i = 0; i < _failedEarly.Count;)
        {
            var download = _failedEarly[i];
            if (download.RequestFrame < frame)
            {
                _failedEarly.RemoveAt(i);
                download.Publish();
            }
            else
            {
                i++;
            }
        }

        for (int i = 0; i < _running.Count;)
        {
            var download = _running[i];
            // A transfer that finishes within the frame of its request still waits: requested in
            // frame 10, it is published in frame 11 at the earliest. After RemoveAt the next
            // download slides into index i, so i stays put.
            if (download.IsTransferFinished && download.RequestFrame < frame)
            {
                _running.RemoveAt(i);
                download.Publish();
            }
            else
            {
                download.PublishProgress();
                i++;
            }
        }
        // Runs after the loop, so slots freed above are refilled in this same phase.
        StartWaiting();

        if (_requests.Count == 0)
            return;
        // Due requests are moved out before any of them runs, so a Complete that queues another
        // request does not disturb the loop below; the new one carries this frame's number and
        // waits for a later frame.
        for (int i = 0; i < _requests.Count;)
        {
            if (_requests[i].Frame < frame)
            {
                _due.Add(_requests[i]);
                _requests.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
        foreach (var (request, _) in _due)
        {
            // Guarded one by one, so a failed load is logged and the remaining requests still
            // complete.
            try
            {
                request.Complete();
            }
            catch (Exception e) when (!HookGuard.MustPass(e))
            {
                EngineLog.Exception(e, "Completing an asynchronous bundle request");
            }
        }
        _due.Clear();
    }

    private void StartWaiting()
    {
        while (_running.Count < WebDownload.MaxConcurrent && _waiting.Count > 0)
        {
            var next = _waiting.Dequeue();
            _running.Add(next);
            next.Start();
        }
    }

    public override void Dispose()
    {
        foreach (var download in _running)
            download.CancelTransfer();
        _running.Clear();
        _waiting.Clear();
        _failedEarly.Clear();
        _requests.Clear();
        AssetBundle.ResetAll();
        // A newer module may have taken over Current, and disposing an older one must not clear
        // it.
        if (ReferenceEquals(s_current, this))
            s_current = null;
        base.Dispose();
    }
}
