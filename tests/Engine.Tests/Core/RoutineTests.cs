/*
 * Checks when routines start, resume and stop in relation to the frame hooks of their host object.
 * Most tests call StartWithHost, which leaves the engine at frame 1 with one Probe on an object
 * named "Host", then start small iterator methods and step further frames. The iterators write
 * marks such as "b@2" to the shared Journal, where the probe's own hook lines also land, so the
 * order of lines shows the order of execution. Tests that care only about the routine filter out
 * lines beginning with "Host.".
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// Returns after one full frame, so routines started next run their first segment at frame 1
    /// and resume from frame 2. The caller receives the host through the out parameter and has to
    /// dispose it.
    /// </summary>
    private static Probe StartWithHost(out HeadlessHost host)
    {
        Probe? probe = null;
        host = Hosts.Start(() => probe = new SceneObject("Host").AddComponent<Probe>());
        host.Step();
        return probe!;
    }

    [Fact]
    public void FirstSegmentRunsInsideStartRoutine()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        // StartRoutine advances the iterator to its first yield before returning, so "a" is
        // recorded with no further step and "b" is still pending.
        var routine = probe.StartRoutine(Marks("a", null, "b"));

        Assert.Equal(["a@1"], Journal.Lines.Where(l => !l.StartsWith("Host.")));
        Assert.False(routine.IsDone);
    }

    [Fact]
    public void NullWaitResumesNextFrameBetweenFrameStepsAndAfterFrameHooks()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        probe.StartRoutine(Marks("a", null, "b", Wait.NextFrame, "c"));
        host.Step(2);

        // The five skipped lines are what the journal held before frame 2, "a@1" included.
        // Wait.NextFrame behaves like a null yield: each costs one frame.
        Assert.Equal(["a@1", "Host.FrameStep@2", "b@2", "Host.AfterFrame@2", "Host.FrameStep@3", "c@3", "Host.AfterFrame@3"],
            Journal.Lines.Skip(5));
    }

    [Fact]
    public void NestedEnumeratorRunsInlineAndParentResumesInTheInnerLastFrame()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        probe.StartRoutine(Outer());
        host.Step(3);

        // The inner routine ends in frame 2 and the outer one continues in that same frame, so
        // nesting adds no extra frame.
        Assert.Equal(["outer-start@1", "inner-start@1", "inner-end@2", "outer-end@2"],
            Journal.Lines.Where(l => !l.StartsWith("Host.")));
    }

    [Fact]
    public void ConditionAlreadyHoldingCostsNoFrame()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        bool flag = false;
        // The first two conditions already hold when yielded, so "b" and "c" follow inside
        // StartRoutine. The third stays false through frames 2 and 3, and is seen as true in frame
        // 4.
        probe.StartRoutine(Marks("a", Wait.Until(() => true), "b", Wait.While(() => false), "c", Wait.Until(() => flag), "d"));
        Assert.Equal(["a@1", "b@1", "c@1"], Journal.Lines.Where(l => !l.StartsWith("Host.")));
        host.Step(2);
        flag = true;
        host.Step();
        Assert.Contains("d@4", Journal.Lines);
    }

    [Fact]
    public void RoutinesResumeInStartOrder()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        probe.StartRoutine(Marks("x1", null, "x2"));
        probe.StartRoutine(Marks("y1", null, "y2"));
        probe.StartRoutine(Marks("z1", null, "z2"));
        host.Step();

        Assert.Equal(["x1@1", "y1@1", "z1@1", "x2@2", "y2@2", "z2@2"], Journal.Lines.Where(l => !l.StartsWith("Host.")));
    }

    [Fact]
    public void WaitingOnARoutineOrWaitableResumesWhenItIsDone()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        // The inner routine passes two null yields and finishes in frame 3. Its waiter, started
        // later, resumes in that same frame.
        var inner = probe.StartRoutine(Marks("i1", null, null, "i2"));
        var waitable = new Flag();
        probe.StartRoutine(WaitOn(inner, "after-routine"));
        probe.StartRoutine(WaitOn(waitable, "after-flag"));
        host.Step(2);
        Assert.Contains("after-routine@3", Journal.Lines);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("after-flag", StringComparison.Ordinal));
        // Set between frames 3 and 4; the waiting routine notices it during the next step.
        waitable.IsDone = true;
        host.Step();
        Assert.Contains("after-flag@4", Journal.Lines);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheAfterFrameHooksOfThisFrame()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        probe.FrameStepDo = p =>
        {
            // The hook runs again in later frames, so the frame check keeps it to a single start.
            // Starting inside FrameStep places "start" before this frame's AfterFrame.
            if (EngineTime.FrameCount == 2)
                p.StartRoutine(Marks("start", Wait.EndOfFrame, "eof"));
        };
        host.Step();

        Assert.Equal(["Host.FrameStep@2", "start@2", "Host.AfterFrame@2", "eof@2"], Journal.InFrame(2));
    }

    [Fact]
    public void SecondsWaitResumesOnceScaledTimeAdvancedEnough()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        probe.StartRoutine(Marks("start", Wait.Seconds(0.1f), "done"));
        host.Step(10);

        // Yielded at time 1/60; 0.1 s later is frame 7.
        Assert.Contains("done@7", Journal.Lines);
    }

    /// <summary>
    /// The flag tells whether the routine survives the action. Disabling the component is the one
    /// case here that leaves it running.
    /// </summary>
    public static TheoryData<string, bool> StopCases => new()
    {
        { "destroy-now", false },
        { "deactivate", false },
        { "disable", true },
        { "stop", false },
        { "stop-all", false },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void RoutineStopsWithItsHostButNotWhenDisabled(string action, bool keepsRunning)
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        var ticks = new List<int>();
        var routine = probe.StartRoutine(Tick(ticks));
        host.Step();
        switch (action)
        {
            case "destroy-now": EngineObject.DestroyNow(probe.SceneObject); break;
            case "deactivate": probe.SceneObject.SetActive(false); break;
            case "disable": probe.Enabled = false; break;
            case "stop": routine.Stop(); break;
            case "stop-all": probe.StopAllRoutines(); break;
        }
        // Counted after the action, so ticks made before it cannot pass for continued running.
        int before = ticks.Count;
        host.Step(3);

        Assert.Equal(keepsRunning, ticks.Count > before);
        Assert.Equal(!keepsRunning, routine.IsDone);
    }

    [Fact]
    public void DeferredDestroyLetsTheRoutineRunUntilTheEndOfThatFrame()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        var ticks = new List<int>();
        probe.StartRoutine(Tick(ticks));
        // Destroy only takes effect at the end of the frame. The routine, which resumes after
        // FrameStep, therefore still ticks in frame 2 and then no more.
        probe.FrameStepDo = p => EngineObject.Destroy(p.SceneObject);
        host.Step(3);

        Assert.Equal([2], ticks);
    }

    [Fact]
    public void ThrowingRoutineStopsAloneAndIsLogged()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        var ticks = new List<int>();
        var bad = probe.StartRoutine(Throws());
        // Started after the failing routine, so it resumes later in the same frame. Its ticks at
        // 2, 3 and 4 show that the exception did not cut the pass short.
        var good = probe.StartRoutine(Tick(ticks));
        host.Step(3);

        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        Assert.Equal([2, 3, 4], ticks);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("Probe.routine", error.Text);
        Assert.Contains("'Host'", error.Text);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndRunsNothing()
    {
        var probe = StartWithHost(out var host);
        using var _ = host;
        probe.SceneObject.SetActive(false);
        // The caller still gets a Routine object, already done, so code that waits on it does not
        // hang.
        var routine = probe.StartRoutine(Marks("never"));

        Assert.True(routine.IsDone);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("never", StringComparison.Ordinal));
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void RoutinesCanBeSteppedByHandAndWaitsExposeIsDone()
    {
        using var host = Hosts.Empty();
        var body = Marks("a", null, "b");
        Assert.True(body.MoveNext());
        Assert.Null(body.Current);
        Assert.False(body.MoveNext());
        Assert.Equal(["a@0", "b@0"], Journal.Lines);

        var seconds = Wait.Seconds(0.05f);
        Assert.False(seconds.IsDone);
        // Three frames of 1/60 s add up to the 0.05 s asked for. The wait measures time by itself,
        // without a routine polling it.
        host.Step(3);
        Assert.True(seconds.IsDone);
    }

    /// <summary>
    /// Turns a list into a routine: strings are journaled with the current frame number, anything
    /// else is yielded. A null is not a string, so it reaches the yield and costs a frame.
    /// </summary>
    private static IEnumerator Marks(params object?[] steps)
    {
        foreach (var step in steps)
        {
            if (step is string mark)
                Journal.Add($"{mark}@{EngineTime.FrameCount}");
            else
                yield return step;
        }
    }

    private static IEnumerator Outer()
    {
        Journal.Add($"outer-start@{EngineTime.FrameCount}");
        yield return Inner();
        Journal.Add($"outer-end@{EngineTime.FrameCount}");
        // These two yields keep the outer routine alive after its last mark, so stepping on would
        // show any repeated resume.
        yield return null;
        yield return null;
    }

    private static IEnumerator Inner()
    {
        Journal.Add($"inner-start@{EngineTime.FrameCount}");
        yield return null;
        Journal.Add($"inner-end@{EngineTime.FrameCount}");
    }

    /// <summary>
    /// Takes a Routine as well as a Flag, since both are passed as IWaitable.
    /// </summary>
    private static IEnumerator WaitOn(IWaitable wait, string mark)
    {
        yield return wait;
        Journal.Add($"{mark}@{EngineTime.FrameCount}");
    }

    /// <summary>
    /// Has no end of its own, so a list that stops growing means the engine stopped resuming it.
    /// The first entry comes one frame after the start.
    /// </summary>
    private static IEnumerator Tick(List<int> ticks)
    {
        while (true)
        {
            yield return null;
            ticks.Add(EngineTime.FrameCount);
        }
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception into a later host step, out of the StartRoutine call.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// A waitable the test completes by hand. It raises no event, so the engine has to read IsDone
    /// to notice the change.
    /// </summary>
    private sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }
}
