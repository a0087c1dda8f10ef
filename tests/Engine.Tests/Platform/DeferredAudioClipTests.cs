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
            release.Wait();
            return AudioClip.Create("tone", 3, 2, 100, [1, 2, 3, 4, 5, 6]);
        });
        Assert.True(clip.IsPending);
        Assert.Equal("tone", clip.Name);

        // A read before a worker picks the maker up may run it on this thread.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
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

        Assert.Equal(0, clip.Samples);
        Assert.Equal(0f, clip.Length);
        Assert.False(clip.GetData(new float[2], 0));
        var error = Assert.Single(log.Errors);
        Assert.Contains("broken", error.Text, StringComparison.Ordinal);
    }
}
