/*
 * Covers the engine context as a whole: the order in which modules and hooks run in a frame, what
 * disposal clears, log stamping and RunUntil. A recording module and a recording behaviour write
 * to one shared list, so their relative order can be compared directly. The disposal test relies
 * on only one host being alive at a time, with the engine's static members working through the
 * current context.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Core;

public sealed class ContextTests
{
    private sealed class CountingModule(EngineContext context, List<string> calls) : EngineModule(context)
    {
        protected internal override void BeginFrame() => calls.Add("Begin");

        protected internal override void PlatformEvents() => calls.Add("Platform");

        protected internal override void InputUpdate() => calls.Add("Input");

        protected internal override void MediaAdvance(float unscaledDeltaTime) => calls.Add($"Media {unscaledDeltaTime:F4}");

        /// <summary>
        /// InPhysicsStep is written into the entry to show that the simulation still runs under
        /// physics time.
        /// </summary>
        protected internal override void PhysicsSimulate(float fixedDeltaTime) =>
            calls.Add($"Physics {fixedDeltaTime:F2} {EngineTime.InPhysicsStep}");

        protected internal override void AnimationAdvance(float scaledDeltaTime) => calls.Add($"Animation {scaledDeltaTime:F4}");

        protected internal override void ImmediateGui() => calls.Add("Gui");

        protected internal override void SceneSwapped(string sceneName) => calls.Add("Swapped " + sceneName);

        protected internal override void Render() => calls.Add("Render");

        protected internal override void UpdateVisibility() => calls.Add("Visibility");

        public override void Dispose()
        {
            calls.Add("Dispose");
            base.Dispose();
        }
    }

    /// <summary>
    /// Calls is assigned after AddComponent, so the hooks tolerate null until then.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        public List<string>? Calls;

        protected override void PhysicsStep() => Calls?.Add("PhysicsStep");

        protected override void FrameStep() => Calls?.Add("FrameStep");
    }

    [Fact]
    public void ModulesGetEveryPhaseInOrderAroundTheHooks()
    {
        var calls = new List<string>();
        using var host = Hosts.Start(() => { }, new HeadlessOptions { FrameTime = 0.02 });
        host.Context.AddModule(new CountingModule(host.Context, calls));
        new SceneObject("S").AddComponent<Stepper>().Calls = calls;
        // At half speed a 0.02 s frame advances scaled time by 0.01 s. Media keeps 0.0200 while
        // animation gets 0.0100. Physics needs 0.02 s of scaled time, so it is absent from the
        // first frame and runs once in the second, with the behaviour's PhysicsStep ahead of the
        // simulation.
        EngineTime.TimeScale = 0.5f;
        host.Step();
        host.Step();

        Assert.Equal(
        [
            "Begin", "Platform", "Input", "Media 0.0200", "Animation 0.0100", "FrameStep", "Gui", "Render", "Visibility",
            "Begin", "Platform", "Input", "Media 0.0200", "PhysicsStep", "Physics 0.02 True", "Animation 0.0100", "FrameStep", "Gui", "Render", "Visibility",
        ], calls);
        Assert.Same(host.Context.Modules[^1], host.Context.GetModule<CountingModule>());

        host.Context.Dispose();
        Assert.Equal("Dispose", calls[^1]);
    }

    [Fact]
    public void DisposeClearsEngineStaticsAndAllowsANewHost()
    {
        // Held without a using, because the checks below need the host disposed midway.
        var host = Hosts.Start(() => new SceneObject("Obj"));
        var obj = SceneObject.Find("Obj")!;
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
        host.Dispose();

        Assert.Null(EngineContext.Current);
        Assert.Empty(ContentRegistry.SceneNames);
        Assert.False(obj.IsAlive());
        // With no current context these members throw instead of returning leftovers from the
        // disposed host.
        Assert.Throws<InvalidOperationException>(() => EngineTime.FrameCount);
        Assert.Throws<InvalidOperationException>(() => new SceneObject());

        using var next = Hosts.Empty();
        Assert.Equal(0, EngineTime.FrameCount);
        Assert.Equal(1f, EngineTime.TimeScale);
    }

    [Fact]
    public void EngineLogStampsEntriesWithTheFrame()
    {
        using var host = Hosts.Empty();
        host.Step(2);
        EngineLog.Info("hello");
        var entry = host.Log.Entries[^1];
        Assert.Equal("hello", entry.Text);
        Assert.Equal(2, entry.Frame);
    }

    /// <summary>
    /// The first call stops at frame 5 of its 10 allowed; the second never meets its condition,
    /// uses up all 3 and ends at frame 8.
    /// </summary>
    [Fact]
    public void RunUntilStopsWhenTheConditionHolds()
    {
        using var host = Hosts.Empty();
        Assert.True(host.RunUntil(() => EngineTime.FrameCount == 5, 10));
        Assert.Equal(5, host.FrameCount);
        Assert.False(host.RunUntil(() => false, 3));
        Assert.Equal(8, host.FrameCount);
    }
}
