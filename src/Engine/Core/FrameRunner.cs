/*
 * Carries one frame through a fixed order of phases: frame times, platform events and input,
 * media, physics, animation, frame hooks and routines, immediate GUI, destroys and scene changes,
 * then rendering. All modules finish one phase before the next begins, and state passes between
 * phases through the engine context. Time has to begin its frame first, since later phases read
 * its deltas. A requested quit ends the frame before anything is rendered.
 */
using System.Diagnostics;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Core;

/// <summary>One frame of the loop, phase by phase.</summary>
internal sealed class FrameRunner
{
    /// <summary>Most physics steps in one frame; the rest of the time is dropped.</summary>
    public const int MaxPhysicsSteps = 8;

    private readonly EngineContext _context;

    public FrameRunner(EngineContext context)
    {
        _context = context;
        if (context.Options.PaceCollections)
            Pacer = new CollectionPacer();
    }

    /// <summary>The young collections run in frames with room, when the options ask for it.</summary>
    public CollectionPacer? Pacer { get; set; }

    public void Run()
    {
        long start = Stopwatch.GetTimestamp();
        // Zeroed here so that the waits subtracted at the end of the frame belong to this frame
        // alone.
        _context.FrameWaitTicks = 0;
        var time = _context.Time;
        var graph = _context.Graph;
        var modules = _context.ModuleList;

        // Frame count and frame times.
        time.BeginFrame();
        for (int i = 0; i < modules.Count; i++)
            modules[i].BeginFrame();

        // Platform events and finished background work.
        for (int i = 0; i < modules.Count; i++)
            modules[i].PlatformEvents();
        _context.DeliverPauseNotices();
        PackagedResources.PublishPending();

        // Input.
        for (int i = 0; i < modules.Count; i++)
            modules[i].InputUpdate();

        // Media by unscaled time.
        float unscaled = (float)time.UnscaledDelta;
        for (int i = 0; i < modules.Count; i++)
            modules[i].MediaAdvance(unscaled);

        graph.RunBeforeFirstFrame();

        RunPhysics(time, graph, modules);

        // Animation and particles by scaled time.
        float scaled = (float)time.ScaledDelta;
        for (int i = 0; i < modules.Count; i++)
            modules[i].AnimationAdvance(scaled);

        graph.RunFrameSteps();
        _context.Routines.ResumeFramePhase();
        graph.RunAfterFrames();
        _context.Routines.ResumeEndOfFramePhase();

        graph.RunImmediateGuis();
        for (int i = 0; i < modules.Count; i++)
            modules[i].ImmediateGui();

        graph.ProcessDeferredDestroys();
        _context.Scenes.ProcessPending();
        // Placed after destroys and scene changes, so that what they let go of can already be
        // reclaimed.
        if (_context.CollectionRequested)
        {
            _context.CollectionRequested = false;
            MemoryRequests.Collect();
        }

        if (_context.QuitRequested)
        {
            _context.CarryOutQuit();
            return;
        }

        for (int i = 0; i < modules.Count; i++)
            modules[i].Render();
        for (int i = 0; i < modules.Count; i++)
            modules[i].UpdateVisibility();

        _context.RunFrameEndWork(mustFinish: false);
        // Waiting is taken off the end timestamp, so the pacer gets working time: a 16 ms frame
        // with 10 ms of waits reports 6 ms.
        Pacer?.FrameEnded(Stopwatch.GetElapsedTime(start, Stopwatch.GetTimestamp() - _context.FrameWaitTicks).TotalSeconds);
    }

    /// <summary>
    /// Turns scaled frame time into whole physics steps and keeps the remainder for later frames.
    /// With a 0.02 s step and an empty accumulator, a 0.05 s frame runs two steps and carries about
    /// 0.01 s over.
    /// </summary>
    private void RunPhysics(TimeKeeper time, SceneGraph graph, List<EngineModule> modules)
    {
        int steps = 0;
        if (time.FrameScale > 0f && time.ScaledDelta > 0)
        {
            // Read once, so a step length set by a hook during the loop counts from the next
            // frame's loop.
            double step = time.FixedDeltaTime;
            float stepF = time.FixedDeltaTime;
            time.Accumulator += time.ScaledDelta;
            while (time.Accumulator >= step && steps < MaxPhysicsSteps)
            {
                time.Accumulator -= step;
                steps++;
                time.PhysicsTime += step;
                time.InPhysicsStep = true;
                try
                {
                    graph.RunPhysicsSteps();
                    for (int i = 0; i < modules.Count; i++)
                        modules[i].PhysicsSimulate(stepF);
                }
                finally
                {
                    // Reset even when a killed process unwinds through here; otherwise
                    // EngineTime.DeltaTime would go on returning the fixed step.
                    time.InPhysicsStep = false;
                }
            }
            // Reached only at the step limit. Whole steps are dropped and the fraction stays:
            // 0.333 s at 0.02 s runs eight steps, leaves 0.173 and keeps about 0.013.
            if (time.Accumulator >= step)
                time.Accumulator %= step;
        }
        _context.PhysicsStepsLastFrame = steps;
    }
}
