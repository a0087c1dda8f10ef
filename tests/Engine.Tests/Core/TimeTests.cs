/*
 * Checks how EngineTime and the physics step count follow the host's simulated clock. The clock
 * advances by HeadlessOptions.FrameTime per step, so results can be worked out by hand. Hosts
 * without that option run at 1/60 s, and physics runs in steps of 0.02 s unless a test changes it.
 * StepCounter records what it sees inside physics steps and frames, and the tests compare those
 * lists with the expected numbers. Scaled time, unscaled time and real time are checked separately
 * because clamping and TimeScale affect them differently.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;

namespace Zeph.Engine.Tests.Core;

public sealed class TimeTests
{
    /// <summary>
    /// Steps are scaled time divided by 0.02 s: 60 frames of 1/60 s make 1 s and 50 steps, or 25 at
    /// half scale. A frame of 1 s is clamped to 1/3 s, which holds 16 whole steps, but a single
    /// frame runs at most 8.
    /// </summary>
    public static TheoryData<double, int, float, int> StepCountCases => new()
    {
        // frame time, frames, time scale, physics steps
        { 1.0 / 60.0, 60, 1f, 50 },
        { 1.0 / 60.0, 60, 0.5f, 25 },
        { 1.0, 1, 1f, 8 },
        { 1.0 / 3.0, 1, 1f, 8 },
        { 0.02, 10, 1f, 10 },
        { 0.05, 4, 1f, 10 },
        { 1.0 / 60.0, 60, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCountCases))]
    public void PhysicsStepCounts(double frameTime, int frames, float timeScale, int expectedSteps)
    {
        StepCounter? counter = null;
        using var host = Hosts.Start(() => counter = new SceneObject("Counter").AddComponent<StepCounter>(), new HeadlessOptions { FrameTime = frameTime });
        EngineTime.TimeScale = timeScale;
        host.Step(frames);

        Assert.Equal(expectedSteps, counter!.Steps);
        // Holds for any frame time or scale. With scale 0 the list is empty and the check passes
        // trivially.
        Assert.All(counter.DeltaInStep, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void SixtyHertzFramesSometimesHaveNoPhysicsStep()
    {
        StepCounter? counter = null;
        using var host = Hosts.Start(() => counter = new SceneObject("Counter").AddComponent<StepCounter>());
        host.Step(60);

        Assert.Contains(0, counter!.StepsPerFrame);
        // A frame is shorter than a physics step, so two steps never fall into one frame. With 50
        // steps in 60 frames, ten frames have none.
        Assert.All(counter.StepsPerFrame, n => Assert.InRange(n, 0, 1));
        // Physics time trails frame time by up to one step; the small negative bound allows for
        // float rounding.
        Assert.All(counter.TimeMinusPhysicsTime, d => Assert.InRange(d, -1e-5f, 0.02f));
    }

    [Fact]
    public void LongFrameIsClampedAndExcessStepsAreDropped()
    {
        StepCounter? counter = null;
        using var host = Hosts.Start(() => counter = new SceneObject("Counter").AddComponent<StepCounter>(), new HeadlessOptions { FrameTime = 2.0 });
        host.Step();

        Assert.Equal(1f / 3f, EngineTime.DeltaTime, 6);
        Assert.Equal(1f / 3f, EngineTime.UnscaledDeltaTime, 6);
        // Real time keeps the full 2 s, while both delta values are cut to 1/3 s.
        Assert.Equal(2f, EngineTime.RealTimeSinceStartup, 6);
        Assert.Equal(8, counter!.Steps);
        Assert.Equal(8, EngineLoop.PhysicsStepsLastFrame);

        // Dropped time is gone: the next short frame runs no catch-up steps.
        host.Clock.FrameTime = 0.005;
        host.Step();
        Assert.Equal(8, counter.Steps);
        // Time stands near 0.338 s while eight steps cover 0.16 s, so the gap stays open instead
        // of being made up.
        Assert.True(EngineTime.Time - EngineTime.PhysicsTime >= 0.02f, "dropped steps leave physics time behind");
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsAndScaledWaitsButNotFramesOrRealTime()
    {
        StepCounter? counter = null;
        Probe? probe = null;
        using var host = Hosts.Start(() =>
        {
            counter = new SceneObject("Counter").AddComponent<StepCounter>();
            probe = new SceneObject("P").AddComponent<Probe>();
        });
        host.Step(3);
        int stepsBefore = counter!.Steps;
        var nextFrames = new List<int>();
        Routine? scaled = null;
        Routine? real = null;

        EngineTime.TimeScale = 0f;
        // Frame 4 is the first one with the new scale, so the waits below start when scaled time
        // is already standing still.
        host.Step();
        scaled = probe!.StartRoutine(WaitThenMark(Wait.Seconds(0.05f), "scaled"));
        real = probe.StartRoutine(WaitThenMark(Wait.RealSeconds(0.05f), "real"));
        probe.StartRoutine(CountFrames(nextFrames));
        host.Step(30);

        Assert.Equal(stepsBefore, counter.Steps);
        // The first three frames ran at normal speed and are skipped.
        Assert.All(counter.DeltaInFrame.Skip(3), d => Assert.Equal(0f, d));
        // A frame wait is not tied to scaled time, so it resumes in frames 5 to 34, which is 30
        // times.
        Assert.Equal(30, nextFrames.Count);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Assert.Contains("AfterFrame@34", Journal.Of("P"));
        Assert.Equal(0f, EngineTime.SmoothDeltaTime);
        Assert.Equal(34 / 60f, EngineTime.UnscaledTime, 4);
    }

    [Fact]
    public void TimeScaleChangeTakesEffectNextFrame()
    {
        var deltas = new List<float>();
        using var host = Hosts.Start(() =>
        {
            var probe = new SceneObject("P").AddComponent<Probe>();
            probe.FrameStepDo = _ =>
            {
                // Reads the delta before changing the scale. Frame 2 therefore still shows 1/60 s,
                // and frame 3 is the first at half that.
                deltas.Add(EngineTime.DeltaTime);
                if (EngineTime.FrameCount == 2)
                    EngineTime.TimeScale = 0.5f;
            };
        });
        host.Step(3);

        Assert.Equal([1 / 60f, 1 / 60f, 0.5f / 60f], deltas);
        Assert.Equal(0.5f, EngineTime.TimeScale);
    }

    [Fact]
    public void DeltaTimeInsidePhysicsStepIsTheFixedStep()
    {
        StepCounter? counter = null;
        using var host = Hosts.Start(() => counter = new SceneObject("Counter").AddComponent<StepCounter>());
        EngineTime.FixedDeltaTime = 0.01f;
        host.Step(6);

        // Six frames of 1/60 s make 0.1 s, which is ten steps of 0.01 s.
        Assert.Equal(10, counter!.Steps);
        Assert.All(counter.DeltaInStep, d => Assert.Equal(0.01f, d));
        // DeltaTime shows the fixed step only during a physics step; frame hooks read the frame's
        // own delta again.
        Assert.All(counter.DeltaInFrame, d => Assert.Equal(1 / 60f, d));
        Assert.False(EngineTime.InPhysicsStep);
    }

    [Fact]
    public void ClockDrivenValuesAdvanceWithTheFixedFrameTime()
    {
        var start = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        using var host = Hosts.Empty(new HeadlessOptions { FrameTime = 0.5, StartTimeUtc = start });
        Assert.Equal(0, EngineTime.FrameCount);
        host.Step(4);

        Assert.Equal(4, EngineTime.FrameCount);
        // The date follows the simulated clock from the given start: four frames of 0.5 s add 2 s.
        Assert.Equal(start.AddSeconds(2), EngineTime.UtcNow);
        Assert.Equal(start.AddSeconds(2).ToLocalTime(), EngineTime.LocalNow);
        Assert.Equal(2f, EngineTime.RealTimeSinceStartup);
        // Each 0.5 s frame counts as only 1/3 s of game time, so four of them give 4/3 s.
        Assert.Equal(4 / 3f, EngineTime.Time, 5);
        Assert.Equal(1 / 3f, EngineTime.SmoothDeltaTime, 5);
    }

    [Fact]
    public void SmoothDeltaTimeIsTheMeanOfTheLastTenFrames()
    {
        using var host = Hosts.Empty(new HeadlessOptions { FrameTime = 0.1 });
        host.Step(10);
        EngineTime.TimeScale = 0f;
        host.Step(5);
        // The window holds five frames of 0.1 s and five of 0, so the mean is 0.05 s. Five more
        // frozen frames push out the last non-zero values.
        Assert.Equal(0.05f, EngineTime.SmoothDeltaTime, 5);
        host.Step(5);
        Assert.Equal(0f, EngineTime.SmoothDeltaTime);
    }

    [Fact]
    public void NegativeTimeScaleIsRejectedWithAWarning()
    {
        using var host = Hosts.Empty();
        EngineTime.TimeScale = -1f;
        // The value is replaced by 0 and reported as a warning; no exception is thrown.
        Assert.Equal(0f, EngineTime.TimeScale);
        Assert.Single(host.Log.Warnings);
    }

    /// <summary>
    /// Ends right after the wait, so Routine.IsDone tells whether the wait was released.
    /// </summary>
    private static System.Collections.IEnumerator WaitThenMark(IWaitable wait, string mark)
    {
        yield return wait;
        Journal.Add(mark);
    }

    /// <summary>
    /// Adds one entry for each frame it is resumed in and does not end by itself, so the list
    /// length counts the resumes.
    /// </summary>
    private static System.Collections.IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            yield return null;
            frames.Add(EngineTime.FrameCount);
        }
    }
}
