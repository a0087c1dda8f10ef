using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

public sealed class DestroyTests
{
    /// <summary>
    /// Three ways for the same Probe to go: with its own object, alone, or with the parent of its
    /// object. The hook order must be equal in all three.
    /// </summary>
    public static TheoryData<string> Targets => new() { "object", "component", "parent" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void DeferredDestroyKeepsTheTargetAliveAndSteppingUntilTheEndOfTheFrame(string target)
    {
        SceneObject? parent = null;
        Probe? victim = null;
        bool aliveInAfterFrame = false;
        using var host = Hosts.Start(() =>
        {
            parent = new SceneObject("Parent");
            var child = new SceneObject("Victim");
            child.Transform.SetParent(parent.Transform);
            victim = child.AddComponent<Probe>();
            // EarlyProbe steps before Probe, so in frame 2 the request comes ahead of the victim's
            // own FrameStep. The FrameStep@2 line then proves that a pending target still steps.
            var killer = new SceneObject("Killer").AddComponent<EarlyProbe>();
            killer.FrameStepDo = _ =>
            {
                if (EngineTime.FrameCount != 2)
                    return;
                EngineObject.Destroy(target switch
                {
                    "object" => victim.SceneObject,
                    "component" => victim,
                    _ => parent,
                });
            };
            // Overwritten in each frame the hook runs. The last write comes from frame 2, after
            // the request, because no hook of the victim runs in frame 3.
            victim.AfterFrameDo = v => aliveInAfterFrame = v.IsAlive();
        });
        host.Step(3);

        Assert.True(aliveInAfterFrame);
        Assert.Equal(["FrameStep@2", "AfterFrame@2", "OnDisabled@2", "OnDestroyed@2"], Journal.Of("Victim").Where(l => l.EndsWith("@2")));
        Assert.DoesNotContain(Journal.Of("Victim"), l => l.EndsWith("@3"));
        Assert.False(victim.IsAlive());
        // Members of a dead component throw, while RawSceneObject can still be read; the checks
        // below use it to reach the owner.
        Assert.Throws<DestroyedObjectException>(() => victim!.Enabled);
        Assert.Throws<DestroyedObjectException>(() => victim!.Transform);
        if (target == "component")
        {
            Assert.True(victim!.RawSceneObject.IsAlive());
            Assert.Null(victim.RawSceneObject.GetComponent<Probe>());
        }
        else
        {
            Assert.False(victim!.RawSceneObject.IsAlive());
            Assert.Throws<DestroyedObjectException>(() => victim.RawSceneObject.Name);
        }
        // Both sides are true only in the parent case; in the other two the parent must survive.
        Assert.Equal(target == "parent", !parent!.IsAlive());
    }

    [Fact]
    public void NullAndDestroyedObjectsAreNotAlive()
    {
        using var host = Hosts.Empty();
        SceneObject? none = null;
        Assert.False(none.IsAlive());
        // Destroying null, or an object already gone as further down, is accepted and must leave
        // the error log empty.
        EngineObject.Destroy(none);
        var obj = new SceneObject("Gone");
        EngineObject.DestroyNow(obj);
        Assert.False(obj.IsAlive());
        EngineObject.Destroy(obj);
        host.Step();
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void DestroyNowRunsHooksAndActsAtOnceOnTheWholeSubtree()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject("Root");
        root.AddComponent<Probe>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>();
        var inactive = new SceneObject("Sleeping");
        inactive.Transform.SetParent(root.Transform);
        inactive.SetActive(false);
        // Added to an inactive object, so it is never set up. It dies with the subtree but adds no
        // line to the journal.
        inactive.AddComponent<Probe>();
        // Drops the SetUp and OnEnabled lines of the scene just built, leaving only what
        // DestroyNow causes.
        Journal.Lines.Clear();

        EngineObject.DestroyNow(root);

        // Both hooks of the parent finish before the first hook of the child starts.
        Assert.Equal(["Root.OnDisabled@0", "Root.OnDestroyed@0", "Child.OnDisabled@0", "Child.OnDestroyed@0"], Journal.Lines);
        Assert.False(child.IsAlive());
        Assert.False(inactive.IsAlive());
        Assert.Null(SceneObject.Find("Child"));
    }

    [Fact]
    public void BatchRunsEveryHookBeforeAnyTargetTurnsNotAlive()
    {
        Probe? a = null;
        Probe? b = null;
        var seen = new List<bool>();
        using var host = Hosts.Start(() =>
        {
            a = new SceneObject("A").AddComponent<Probe>();
            b = new SceneObject("B").AddComponent<Probe>();
            // Each hook records whether the other target is alive. If A died before B's hook ran,
            // the list would be true, false.
            a.DestroyedDo = _ => seen.Add(b.IsAlive());
            b.DestroyedDo = _ => seen.Add(a.IsAlive());
        });
        EngineObject.Destroy(a!.SceneObject);
        EngineObject.Destroy(b!.SceneObject);
        host.Step();

        Assert.Equal([true, true], seen);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void DestroyRequestedInADestroyHookHappensInTheSameFrame()
    {
        SceneObject? second = null;
        using var host = Hosts.Start(() =>
        {
            var first = new SceneObject("First").AddComponent<Probe>();
            second = new SceneObject("Second");
            second.AddComponent<Probe>();
            first.DestroyedDo = _ => EngineObject.Destroy(second);
            first.FrameStepDo = p => EngineObject.Destroy(p.SceneObject);
        });
        host.Step();

        Assert.False(second!.IsAlive());
        Assert.Contains("Second.OnDestroyed@1", Journal.Lines);
    }

    [Fact]
    public void ComponentNeverSetUpGetsNoDestroyHook()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Dormant");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        EngineObject.Destroy(obj);
        host.Step();
        Assert.Empty(Journal.Of("Dormant"));
    }

    [Fact]
    public void TransformCannotBeDestroyedAlone()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Keep");
        EngineObject.Destroy(obj.Transform);
        host.Step();
        Assert.True(obj.IsAlive());
        // The request on the Transform is refused with one logged error, and the object stays
        // alive.
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void InstanceIdsStayUniqueAndIncreasingThroughThousandsOfDestroyedObjectsAndANewContext()
    {
        var ids = new List<int>();
        void CreateAndDestroy(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var obj = new SceneObject("Short" + i);
                var probe = obj.AddComponent<Probe>();
                // Ids go in by creation order, object before component, which the check for
                // increasing pairs relies on.
                ids.Add(obj.InstanceId);
                ids.Add(probe.InstanceId);
                // Even turns destroy at once and odd turns wait for the next Step, so ids are
                // handed out while both kinds of removal are going on.
                if (i % 2 == 0)
                    EngineObject.DestroyNow(obj);
                else
                    EngineObject.Destroy(obj);
            }
        }

        using (var host = Hosts.Empty())
        {
            for (int frame = 0; frame < 3; frame++)
            {
                CreateAndDestroy(1500);
                host.Step();
            }
        }
        // The list carries over to a second host, so numbering that restarted with a new context
        // would show up as duplicates.
        using (var host = Hosts.Empty())
        {
            CreateAndDestroy(1500);
            host.Step();
        }

        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.True(ids.Zip(ids.Skip(1)).All(pair => pair.First < pair.Second), "ids are not increasing");
    }
}
