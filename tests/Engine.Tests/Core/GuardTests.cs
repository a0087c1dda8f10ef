/*
 * Checks that an exception in one hook is logged and contained, and that a run is repeatable from
 * its seed. The guard tests put a throwing component beside a healthy one, or let SetUp throw
 * inside AddComponent, then read the host log and the hooks that still ran. The seed test plays
 * the same scene in separate hosts and compares the log lines and end positions as text.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Core;

public sealed class GuardTests
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Name of the one hook that is to throw; ThrowIf compares it with the name each override
        /// passes in.
        /// </summary>
        public string Hook = "";

        protected override void SetUp() => ThrowIf(nameof(SetUp));

        protected override void BeforeFirstFrame() => ThrowIf(nameof(BeforeFirstFrame));

        protected override void FrameStep() => ThrowIf(nameof(FrameStep));

        protected override void AfterFrame() => ThrowIf(nameof(AfterFrame));

        protected override void PhysicsStep() => ThrowIf(nameof(PhysicsStep));

        protected override void OnEnabled() => ThrowIf(nameof(OnEnabled));

        private void ThrowIf(string hook)
        {
            if (hook == Hook)
                throw new InvalidOperationException("broken " + hook);
        }
    }

    [Theory]
    [InlineData("FrameStep")]
    [InlineData("AfterFrame")]
    [InlineData("BeforeFirstFrame")]
    [InlineData("PhysicsStep")]
    public void ThrowingHookIsLoggedOnceWithTypeHookAndPathAndTheNextComponentStillRuns(string hook)
    {
        using var host = Hosts.Start(() =>
        {
            var parent = new SceneObject("World");
            var child = new SceneObject("Broken");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Thrower>().Hook = hook;
            // Created after the broken object, so within a phase its turn comes later and would be
            // lost if the exception ended the pass.
            new SceneObject("Next").AddComponent<Probe>();
        }, new HeadlessOptions { FrameTime = 0.02 });
        // One frame must hold exactly one physics step in the PhysicsStep case, or the single log
        // entry expected below would not match; the frame time above gives that.
        host.Step();

        var entry = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Exception);
        // The path joins the names from the root down, here World and its child Broken.
        Assert.Contains($"Thrower.{hook} threw on 'World/Broken'", entry.Text);
        Assert.Contains("broken " + hook, entry.Text);
        Assert.Equal(["SetUp@0", "OnEnabled@0", "BeforeFirstFrame@1", "FrameStep@1", "AfterFrame@1"], Journal.Of("Next"));
    }

    [Fact]
    public void ThrowingSetUpInsideAddComponentIsLoggedAndAddComponentReturns()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Obj");
        // The host is already running, so SetUp runs and throws inside this call, which must still
        // return the component.
        var thrower = obj.AddComponent<SetUpThrower>();

        Assert.True(thrower.IsAlive());
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("SetUpThrower.SetUp threw on 'Obj'"));
        host.Step();
        // A failed SetUp does not disable the component: it steps in the very next frame.
        Assert.Equal(1, thrower.Steps);
    }

    private sealed class SetUpThrower : Behaviour
    {
        public int Steps;

        protected override void SetUp() => throw new InvalidOperationException("no");

        protected override void FrameStep() => Steps++;
    }

    [Fact]
    public void EqualSeedsGiveEqualRuns()
    {
        Assert.Equal(Run(1234), Run(1234));
        Assert.NotEqual(Run(1234), Run(4321));
    }

    private sealed class Wanderer : Behaviour
    {
        protected override void FrameStep()
        {
            var t = Transform;
            // Draws come in a fixed order, X, then Z, then the integer below. An extra or missing
            // draw shifts all later ones, so any difference spreads to the positions.
            t.Position += new Vector3(EngineRandom.Range(-1f, 1f), 0, EngineRandom.Range(-1f, 1f)) * EngineTime.DeltaTime;
            if (EngineRandom.Range(0, 10) == 0)
                EngineLog.Info($"{SceneObject.Name} turns at {EngineTime.FrameCount}: {t.Position.X:F4}");
        }
    }

    private static List<string> Run(int seed)
    {
        using var host = Hosts.Start(() =>
        {
            for (int i = 0; i < 3; i++)
                new SceneObject("W" + i).AddComponent<Wanderer>();
        }, new HeadlessOptions { Seed = seed });
        host.Step(120);
        // Turned into text and copied while the host is open; the objects searched for next also
        // need the live scene.
        var lines = host.Log.Entries.Select(e => $"{e.Frame} {e.Level} {e.Text}").ToList();
        foreach (var w in SceneObject.FindAllOfType<Wanderer>())
            lines.Add(w.Transform.Position.ToString());
        return lines;
    }
}
