/*
 * Checks clips whose samples are made later by a maker delegate, on a SynthesisQueue worker or on
 * the thread that first reads them. Reading Samples, or another property that needs the result,
 * waits for the maker or runs it. The tests therefore use events and countdowns to fix who runs
 * the maker before they read the clip. A read made too early would change the very thing being
 * tested.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Platform;

public sealed class DeferredAudioClipTests
{
    [Fact]
    public void ReadsWaitForTheSamplesMadeOnAnotherThread()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int makerThread = 0;
        var clip = AudioClip.Deferred("tone", () =>
        {
            makerThread = Environment.CurrentManagedThreadId;
            started.Set();
            // Holds the maker open, so that IsPending is surely still true when the test looks at
            // it.
            release.Wait();
            return AudioClip.Create("tone", 3, 2, 100, [1, 2, 3, 4, 5, 6]);
        });
        Assert.True(clip.IsPending);
        Assert.Equal("tone", clip.Name);

        // A read before a worker picks the maker up may run it on this thread.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        // Must come before the reads below: they wait for the maker, which waits for this event.
        release.Set();
        Assert.Equal((3, 2, 100, 0.03f), (clip.Samples, clip.Channels, clip.Frequency, clip.Length));
        Assert.False(clip.IsPending);
        Assert.NotEqual(Environment.CurrentManagedThreadId, makerThread);
        var buffer = new float[4];
        Assert.True(clip.GetData(buffer, 1));
        Assert.Equal([3f, 4f, 5f, 6f], buffer);
    }

    [Fact]
    public void AFailedMakerLeavesAnEmptyClipAndOneLoggedError()
    {
        using var log = new LogCapture();
        var clip = AudioClip.Deferred("broken", () => throw new InvalidOperationException("no tune"));

        // This read settles the clip. The maker's exception does not come out here; it becomes a
        // logged error that names the clip.
        Assert.Equal(0, clip.Samples);
        Assert.Equal(0f, clip.Length);
        Assert.False(clip.GetData(new float[2], 0));
        var error = Assert.Single(log.Errors);
        Assert.Contains("broken", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AReadBeforeAnyWorkerBeginsMakesTheSamplesOnTheReadingThreadOnce()
    {
        // Every synthesis worker is held by a maker of its own, so the next clip waits in the queue.
        using var release = new ManualResetEventSlim();
        // Takes one signal from each holder, so reaching zero means that all the workers are
        // occupied.
        using var holding = new CountdownEvent(SynthesisQueue.MaxWorkers);
        var holders = new List<AudioClip>();
        for (int i = 0; i < SynthesisQueue.MaxWorkers; i++)
        {
            holders.Add(AudioClip.Deferred("hold" + i, () =>
            {
                holding.Signal();
                release.Wait();
                return AudioClip.Create("hold", 1, 1, 10, [0.5f]);
            }));
        }
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)));

        int runs = 0, makerThread = 0;
        var clip = AudioClip.Deferred("queued", () =>
        {
            Interlocked.Increment(ref runs);
            makerThread = Environment.CurrentManagedThreadId;
            return AudioClip.Create("queued", 2, 1, 50, [0.25f, -0.25f]);
        });
        Assert.True(clip.IsPending);

        // The holders are still blocked here, so only this thread can run the maker. A read that
        // waited for a worker would hang.
        Assert.Equal((2, 1, 50), (clip.Samples, clip.Channels, clip.Frequency));
        Assert.Equal(Environment.CurrentManagedThreadId, makerThread);
        Assert.False(clip.IsPending);
        release.Set();
        foreach (var holder in holders)
            Assert.Equal(1, holder.Samples);
        var buffer = new float[2];
        Assert.True(clip.GetData(buffer, 0));
        Assert.Equal([0.25f, -0.25f], buffer);
        // Freed workers may meet the queued entry again; the count shows that the maker was not
        // run a second time.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ABurstOfClipsIsMadeByAFewWorkersAtOnceEachAsItsMakerMakesIt()
    {
        const int count = 24;
        using var made = new CountdownEvent(count);
        int running = 0, most = 0;
        var clips = new List<AudioClip>();
        for (int i = 0; i < count; i++)
        {
            // A for loop shares one i among its lambdas, so each maker needs a copy of its own.
            int samples = i + 1;
            clips.Add(AudioClip.Deferred("burst" + i, () =>
            {
                int now = Interlocked.Increment(ref running);
                int seen;
                // Raises most to now without a lock. If now is 3, seen is 2 and another thread
                // stores 4 in between, the exchange fails, the next read gives 4 and the loop
                // ends.
                while ((seen = Volatile.Read(ref most)) < now && Interlocked.CompareExchange(ref most, now, seen) != seen)
                {
                }
                var clip = AudioClip.Create("burst", samples, 1, 1000, new float[samples]);
                // Keeps each maker busy for a while, so that makers have a chance to overlap.
                Thread.SpinWait(20000);
                Interlocked.Decrement(ref running);
                made.Signal();
                return clip;
            }));
        }
        // Waits before any clip is read, because a read could run a maker on this thread as well
        // and push the peak above MaxWorkers.
        Assert.True(made.Wait(TimeSpan.FromSeconds(60)));

        Assert.InRange(most, 1, SynthesisQueue.MaxWorkers);
        for (int i = 0; i < count; i++)
            Assert.Equal(i + 1, clips[i].Samples);
    }
}
