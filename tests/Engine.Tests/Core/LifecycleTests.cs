/*
 * Checks in which frame and in what order components get their hooks, from SetUp to OnDestroyed.
 * The tests drive Probe components through delegates such as FrameStepDo, step the host, and
 * compare the journal lines, whose @ number is the frame. Some add, enable or disable components
 * in the middle of a pass, some build copies from templates, and one records a whole frame phase
 * by phase. Scene content built in Hosts.Start is set up at frame 0, after its builder has
 * returned, while a component added to an active object later is set up inside AddComponent.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void ComponentAddedInFrameStepIsSetUpAtOnceAndStartsNextFrame()
    {
        Probe? spawner = null;
        using var host = Hosts.Start(() => spawner = new SceneObject("Spawner").AddComponent<Probe>());
        host.Step();
        spawner!.FrameStepDo = _ =>
        {
            if (EngineTime.FrameCount == 2)
            {
                new SceneObject("Child").AddComponent<Probe>();
                // Marks the moment AddComponent has returned, so that its place in the journal can
                // be compared with the child's SetUp line.
                Journal.Add("Spawner.Returned@2");
            }
        };
        host.Step(2);

        Assert.Equal(["SetUp@2", "OnEnabled@2", "BeforeFirstFrame@3", "FrameStep@3", "AfterFrame@3"], Journal.Of("Child"));
        int setUp = Journal.Lines.IndexOf("Child.SetUp@2");
        Assert.True(setUp < Journal.Lines.IndexOf("Spawner.Returned@2"), "set-up runs before AddComponent returns");
    }

    [Fact]
    public void ComponentCreatedInsideBeforeFirstFrameWaitsOneFrame()
    {
        using var host = Hosts.Start(() =>
        {
            var probe = new SceneObject("Maker").AddComponent<Probe>();
            // Runs in the first-frame pass of frame 1. Made is set up there at once, but it does
            // not join that pass or the step pass after it; its first frame is 2.
            probe.FirstFrameDo = _ => new SceneObject("Made").AddComponent<Probe>();
        });
        host.Step(2);

        Assert.Equal(["SetUp@1", "OnEnabled@1", "BeforeFirstFrame@2", "FrameStep@2", "AfterFrame@2"], Journal.Of("Made"));
    }

    [Fact]
    public void StartedObjectReactivatedInFrameStepStepsAgainNextFrame()
    {
        SceneObject? target = null;
        using var host = Hosts.Start(() =>
        {
            target = new SceneObject("Target");
            target.AddComponent<Probe>();
            // Created after Target, so in each frame Target's turn in the step pass comes before
            // the toggle.
            var toggler = new SceneObject("Toggler").AddComponent<Probe>();
            toggler.FrameStepDo = _ =>
            {
                if (EngineTime.FrameCount == 2)
                    target.SetActive(false);
                if (EngineTime.FrameCount == 3)
                    target.SetActive(true);
            };
        });
        host.Step(4);

        var frame3And4 = Journal.Of("Target").Where(l => l.EndsWith("@3") || l.EndsWith("@4")).ToList();
        // Re-activated during the frame step pass: that pass is over for it, the after-frame pass is not.
        Assert.Equal(["OnEnabled@3", "AfterFrame@3", "FrameStep@4", "AfterFrame@4"], frame3And4);
        // Being switched off and on again does not repeat BeforeFirstFrame.
        Assert.Single(Journal.Of("Target"), l => l.StartsWith("BeforeFirstFrame", StringComparison.Ordinal));
    }

    [Fact]
    public void ComponentEnabledDuringPassStepsFromTheNextPassAndDisabledOneIsSkippedAtOnce()
    {
        Probe? late = null;
        Probe? victim = null;
        using var host = Hosts.Start(() =>
        {
            var first = new SceneObject("First").AddComponent<Probe>();
            late = new SceneObject("Late").AddComponent<Probe>();
            victim = new SceneObject("Victim").AddComponent<Probe>();
            // First is created before the other two, so when it acts in frame 3 neither has had
            // its turn. Victim loses its turn at once, whereas Late, though its place is still
            // ahead, waits for the next pass, which is AfterFrame of the same frame.
            first.FrameStepDo = _ =>
            {
                if (EngineTime.FrameCount == 3)
                {
                    victim.Enabled = false;
                    late.Enabled = true;
                }
            };
        });
        host.Step();
        // Switched off only after frame 1, so Late has already had its BeforeFirstFrame and must
        // not get another.
        late!.Enabled = false;
        host.Step(3);

        Assert.DoesNotContain("FrameStep@3", Journal.Of("Victim"));
        Assert.Equal(["OnEnabled@3", "AfterFrame@3", "FrameStep@4", "AfterFrame@4"], Journal.Of("Late").Where(l => l.EndsWith("@3") || l.EndsWith("@4")));
        Assert.Single(Journal.Of("Late"), l => l.StartsWith("BeforeFirstFrame", StringComparison.Ordinal));
    }

    [Fact]
    public void BuilderRunsNoSetUpAndInstantiateSetsUpTheCopyInCreationOrder()
    {
        // Holds the number of journal lines at the time the builder runs. The single 0 expected
        // later means that the builder ran once and that AddComponent inside it caused no SetUp.
        var seenInBuilder = new List<int>();
        using var host = Hosts.Start(() => { }, moreContent: () => ContentRegistry.RegisterTemplate("Templates/Pair", () =>
        {
            var root = new SceneObject("PairRoot");
            var a = root.AddComponent<Probe>();
            var child = new SceneObject("PairChild");
            child.Transform.SetParent(root.Transform, false);
            var b = child.AddComponent<Probe>();
            // A reference inside the template. In a copy it must point to the copy's own child,
            // not to the prototype or to another copy.
            a.Partner = b;
            seenInBuilder.Add(Journal.Lines.Count);
            return root;
        }));
        var template = Assert.IsType<Template>(ContentRegistry.TryCreateAsset("Templates/Pair", out var asset) ? asset : null);

        var first = template.Instantiate();
        Assert.Equal([0], seenInBuilder);
        // Each object gets SetUp and OnEnabled together before the next one begins, the root
        // first.
        Assert.Equal(["PairRoot.SetUp@0", "PairRoot.OnEnabled@0", "PairChild.SetUp@0", "PairChild.OnEnabled@0"], Journal.Lines);

        var root = first.GetComponent<Probe>()!;
        Assert.Same(first.Transform.Find("PairChild")!.SceneObject.GetComponent<Probe>(), root.Partner);

        // Changes only the first copy. The second must still show 7, the value Probe has when the
        // builder leaves it alone.
        root.Value = 99;
        var second = template.Instantiate().GetComponent<Probe>()!;
        Assert.Equal(7, second.Value);
        Assert.NotSame(root.Partner, second.Partner);
        Assert.Same(second.SceneObject.Transform.GetChild(0).SceneObject, second.Partner!.SceneObject);
    }

    [Fact]
    public void InactiveCopyIsSetUpAtActivationAndDeactivatedCopyStaysPending()
    {
        var template = default(Template);
        using var host = Hosts.Start(() => { }, moreContent: () => ContentRegistry.RegisterTemplate("Templates/Sleeper", () =>
        {
            var root = new SceneObject("Sleeper");
            root.AddComponent<Probe>();
            // Switched off inside the builder, so copies start inactive and their SetUp waits for
            // the first activation.
            root.SetActive(false);
            return root;
        }));
        template = Template.FromBuilder("Awake", () => new SceneObject("Awake").AddComponent<Probe>().SceneObject);
        Assert.True(ContentRegistry.TryCreateAsset("Templates/Sleeper", out var asset));
        var sleeper = ((Template)asset).Instantiate();

        Assert.False(sleeper.ActiveSelf);
        Assert.Empty(Journal.Of("Sleeper"));
        host.Step();
        sleeper.SetActive(true);
        Assert.Equal(["SetUp@1", "OnEnabled@1"], Journal.Of("Sleeper"));

        var awake = template.Instantiate();
        // Switched off after OnEnabled but before any frame, so BeforeFirstFrame is still owed.
        // Frames 2 and 3 pass without it.
        awake.SetActive(false);
        host.Step(2);
        sleeper.SetActive(false);
        Assert.Equal(["SetUp@1", "OnEnabled@1", "OnDisabled@1"], Journal.Of("Awake"));
        awake.SetActive(true);
        host.Step();
        // Activation after frame 3 brings OnEnabled@3 without a second SetUp, and the owed
        // BeforeFirstFrame comes in frame 4.
        Assert.Equal(["SetUp@1", "OnEnabled@1", "OnDisabled@1", "OnEnabled@3", "BeforeFirstFrame@4", "FrameStep@4", "AfterFrame@4"], Journal.Of("Awake"));
    }

    [Fact]
    public void DisabledComponentGetsNoStepsAndResumesWithoutSecondFirstFrame()
    {
        Probe? running = null;
        Probe? neverEnabled = null;
        using var host = Hosts.Start(() =>
        {
            running = new SceneObject("Running").AddComponent<Probe>();
            neverEnabled = new SceneObject("Off").AddComponent<Probe>();
            // Disabled before the scene is set up. SetUp runs all the same at frame 0, since only
            // OnEnabled and the later hooks depend on Enabled.
            neverEnabled.Enabled = false;
        });
        host.Step();
        // Off during frames 2 and 3, on again before frame 4, where it goes straight to FrameStep.
        running!.Enabled = false;
        host.Step(2);
        running.Enabled = true;
        host.Step();

        Assert.Equal(
            ["SetUp@0", "OnEnabled@0", "BeforeFirstFrame@1", "FrameStep@1", "AfterFrame@1", "OnDisabled@1", "OnEnabled@3", "FrameStep@4", "AfterFrame@4"],
            Journal.Of("Running"));
        Assert.Equal(["SetUp@0"], Journal.Of("Off"));

        // Its first enabling, after frame 4, leads to OnEnabled@4 and then a normal first frame in
        // 5.
        neverEnabled!.Enabled = true;
        host.Step();
        Assert.Equal(["SetUp@0", "OnEnabled@4", "BeforeFirstFrame@5", "FrameStep@5", "AfterFrame@5"], Journal.Of("Off"));
    }

    [Fact]
    public void SetActiveRunsEnableHooksInPreOrderForFlippedComponentsOnly()
    {
        SceneObject? root = null;
        using var host = Hosts.Start(() =>
        {
            root = new SceneObject("Root");
            root.AddComponent<Probe>();
            var a = new SceneObject("A");
            a.Transform.SetParent(root.Transform);
            a.AddComponent<Probe>();
            var a1 = new SceneObject("A1");
            a1.Transform.SetParent(a.Transform);
            a1.AddComponent<Probe>();
            var b = new SceneObject("B");
            b.Transform.SetParent(root.Transform);
            b.AddComponent<Probe>();
            // Inactive by its own flag, so switching the root changes nothing for B, and it must
            // appear in neither list.
            b.SetActive(false);
        });
        host.Step();
        Journal.Lines.Clear();

        root!.SetActive(false);
        // Parents come before children when disabling too, not in reverse.
        Assert.Equal(["Root.OnDisabled@1", "A.OnDisabled@1", "A1.OnDisabled@1"], Journal.Lines);
        Journal.Lines.Clear();
        root.SetActive(true);
        Assert.Equal(["Root.OnEnabled@1", "A.OnEnabled@1", "A1.OnEnabled@1"], Journal.Lines);
        Assert.False(root.Transform.Find("B")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void PhasesFollowExecutionOrderThenCreationOrder()
    {
        using var host = Hosts.Start(() =>
        {
            new SceneObject("Default1").AddComponent<Probe>();
            new SceneObject("Late").AddComponent<LateProbe>();
            new SceneObject("Early").AddComponent<EarlyProbe>();
            new SceneObject("Default2").AddComponent<Probe>();
            new SceneObject("Later").AddComponent<LaterProbe>();
        });
        // Takes the object name in front of the dot. Early was created third yet is set up first,
        // which is possible only because set-up waits for the whole scene and then sorts.
        var setUps = Journal.Lines.Where(l => l.Contains(".SetUp")).Select(l => l.Split('.')[0]);
        Assert.Equal(["Early", "Default1", "Default2", "Late", "Later"], setUps);

        host.Step();
        var steps = Journal.InFrame(1).Where(l => l.Contains(".FrameStep")).Select(l => l.Split('.')[0]);
        Assert.Equal(["Early", "Default1", "Default2", "Late", "Later"], steps);

        // Changes the order of components that already exist, with effect from the next step.
        // LaterProbe moves along although only LateProbe is named, and both now run ahead of
        // EarlyProbe.
        EngineLoop.SetExecutionOrder(typeof(LateProbe), -5);
        host.Step();
        steps = Journal.InFrame(2).Where(l => l.Contains(".FrameStep")).Select(l => l.Split('.')[0]);
        Assert.Equal(["Late", "Later", "Early", "Default1", "Default2"], steps);
    }

    [Fact]
    public void RecorderSeesOneFrameInPhaseOrder()
    {
        SceneObject? victim = null;
        using var host = Hosts.Start(
            () =>
            {
                var recorder = new SceneObject("R").AddComponent<FullRecorder>();
                victim = new SceneObject("Victim");
                victim.AddComponent<Probe>();
                recorder.FrameStepDo = _ =>
                {
                    if (EngineTime.FrameCount == 2)
                    {
                        // Both requests are made in the middle of frame 2, yet the expected list
                        // shows Victim going, and then the scene changing, only after the GUI
                        // phase.
                        EngineObject.Destroy(victim);
                        SceneDirector.Load("Next");
                    }
                };
            },
            new HeadlessOptions { FrameTime = 0.025 },
            () => ContentRegistry.RegisterScene("Next", () => new SceneObject("N").AddComponent<Probe>()));
        host.Step();
        new SceneObject("Fresh").AddComponent<Probe>();
        // Called between frames but delivered at the start of frame 2, ahead of the first-frame
        // pass.
        host.SimulateAppPause(true);
        host.Step();

        // Recorder R supplies the lines for physics, routine, end of frame and GUI, which the
        // probes do not write. Victim is gone before the old scene is unloaded, so its hooks
        // appear once. The new scene is set up within frame 2 and first steps in frame 3.
        Assert.Equal(
        [
            "R.OnAppPause(True)@2", "Victim.OnAppPause(True)@2", "Fresh.OnAppPause(True)@2",
            "Fresh.BeforeFirstFrame@2",
            "R.PhysicsStep@2",
            "R.FrameStep@2", "Victim.FrameStep@2", "Fresh.FrameStep@2",
            "R.Routine@2",
            "R.AfterFrame@2", "Victim.AfterFrame@2", "Fresh.AfterFrame@2",
            "R.EndOfFrame@2",
            "R.OnImmediateGui@2",
            "Victim.OnDisabled@2", "Victim.OnDestroyed@2",
            "R.OnDisabled@2", "R.OnDestroyed@2", "Fresh.OnDisabled@2", "Fresh.OnDestroyed@2",
            "N.SetUp@2", "N.OnEnabled@2",
        ], Journal.InFrame(2));

        host.Step();
        Assert.Equal(["N.BeforeFirstFrame@3", "N.FrameStep@3", "N.AfterFrame@3"], Journal.InFrame(3));
    }

    [Fact]
    public void PrototypeIsDormantAndOutsideTheScene()
    {
        using var host = Hosts.Empty();
        var template = Template.FromBuilder("Proto", () =>
        {
            var root = new SceneObject("Proto");
            root.AddComponent<Probe>().Value = 42;
            return root;
        }).As<Probe>();

        Assert.Equal(42, template.PrototypeComponent.Value);
        // Reading the property twice must give the same object, not build a second prototype.
        Assert.Same(template.Prototype, template.Prototype);
        host.Step(2);
        Assert.Empty(Journal.Lines);
        Assert.Null(SceneObject.Find("Proto"));
        // Not found even with inactive objects included, so the prototype is outside the scene and
        // not merely switched off.
        Assert.Null(SceneObject.FindFirstOfType<Probe>(includeInactive: true));

        var copy = template.Instantiate();
        Assert.Equal(42, copy.Value);
        Assert.NotSame(template.PrototypeComponent, copy);
        // The journal was empty until now, so these lines belong to the copy, made after two
        // frames.
        Assert.Equal(["SetUp@2", "OnEnabled@2"], Journal.Of("Proto"));
    }

    [Fact]
    public void InstantiateParentsBeforeSetUpKeepingTheBuilderLocalPose()
    {
        Vector3 positionSeenAtSetUp = default;
        using var host = Hosts.Empty();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = Template.FromBuilder("Child", () =>
        {
            var root = new SceneObject("Child");
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            // Reads the world position during SetUp. With the parent at 10 on X and a local pose
            // of (1, 2, 3) it must be (11, 2, 3); parenting after SetUp would give (1, 2, 3).
            root.AddComponent<Probe>().SetUpDo = p => positionSeenAtSetUp = p.Transform.Position;
            return root;
        });

        var copy = template.Instantiate(parent.Transform);
        Assert.Equal(new Vector3(11, 2, 3), positionSeenAtSetUp);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);

        // In this overload the position is in world space: the copy lands on (0, 5, 0) although
        // its parent stands at 10 on X.
        var placed = template.Instantiate(new Vector3(0, 5, 0), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.Same(parent.Transform, placed.Transform.Parent);
    }

    [Fact]
    public void ComponentsComeOnlyFromAddComponent()
    {
        using var host = Hosts.Empty();
        // Construction outside AddComponent throws. AddComponent in turn refuses Transform and
        // types that are not components.
        Assert.Throws<InvalidOperationException>(() => new Plain());
        var obj = new SceneObject();
        Assert.IsType<Plain>(obj.AddComponent(typeof(Plain)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Equal(3, obj.GetComponent<Plain>()!.Value);
    }
}
