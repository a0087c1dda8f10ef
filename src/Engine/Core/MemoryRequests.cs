namespace Zeph.Engine.Core;

/// <summary>
/// Requests to reclaim unused memory. Requests made during a frame are coalesced into one collection at the end of
/// that frame, which the runtime may run in the background or skip when it would free little.
/// </summary>
public static class MemoryRequests
{
    /// <summary>Asks for a collection at the end of the current frame (at once when no engine context runs).</summary>
    public static void RequestCollection()
    {
        var context = EngineContext.Current;
        if (context is null)
        {
            Collect();
            return;
        }
        context.CollectionRequested = true;
    }

    internal static void Collect() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false, compacting: false);
}
