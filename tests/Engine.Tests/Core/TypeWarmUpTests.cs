using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

/// <summary>
/// The named types loaded ahead on another thread: loading them runs none of their static constructors (the main
/// thread's statics are set up by their first use, as without the warm-up), specifications over generic parameters
/// are passed over, and the code that names the types runs as before.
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

    [Fact]
    public void AWarmUpThatMeetsASceneBuildWaitsUntilTheBuildHasEnded()
    {
        int expected = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly);
        using var held = new ManualResetEventSlim();
        int loaded = -1;
        Thread? worker = null;
        bool aliveInBuild = false;
        TypeWarmUp.WaitsForBuild = held.Set;
        try
        {
            using var host = Hosts.Start(() =>
            {
                new SceneObject("Built");
                worker = new Thread(() => loaded = TypeWarmUp.Load(typeof(TypeWarmUpTests).Assembly));
                worker.Start();
                // The worker signals once it waits at the build; it can then not end before the build does.
                aliveInBuild = held.Wait(TimeSpan.FromMinutes(2)) && worker.IsAlive;
            });
            worker!.Join();
        }
        finally
        {
            TypeWarmUp.WaitsForBuild = null;
        }
        Assert.True(aliveInBuild);
        Assert.Equal(expected, loaded);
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

    // Code over a generic parameter: its specifications are left to their first use.
    private static class Open<T>
    {
        public static List<T> Wrap(T value) => [value, value, value];
    }
}
