using System.Collections.Concurrent;

namespace Zeph.Engine.Audio;

/// <summary>
/// Makes the samples of deferred clips on a few thread pool workers, in the order they were asked for, so a burst of
/// clips (a whole sound configuration at start-up) does not take every core from the frame and the other start-up work.
/// </summary>
internal static class SynthesisQueue
{
    /// <summary>Most workers making samples at once.</summary>
    public static readonly int MaxWorkers = Math.Clamp(Environment.ProcessorCount / 4, 1, 2);

    private static readonly ConcurrentQueue<PendingSamples> s_queue = new();
    private static int s_workers;

    public static void Add(PendingSamples samples)
    {
        s_queue.Enqueue(samples);
        StartWorker();
    }

    private static void StartWorker()
    {
        while (true)
        {
            int running = Volatile.Read(ref s_workers);
            if (running >= MaxWorkers)
                return;
            if (Interlocked.CompareExchange(ref s_workers, running + 1, running) == running)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static _ => Work(), null);
                return;
            }
        }
    }

    private static void Work()
    {
        while (s_queue.TryDequeue(out var samples))
            samples.TryMake();
        Interlocked.Decrement(ref s_workers);
        // Samples added while this worker was leaving found every worker busy: another one takes them.
        if (!s_queue.IsEmpty)
            StartWorker();
    }
}
