/*
 * Checks scene loading: when a swap happens, in what order the hooks run, and which objects and
 * names survive it. A load call only records a request, and the swap takes place while the host is
 * stepped, so tests look at SceneDirector both before and after Step. Scenes are builder callbacks
 * registered with ContentRegistry while the host starts. Hosts.Start supplies a start scene named
 * "Test", and RegisterNext adds the usual target, whose Probe journals its set-up hooks.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;

namespace Zeph.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// The builder runs when "Next" is loaded, not here, so NewOne appears in the journal only
    /// after a swap. Passed as moreContent, because the scene has to be registered while the host
    /// starts.
    /// </summary>
    private static void RegisterNext() =>
        ContentRegistry.RegisterScene("Next", () =>
        {
            var obj = new SceneObject("NewOne");
            obj.AddComponent<Probe>();
        });

    [Fact]
    public void SwapRunsOldDestroyHooksBeforeNewSetUpsAndKeepsMarkedObjects()
    {
        Probe? kept = null;
        Probe? old = null;
        var keptTicks = new List<int>();
        var loadingSeen = new List<bool>();
        using var host = Hosts.Start(() =>
        {
            kept = new SceneObject("Kept").AddComponent<Probe>();
            SceneDirector.KeepAcrossLoads(kept.SceneObject);
            old = new SceneObject("Old").AddComponent<Probe>();
            // Runs in the middle of the swap: it samples IsLoading and creates an object after
            // teardown has begun, to show which scene such an object ends up in.
            old.DestroyedDo = _ =>
            {
                loadingSeen.Add(SceneDirector.IsLoading);
                new SceneObject("MadeInHook").AddComponent<Probe>();
            };
        }, moreContent: RegisterNext);
        host.Step();
        kept!.StartRoutine(Tick(keptTicks));
        // Drops the start-up lines, including Kept's own OnEnabled, which would otherwise trip the
        // "Kept.On" check below.
        Journal.Lines.Clear();

        Assert.False(SceneDirector.IsLoading);
        SceneDirector.Load("Next");
        Assert.True(SceneDirector.IsLoading);
        // The request is pending, but the old scene stays the active one until the frame is
        // stepped.
        Assert.Equal("Test", SceneDirector.ActiveSceneName);
        host.Step();

        // Frame 2 first runs its ordinary hooks. Skipping to Old's first teardown line leaves just
        // the swap sequence.
        var swap = Journal.InFrame(2).SkipWhile(l => !l.StartsWith("Old.OnDisabled", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["Old.OnDisabled@2", "Old.OnDestroyed@2", "MadeInHook.SetUp@2", "MadeInHook.OnEnabled@2", "NewOne.SetUp@2", "NewOne.OnEnabled@2"],
            swap);
        Assert.Equal([true], loadingSeen);
        Assert.False(SceneDirector.IsLoading);
        Assert.Equal("Next", SceneDirector.ActiveSceneName);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Kept.On", StringComparison.Ordinal));
        Assert.True(kept.IsAlive());

        var survivor = SceneObject.Find("MadeInHook");
        Assert.NotNull(survivor);
        // The object made during teardown belongs to the new scene, while the kept object goes on
        // reporting the scene it came from.
        Assert.Equal("Next", survivor.SceneName);
        Assert.Equal("Test", kept.SceneObject.SceneName);

        host.Step(2);
        // The kept routine ticks in the swap frame and in both frames after it, so the load causes
        // no gap.
        Assert.Equal([2, 3, 4], keptTicks);
        // The swap happens at the end of frame 2, too late for that frame's hooks, so the new
        // objects get their first frame in frame 3.
        Assert.Contains("BeforeFirstFrame@3", Journal.Of("NewOne"));
        Assert.Contains("BeforeFirstFrame@3", Journal.Of("MadeInHook"));
    }

    [Fact]
    public void AsyncLoadSwapsAtTheEndOfTheNextFrame()
    {
        SceneLoadOperation? operation = null;
        using var host = Hosts.Start(() => { }, moreContent: RegisterNext);
        // Requested before frame 1. A plain Load would swap in the first step, whereas this one is
        // still pending after it and completes in frame 2.
        operation = SceneDirector.LoadAsync("Next");
        host.Step();
        Assert.False(operation.IsDone);
        Assert.True(SceneDirector.IsLoading);
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Next", SceneDirector.ActiveSceneName);
        Assert.Equal(["SetUp@2", "OnEnabled@2"], Journal.Of("NewOne"));
    }

    [Fact]
    public void SecondRequestInAFrameReplacesTheFirstWithAWarning()
    {
        using var host = Hosts.Start(() => { }, moreContent: () =>
        {
            RegisterNext();
            ContentRegistry.RegisterScene("Other", () => new SceneObject("OtherOne"));
        });
        var first = SceneDirector.Load("Next");
        var second = SceneDirector.Load("Other");
        host.Step();

        Assert.Equal("Other", SceneDirector.ActiveSceneName);
        Assert.Null(SceneObject.Find("NewOne"));
        Assert.NotNull(SceneObject.Find("OtherOne"));
        // The replaced request is also marked done, so code waiting on it is released although its
        // scene was not built.
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        var warning = Assert.Single(host.Log.Warnings);
        Assert.Contains("Other", warning.Text);
    }

    [Fact]
    public void KeepingAChildWarnsAndKeepsItsRoot()
    {
        SceneObject? child = null;
        using var host = Hosts.Start(() =>
        {
            var root = new SceneObject("Root");
            child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform);
        }, moreContent: RegisterNext);
        // Called on the child after the host is up. The object actually kept is its root, which is
        // why both have to be alive after the swap.
        SceneDirector.KeepAcrossLoads(child!);
        SceneDirector.Load("Next");
        host.Step();

        Assert.Single(host.Log.Warnings);
        Assert.True(child!.IsAlive());
        Assert.True(child.Transform.Root.SceneObject.IsAlive());
    }

    [Fact]
    public void UnknownSceneLoadLogsAnErrorAndKeepsTheScene()
    {
        using var host = Hosts.Start(() => new SceneObject("Stay"));
        var operation = SceneDirector.Load("Missing");
        host.Step();
        // A failed load still completes its operation. The error goes to the log and the current
        // scene is left as it was.
        Assert.True(operation.IsDone);
        Assert.NotNull(SceneObject.Find("Stay"));
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void StartSceneIsTheNamedOneOrTheFirstRegistered()
    {
        // The start scene is already built when the constructor returns, so no Step is needed. The
        // first host is disposed before the second registers the same scene names.
        using (new HeadlessHost(new HeadlessOptions
        {
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene("First", () => new SceneObject("InFirst"));
                ContentRegistry.RegisterScene("Second", () => new SceneObject("InSecond"));
            },
        }))
        {
            Assert.Equal("First", SceneDirector.ActiveSceneName);
            Assert.NotNull(SceneObject.Find("InFirst"));
        }
        using (new HeadlessHost(new HeadlessOptions
        {
            StartScene = "Second",
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene("First", () => new SceneObject("InFirst"));
                ContentRegistry.RegisterScene("Second", () => new SceneObject("InSecond"));
            },
        }))
        {
            Assert.Equal("Second", SceneDirector.ActiveSceneName);
            Assert.Null(SceneObject.Find("InFirst"));
        }
    }

    [Fact]
    public void UnknownStartSceneThrowsAndLeavesNoContextBehind()
    {
        var error = Assert.Throws<ArgumentException>(() => new HeadlessHost(new HeadlessOptions
        {
            StartScene = "Nope",
            RegisterContent = () => ContentRegistry.RegisterScene("Real", () => { }),
        }));
        Assert.Contains("Nope", error.Message);
        Assert.Contains("Real", error.Message);
        // The constructor failed, so there is no host to dispose. It must itself clear the current
        // context and the registered scenes, or they would leak into the next host.
        Assert.Null(EngineContext.Current);
        Assert.Empty(ContentRegistry.SceneNames);
    }

    [Fact]
    public void AdditiveLoadAddsObjectsAndKeepsTheActiveScene()
    {
        using var host = Hosts.Start(() => new SceneObject("Base"), moreContent: RegisterNext);
        SceneDirector.LoadAdditive("Next");
        host.Step();
        Assert.Equal("Test", SceneDirector.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Base"));
        // The added object carries the name of the scene that built it, even though that scene did
        // not become the active one.
        Assert.Equal("Next", SceneObject.Find("NewOne")!.SceneName);
    }

    private static IEnumerator Tick(List<int> ticks)
    {
        while (true)
        {
            yield return null;
            ticks.Add(EngineTime.FrameCount);
        }
    }
}
