/*
 * Tests when the pacer triggers a garbage collection: at the end of a frame that leaves enough
 * time, once a full step of bytes was allocated since the last collection. The table test feeds
 * made-up counters straight into FrameEnded. The host tests swap their own pacer into the context
 * to check where in the frame the collection falls and which part of the frame's time counts as
 * work. All of them spend a first frame on setting the baseline before they allocate.
 */
using System.Diagnostics;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;

namespace Zeph.Engine.Tests.Core;

public sealed class CollectionPacerTests
{
    /// <summary>
    /// Half the room limit always leaves time for a collection and twice the limit never does,
    /// whatever the constant is set to.
    /// </summary>
    private const double Short = CollectionPacer.RoomSeconds / 2;
    private const double Long = CollectionPacer.RoomSeconds * 2;
    private const long Step = CollectionPacer.StepBytes;

    /// <summary>A pacer over made-up counters: the bytes allocated, the runtime's collections and the ones it ran.</summary>
    private sealed class Runtime
    {
        public long Allocated;
        public int Count;
        public List<string> Collected { get; } = [];
        public string Label = "";

        /// <summary>
        /// The callback raises Count as a real collection would, so the pacer sees its own
        /// collections through the same counter as the runtime's.
        /// </summary>
        public CollectionPacer Pacer() => new(() => Allocated, () => Count, () =>
        {
            Count++;
            Collected.Add(Label);
        });
    }

    /// <summary>
    /// In the case with a collection in between, frame 2 allocates Step - 1 but the runtime
    /// collects, so those bytes are dropped. Frame 3 brings the total to Step - 1, still one short,
    /// and the single byte of frame 4 reaches Step exactly, which is enough to collect.
    /// </summary>
    public static TheoryData<string, (long Bytes, double Seconds, bool RuntimeCollected)[], string[]> Frames => new()
    {
        // The first frame only starts the count.
        { "below a step, never", [(0, Short, false), (Step - 1, Short, false), (0, Short, false)], [] },
        { "a step reached in a short frame", [(0, Short, false), (Step / 2, Short, false), (Step / 2, Short, false), (1, Short, false)], ["f3"] },
        { "a long frame waits for one with room", [(0, Short, false), (Step, Long, false), (0, Long, false), (0, Short, false)], ["f4"] },
        { "the count starts again after each", [(0, Short, false), (Step, Short, false), (Step - 1, Short, false), (1, Short, false)], ["f2", "f4"] },
        { "a collection in between starts it again", [(0, Short, false), (Step - 1, Short, true), (Step - 1, Short, false), (1, Short, false)], ["f4"] },
        { "nothing allocated after a step, no more", [(0, Short, false), (Step, Short, false), (0, Short, false), (0, Short, false)], ["f2"] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void CollectsAtTheEndOfAFrameWithRoomOnceAStepWasAllocatedSinceTheLastCollection(
        string what, (long Bytes, double Seconds, bool RuntimeCollected)[] frames, string[] expected)
    {
        var runtime = new Runtime();
        var pacer = runtime.Pacer();
        for (int i = 0; i < frames.Length; i++)
        {
            // Label and counters must be set before FrameEnded, which reads the counters and may
            // collect under this label.
            runtime.Label = "f" + (i + 1);
            runtime.Allocated += frames[i].Bytes;
            if (frames[i].RuntimeCollected)
                runtime.Count++;
            pacer.FrameEnded(frames[i].Seconds);
        }
        Assert.True(expected.SequenceEqual(runtime.Collected), $"{what}: collected in [{string.Join(", ", runtime.Collected)}]");
        // Counts the pacer's own collections only; the one made by the runtime in the table is not
        // among them.
        Assert.Equal(expected.Length, pacer.Collections);
    }

    [Fact]
    public void TheHostPacesOnlyWhenAskedAndCollectsAfterTheFramesLastWork()
    {
        using (var plain = Hosts.Start(static () => new SceneObject("Host").AddComponent<Probe>()))
            Assert.Null(plain.Context.CollectionPacer);

        Probe? probe = null;
        using var host = Hosts.Start(() => probe = new SceneObject("Host").AddComponent<Probe>(), new HeadlessOptions { PaceCollections = true });
        Assert.NotNull(host.Context.CollectionPacer);
        long allocated = 0;
        int count = 0;
        // Any frame has room here: what is tested is where the collection comes in the frame.
        host.Context.CollectionPacer = new CollectionPacer(() => allocated, () => count, () =>
        {
            count++;
            Journal.Add($"collected@{EngineTime.FrameCount}");
        }, roomSeconds: double.MaxValue);
        // Frame 1 sets the baseline, so the step allocated in frame 2 counts in full.
        host.Step();
        probe!.FrameStepDo = _ =>
        {
            allocated += Step;
            // Queued from a hook, this work runs after AfterFrame, and the collection must still
            // come behind it. Returning true ends the work, so frame 3 has no such entry.
            host.Context.AddFrameEndWork(_ =>
            {
                Journal.Add($"end work@{EngineTime.FrameCount}");
                return true;
            });
        };
        Journal.Lines.Clear();
        host.Step();
        // With no allocation in frame 3 the count stays below a step, so no second collection is
        // due.
        probe.FrameStepDo = null;
        host.Step();

        Assert.Equal(["Host.FrameStep@2", "Host.AfterFrame@2", "end work@2", "collected@2", "Host.FrameStep@3", "Host.AfterFrame@3"],
            Journal.Lines);
        Assert.Equal(1, host.Context.CollectionPacer.Collections);
    }

    /// <summary>
    /// The frame is held for 50 ms against a room of 25 ms. Counted as work it is too long and
    /// nothing is collected; reported as waiting it is taken off, which leaves almost no work and
    /// allows one collection.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheTimeAFrameSpentPresentingOrWaitingForItsFrameRateIsNotCountedAsWork(bool waited, int collections)
    {
        const double Room = 0.025;
        Probe? probe = null;
        using var host = Hosts.Start(() => probe = new SceneObject("Host").AddComponent<Probe>(), new HeadlessOptions { PaceCollections = true });
        long allocated = 0;
        int count = 0;
        var pacer = new CollectionPacer(() => allocated, () => count, () => count++, Room);
        host.Context.CollectionPacer = pacer;
        host.Step();
        probe!.FrameStepDo = _ =>
        {
            allocated += Step;
            // A frame held well past the room, as a present or the frame-rate wait holds it.
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < Room * 2)
                Thread.SpinWait(100);
            // FrameWaitTicks is in Stopwatch ticks, so the raw timestamp difference is added
            // without conversion.
            if (waited)
                host.Context.FrameWaitTicks += Stopwatch.GetTimestamp() - start;
        };
        host.Step();

        Assert.Equal(collections, pacer.Collections);
    }
}
