/*
 * Supplies the scene, recording and counting helpers that the core tests share. A test starts a
 * host through Hosts, the behaviours in its scene write each hook to the static Journal, and the
 * test reads the lines back by object or by frame. The journal is a single plain list for the
 * process, so tests that write to it must not overlap. The remaining types add execution orders,
 * physics counters and hook-free components for particular tests.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;

namespace Zeph.Engine.Tests.Core;

/// <summary>Hook journal written by the test behaviours; every host started through <see cref="Hosts"/> clears it.</summary>
internal static class Journal
{
    public static List<string> Lines { get; } = [];

    public static void Add(string line) => Lines.Add(line);

    /// <summary>Entries of one object, without the object name.</summary>
    public static List<string> Of(string objectName)
    {
        // The dot keeps "On" from also matching an object called "Only".
        var prefix = objectName + ".";
        return Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToList();
    }

    /// <summary>Entries stamped with one frame.</summary>
    public static List<string> InFrame(int frame)
    {
        // Including the "@" keeps frame 2 from matching entries of frame 12.
        var suffix = "@" + frame;
        return Lines.Where(l => l.EndsWith(suffix, StringComparison.Ordinal)).ToList();
    }
}

internal static class Hosts
{
    public const string SceneName = "Test";

    /// <summary>A host whose start scene is the given builder.</summary>
    public static HeadlessHost Start(Action scene, HeadlessOptions? options = null, Action? moreContent = null)
    {
        // Must happen before the host is constructed, since the scene is built during construction
        // and its SetUp entries at frame 0 belong to the new test.
        Journal.Lines.Clear();
        options ??= new HeadlessOptions();
        // The copy leaves the caller's options untouched but replaces any RegisterContent set in
        // them, so extra scenes or content have to come in through moreContent.
        return new HeadlessHost(options with
        {
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, scene);
                moreContent?.Invoke();
            },
        });
    }

    public static HeadlessHost Empty(HeadlessOptions? options = null) => Start(static () => { }, options);
}

/// <summary>Records its lifecycle hooks as "Object.Hook@frame" and runs optional actions in them.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Each action runs after its hook is recorded, so lines it adds follow the hook's own entry.
    /// They can be set or cleared between steps.
    /// </summary>
    public Action<Probe>? SetUpDo;
    public Action<Probe>? FirstFrameDo;
    public Action<Probe>? FrameStepDo;
    public Action<Probe>? AfterFrameDo;
    public Action<Probe>? DestroyedDo;
    public int Value = 7;
    public Probe? Partner;

    public string Who => SceneObject.Name;

    protected void Record(string hook) => Journal.Add($"{Who}.{hook}@{EngineTime.FrameCount}");

    protected override void SetUp()
    {
        Record("SetUp");
        SetUpDo?.Invoke(this);
    }

    protected override void BeforeFirstFrame()
    {
        Record("BeforeFirstFrame");
        FirstFrameDo?.Invoke(this);
    }

    protected override void FrameStep()
    {
        Record("FrameStep");
        FrameStepDo?.Invoke(this);
    }

    protected override void AfterFrame()
    {
        Record("AfterFrame");
        AfterFrameDo?.Invoke(this);
    }

    protected override void OnEnabled() => Record("OnEnabled");

    protected override void OnDisabled() => Record("OnDisabled");

    protected override void OnDestroyed()
    {
        Record("OnDestroyed");
        DestroyedDo?.Invoke(this);
    }

    protected override void OnAppPause(bool paused) => Record($"OnAppPause({paused})");

    protected override void OnAppQuit() => Record("OnAppQuit");
}

/// <summary>
/// Runs ahead of a plain Probe in the same frame regardless of creation order.
/// </summary>
[ExecutionOrder(-1)]
internal sealed class EarlyProbe : Probe
{
}

[ExecutionOrder(1)]
internal class LateProbe : Probe
{
}

/// <summary>Inherits its base's order.</summary>
internal sealed class LaterProbe : LateProbe
{
}

/// <summary>Records every hook of a frame, including physics, routines, end of frame and immediate GUI.</summary>
internal sealed class FullRecorder : Probe
{
    protected override void BeforeFirstFrame()
    {
        // Without the base call the BeforeFirstFrame entry and FirstFrameDo would be lost.
        base.BeforeFirstFrame();
        StartRoutine(EveryFrame());
        StartRoutine(EveryEndOfFrame());
    }

    protected override void PhysicsStep() => Record("PhysicsStep");

    protected override void OnImmediateGui() => Record("OnImmediateGui");

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            // Yielding before recording means an entry stands for a resume by the scheduler, never
            // for the start of the routine.
            yield return null;
            Record("Routine");
        }
    }

    private IEnumerator EveryEndOfFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Record("EndOfFrame");
        }
    }
}

/// <summary>Counts physics steps and keeps what the time reads inside them.</summary>
internal sealed class StepCounter : Behaviour
{
    public int Steps;
    public readonly List<int> StepsPerFrame = [];
    public readonly List<float> DeltaInStep = [];
    public readonly List<float> DeltaInFrame = [];
    public readonly List<float> TimeMinusPhysicsTime = [];
    /// <summary>
    /// Total at the previous FrameStep. If Steps went from 3 to 5 since then, StepsPerFrame gets 2;
    /// a frame without physics adds 0.
    /// </summary>
    private int _stepsAtFrameStart;

    protected override void PhysicsStep()
    {
        Steps++;
        DeltaInStep.Add(EngineTime.DeltaTime);
    }

    protected override void FrameStep()
    {
        StepsPerFrame.Add(Steps - _stepsAtFrameStart);
        _stepsAtFrameStart = Steps;
        DeltaInFrame.Add(EngineTime.DeltaTime);
        // How far the frame clock is from the physics clock once this frame's steps have run.
        TimeMinusPhysicsTime.Add(EngineTime.Time - EngineTime.PhysicsTime);
    }
}

/// <summary>A behaviour without any overridden hook.</summary>
internal sealed class Plain : Behaviour
{
    public int Value = 3;
}

/// <summary>
/// Derives from Component directly, so it has no behaviour hooks at all.
/// </summary>
internal sealed class Marker : Component
{
    public string Label = "code";
}
