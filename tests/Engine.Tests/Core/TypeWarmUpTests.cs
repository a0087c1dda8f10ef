using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

/// <summary>
/// The named types loaded ahead on another thread: loading them runs none of their static constructors (the main
/// thread's statics are set up by their first use, as without the warm-up), names over generic parameters
/// are passed over, the code that names the types runs as before, and the warm-up waits out builds and frames.
/// </summary>
public sealed class TypeWarmUpTests
{
    [Fact]
    public void LoadingTheNamedTypesOnAWorkerRunsNoStaticConstructor()
    {
        int loaded = 0;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                loaded = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        worker.Join();

        Assert.Null(failure);
        Assert.True(loaded > 0);
        Assert.Equal((0, 0), (Started.Plain, Started.Generic));

        Assert.Equal(2, NamesTheProbes());
        Assert.Equal((1, 1), (Started.Plain, Started.Generic));
    }

    [Fact]
    public void ASecondLoadFindsTheSameTypesAndMethods()
    {
        int first = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly);
        Assert.Equal(first, TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly));
        Assert.Equal(3, Open<string>.Wrap("x").Count);
    }

    /// <summary>A warm-up started in a scene build, or in a frame, waits at its first type until that has ended.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWarmUpThatMeetsABuildOrAFrameWaitsUntilItHasEnded(bool inFrame)
    {
        int expected = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly);
        using var held = new ManualResetEventSlim();
        var run = new HeldRun(held);
        TypeWarmUp.WaitsForEngine = held.Set;
        try
        {
            using var host = Hosts.Start(() =>
            {
                var obj = new SceneObject("Starter");
                if (inFrame)
                    obj.AddComponent<StartsWarmUpInFrame>().Run = run;
                else
                    run.StartAndCheck();
            });
            host.Step();
            Assert.NotNull(run.Worker);
            run.Worker!.Join();
        }
        finally
        {
            TypeWarmUp.WaitsForEngine = null;
        }
        Assert.True(run.AliveWhileHeld);
        Assert.Equal(expected, run.Loaded);
    }

    [Fact]
    public void ALoadInAFrameOnTheFramesOwnThreadGoesOnAtOnce()
    {
        int expected = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly);
        using var host = Hosts.Start(() => new SceneObject("Loader").AddComponent<LoadsInFrame>());
        host.Step();
        Assert.Equal(expected, LoadsInFrame.Loaded);
    }

    private sealed class LoadsInFrame : Behaviour
    {
        public static int Loaded = -1;

        protected override void FrameStep() => Loaded = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly);
    }

    private sealed class HeldRun(ManualResetEventSlim held)
    {
        public Thread? Worker { get; private set; }

        public int Loaded { get; private set; } = -1;

        public bool AliveWhileHeld { get; private set; }

        // The worker signals once it waits; it can then not end before the build or frame does.
        public void StartAndCheck()
        {
            Worker = new Thread(() => Loaded = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly));
            Worker.Start();
            AliveWhileHeld = held.Wait(TimeSpan.FromMinutes(2)) && Worker.IsAlive;
        }
    }

    private sealed class StartsWarmUpInFrame : Behaviour
    {
        public HeldRun? Run;

        protected override void FrameStep()
        {
            if (Run is { Worker: null })
                Run.StartAndCheck();
        }
    }

    // Names the probes' types only here: a generic instance, a list of it and a generic method over it.
    private static int NamesTheProbes()
    {
        var list = new List<GenericStaticProbe<Marker>> { new() };
        return StaticProbe.Touch<Marker>() + list.Count;
    }

    public sealed class Marker;

    // The probes' static constructors count here, outside the probes, so reading the counts runs none of them.
    private static class Started
    {
        public static int Plain;
        public static int Generic;
    }

    private static class StaticProbe
    {
        private static readonly int s_value;

        static StaticProbe() => s_value = ++Started.Plain;

        public static int Touch<T>() => s_value + (typeof(T) == typeof(Marker) ? 0 : 1);
    }

    private sealed class GenericStaticProbe<T>
    {
        private static readonly int s_value;

        static GenericStaticProbe() => s_value = ++Started.Generic;

        public int Value => s_value;
    }

    // Code over a generic parameter: its names are left to their first use.
    private static class Open<T>
    {
        public static List<T> Wrap(T value) => [value, value, value];
    }
}
