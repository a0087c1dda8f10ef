/*
 * Runs the reflection on a separate, joined thread and then checks it in two ways: by comparing
 * the cached BehaviourTypeInfo, or by stepping a host and reading hook order from the journal. The
 * fixture behaviours are generic over empty tag classes, so each closed type has a cache entry of
 * its own and tests do not disturb each other in any order. Their inheritance chain covers
 * inherited hooks, an inherited execution order and a replaced one.
 */
using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

/// <summary>
/// The behaviour reflection read ahead on another thread: a behaviour of a type read ahead gets the hooks and order a
/// type read on its first instance gets, explicit orders still win, and a first instance before the warm-up reads the
/// type itself. Each case uses its own closed fixture types, since what has been read stays read for the process.
/// </summary>
public sealed class BehaviourWarmUpTests
{
    /// <summary>
    /// Each pair closes one generic class over two tags: same hooks and order, but separate cache
    /// entries. The four classes cover inherited, replaced and absent orders, and the physics and
    /// GUI hooks.
    /// </summary>
    public static TheoryData<Type, Type> Twins => new()
    {
        { typeof(WarmStepper<AheadA>), typeof(WarmStepper<InlineA>) },
        { typeof(WarmLate<AheadA>), typeof(WarmLate<InlineA>) },
        { typeof(WarmPlain<AheadA>), typeof(WarmPlain<InlineA>) },
        { typeof(WarmPhysics<AheadA>), typeof(WarmPhysics<InlineA>) },
    };

    [Theory]
    [MemberData(nameof(Twins))]
    public void ATypeReadAheadOnAWorkerAnswersAsOneReadOnItsFirstUse(Type ahead, Type inline)
    {
        OnWorker(() => BehaviourTypeInfo.Reflect(ahead));
        Assert.True(BehaviourTypeInfo.IsReflected(ahead));
        // Has to come before Get, which reads a type that is not cached yet and would make this
        // check fail.
        Assert.False(BehaviourTypeInfo.IsReflected(inline));

        var read = BehaviourTypeInfo.Get(ahead);
        var direct = BehaviourTypeInfo.Get(inline);
        Assert.Equal(
            (direct.HasFrameStep, direct.HasPhysicsStep, direct.HasAfterFrame, direct.HasImmediateGui, direct.HasBeforeFirstFrame, direct.ExecutionOrder),
            (read.HasFrameStep, read.HasPhysicsStep, read.HasAfterFrame, read.HasImmediateGui, read.HasBeforeFirstFrame, read.ExecutionOrder));
    }

    /// <summary>
    /// Creation order is Late, Ahead, Inline, yet Late comes last in frame 1: its order is 3 while
    /// the other two inherit -7. Those two tie and keep their creation order, whichever way their
    /// types were read.
    /// </summary>
    [Fact]
    public void BehavioursOfTypesReadAheadRunTheirHooksInOrderAndTakeExplicitOrders()
    {
        OnWorker(() =>
        {
            BehaviourTypeInfo.Reflect(typeof(WarmStepper<AheadB>));
            BehaviourTypeInfo.Reflect(typeof(WarmLate<AheadB>));
        });
        using var host = Hosts.Start(() =>
        {
            new SceneObject("Late").AddComponent<WarmLate<AheadB>>();
            new SceneObject("Ahead").AddComponent<WarmStepper<AheadB>>();
            new SceneObject("Inline").AddComponent<WarmStepper<InlineB>>();
        });
        host.Step();
        Assert.Equal(["Ahead.First", "Inline.First", "Late.First"], Hooks(1, ".First"));
        Assert.Equal(["Ahead.FrameStep", "Inline.FrameStep", "Late.FrameStep"], Hooks(1, ".FrameStep"));
        Assert.Equal(["Ahead.AfterFrame", "Inline.AfterFrame", "Late.AfterFrame"], Hooks(1, ".AfterFrame"));

        // -20 lies below the inherited -7 and replaces the attribute's 3, so the living instance
        // moves from last to first in the next frame.
        EngineLoop.SetExecutionOrder(typeof(WarmLate<AheadB>), -20);
        host.Step();
        Assert.Equal(["Late.FrameStep", "Ahead.FrameStep", "Inline.FrameStep"], Hooks(2, ".FrameStep"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void AFirstInstanceBeforeTheWarmUpReadsTheTypeItselfAndTheWarmUpChangesNothing()
    {
        using var host = Hosts.Start(() => new SceneObject("Early").AddComponent<WarmLate<Early>>());
        Assert.True(BehaviourTypeInfo.IsReflected(typeof(WarmLate<Early>)));
        var info = BehaviourTypeInfo.Get(typeof(WarmLate<Early>));

        OnWorker(() => BehaviourTypeInfo.Reflect(typeof(WarmLate<Early>)));
        // The same instance, not merely an equal one: a late Reflect must not swap out info that
        // is already in use.
        Assert.Same(info, BehaviourTypeInfo.Get(typeof(WarmLate<Early>)));
        // Only the order 3 is declared on WarmLate itself. FrameStep and BeforeFirstFrame come
        // from WarmStepper and AfterFrame from WarmBase, so hooks are found through the whole base
        // chain.
        Assert.Equal((true, false, true, false, true, 3), (info.HasFrameStep, info.HasPhysicsStep, info.HasAfterFrame, info.HasImmediateGui, info.HasBeforeFirstFrame, info.ExecutionOrder));
        host.Step();
        Assert.Equal(["Early.First", "Early.FrameStep", "Early.AfterFrame"], Journal.InFrame(1).Select(static l => l.Split('@')[0]));
    }

    [Fact]
    public void TheAssemblyWarmUpReadsTheConcreteBehaviourTypesOnly()
    {
        int count = 0;
        OnWorker(() => count = BehaviourWarmUp.Reflect(typeof(BehaviourWarmUpTests).Assembly));
        Assert.True(BehaviourTypeInfo.IsReflected(typeof(Probe)));
        Assert.True(BehaviourTypeInfo.IsReflected(typeof(ConcreteWarm)));
        Assert.False(BehaviourTypeInfo.IsReflected(typeof(AbstractWarm)));
        // Open generic definitions such as WarmStepper are left out, as they cannot be
        // instantiated. The returned count must also include types that other tests have already
        // caused to be read, or the result would depend on test order.
        int concrete = typeof(BehaviourWarmUpTests).Assembly.GetTypes()
            .Count(static t => !t.IsAbstract && !t.ContainsGenericParameters && t.IsSubclassOf(typeof(Behaviour)));
        Assert.Equal(concrete, count);
    }

    /// <summary>
    /// The dot in the hook text ties the match to the end of the object name; cutting at "@" leaves
    /// entries like "Late.First" in journal order.
    /// </summary>
    private static List<string> Hooks(int frame, string hook) =>
        Journal.InFrame(frame).Where(l => l.Contains(hook, StringComparison.Ordinal)).Select(static l => l.Split('@')[0]).ToList();

    // A thread of its own, joined: the work is done when this returns, whatever the scheduling.
    private static void OnWorker(Action work)
    {
        // An exception left unhandled on a plain thread would end the test process, so it is
        // carried over and asserted on the calling thread after the join.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }

    public sealed class AheadA;
    public sealed class InlineA;
    public sealed class AheadB;
    public sealed class InlineB;
    public sealed class Early;

    /// <summary>
    /// WarmStepper and WarmPhysics declare no order of their own and so take this -7.
    /// </summary>
    [ExecutionOrder(-7)]
    internal class WarmBase<TTag> : Behaviour
    {
        protected override void AfterFrame() => Journal.Add(SceneObject.Name + ".AfterFrame@" + EngineTime.FrameCount);
    }

    internal class WarmStepper<TTag> : WarmBase<TTag>
    {
        protected override void BeforeFirstFrame() => Journal.Add(SceneObject.Name + ".First@" + EngineTime.FrameCount);

        protected override void FrameStep() => Journal.Add(SceneObject.Name + ".FrameStep@" + EngineTime.FrameCount);
    }

    [ExecutionOrder(3)]
    internal sealed class WarmLate<TTag> : WarmStepper<TTag>;

    internal sealed class WarmPlain<TTag> : Behaviour;

    /// <summary>
    /// Empty bodies are enough, because overriding a hook is what sets its flag.
    /// </summary>
    internal sealed class WarmPhysics<TTag> : WarmBase<TTag>
    {
        protected override void PhysicsStep()
        {
        }

        protected override void OnImmediateGui()
        {
        }
    }

    /// <summary>
    /// Declares the hook for ConcreteWarm, which has none itself, while staying out of the assembly
    /// warm-up.
    /// </summary>
    internal abstract class AbstractWarm : Behaviour
    {
        protected override void FrameStep()
        {
        }
    }

    internal sealed class ConcreteWarm : AbstractWarm;
}
