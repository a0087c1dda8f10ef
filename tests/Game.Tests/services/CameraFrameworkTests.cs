/*
 * Checks how a camera manager switches between base cameras, whose components run a timed
 * transition before their ordinary updates, and checks the arithmetic of the speed parameters. A
 * camera test creates a Rig and passes it to Start, which has Scene fill it inside a headless
 * host; Manager and Target are null before that. The test then asks the manager or a base camera
 * for a start, steps the host and reads what the ProbeCamera components recorded. A host frame
 * lasts 1/60 s by default while a physics step lasts 0.02 s, so the frame counts given to Step are
 * not counts of physics steps.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class CameraFrameworkTests
{
    /// <summary>A component whose transition lasts a set time; it records what the framework asks of it.</summary>
    private sealed class ProbeCamera : CameraComponent
    {
        /// <summary>
        /// Restarted with Duration by StartWithTransition, so the length given here does not decide
        /// how long a transition lasts.
        /// </summary>
        private readonly GameTimer _timer = new(1f, false);

        /// <summary>
        /// Read when StartWithTransition runs, so a change made during a transition counts from the
        /// next start.
        /// </summary>
        public float Duration { get; set; } = 1f;
        /// <summary>
        /// Start requests in order: "W" for a start with a transition, "N" for an immediate one, so
        /// the list shows which kind ran and how often.
        /// </summary>
        public List<string> Calls { get; } = [];
        public List<float> UpdateTimes { get; } = [];
        public Transform? LastTarget { get; private set; }
        /// <summary>
        /// Physics time at which a transition last finished; -1 means none has, which lets a test
        /// wait for a value of 0 or more.
        /// </summary>
        public float FinishedAt { get; private set; } = -1f;
        public float StartedAt { get; private set; } = -1f;
        public int TransitionSteps { get; private set; }

        public override void StartWithTransition(Transform? targetTransform)
        {
            Calls.Add("W");
            LastTarget = targetTransform;
            StartedAt = EngineTime.PhysicsTime;
            _timer.Restart(Duration);
        }

        public override void StartNow(Transform? targetTransform)
        {
            Calls.Add("N");
            LastTarget = targetTransform;
            StartedAt = EngineTime.PhysicsTime;
        }

        /// <summary>
        /// Returning true tells the framework that the transition is over. The finish time is taken
        /// in the same call, so it can be compared exactly with the StartedAt of a camera started
        /// in that physics step.
        /// </summary>
        public override bool UpdateTransition(float elapsedTime)
        {
            TransitionSteps++;
            bool finished = _timer.UpdateTimer(elapsedTime);
            if (finished)
                FinishedAt = EngineTime.PhysicsTime;
            return finished;
        }

        /// <summary>
        /// Adds one entry per update, so the list gives both the number of updates and the elapsed
        /// time each was handed.
        /// </summary>
        public override void UpdateCamera(float elapsedTime) => UpdateTimes.Add(elapsedTime);
    }

    /// <summary>
    /// Filled by the action that Scene returns. That action replaces Bases but appends to Probes,
    /// so a Rig serves one host.
    /// </summary>
    private sealed class Rig
    {
        public CameraManager Manager = null!;
        public List<BaseCamera> Bases = [];
        public List<ProbeCamera> Probes = [];
        public Transform Target = null!;
    }

    /// <summary>A manager with base cameras "A", "B", "C"; each holds probes of the given durations.</summary>
    private static Action Scene(Rig rig, UpdateTimeType timing = UpdateTimeType.PhysicsStep, params float[][] durations) => () =>
    {
        // Deferred: nothing is created until the host invokes the returned action.
        var cameraObject = new SceneObject("Camera");
        cameraObject.AddComponent<Camera>();
        rig.Target = new SceneObject("Target").Transform;
        string[] names = ["A", "B", "C"];
        var bases = new List<BaseCamera>();
        for (int i = 0; i < names.Length; i++)
        {
            var obj = new SceneObject("Base" + names[i]);
            var baseCamera = obj.AddComponent<BaseCamera>();
            baseCamera.CameraName = names[i];
            // A base camera without an entry gets one probe of 1 s. With [1f], [0.1f], A lasts 1
            // s, B 0.1 s and C the default 1 s.
            float[] set = i < durations.Length ? durations[i] : [1f];
            foreach (float duration in set)
            {
                var probe = obj.AddComponent<ProbeCamera>();
                probe.Duration = duration;
                probe.UpdateTimeType = timing;
                probe.CameraTransform = cameraObject.Transform;
                baseCamera.CameraComponents.Add(probe);
                rig.Probes.Add(probe);
            }
            bases.Add(baseCamera);
        }
        rig.Bases = bases;
        var managerObject = new SceneObject("Manager");
        rig.Manager = managerObject.AddComponent<CameraManager>();
        // The bases were added in name order, so manager indices 0, 1 and 2 are A, B and C,
        // matching rig.Bases.
        rig.Manager.CameraTransform = cameraObject.Transform;
        rig.Manager.BaseCameras = bases;
    };

    private static SceneHarness Start(Rig rig, UpdateTimeType timing = UpdateTimeType.PhysicsStep, params float[][] durations) =>
        CameraL10nHost.Start(Scene(rig, timing, durations));

    /// <summary>
    /// The cast holds because Scene adds nothing but ProbeCamera to these lists.
    /// </summary>
    private static ProbeCamera Probe(BaseCamera baseCamera, int index = 0) => (ProbeCamera)baseCamera.CameraComponents[index];

    [Fact]
    public void TheManagerStartsWithEveryBaseCameraOff()
    {
        var rig = new Rig();
        using var host = Start(rig);
        // Several steps pass with no start requested, so an update from an unselected camera would
        // show up in UpdateTimes.
        host.Step(3);

        Assert.All(rig.Bases, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Null(rig.Manager.GetCurrentCamera());
        Assert.Equal(-1, rig.Manager.CurrentCameraIndex);
        Assert.All(rig.Probes, p => Assert.Empty(p.UpdateTimes));
    }

    [Fact]
    public void TheFirstSwitchStartsAtOnceAndTheSecondRunsTransitions()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);

        // There is no earlier camera to blend from, so the start is immediate ("N") although the
        // force argument is false.
        rig.Manager.StartTransition(0, rig.Target, false);
        Assert.True(rig.Bases[0].SceneObject.ActiveSelf);
        Assert.Equal(["N"], Probe(rig.Bases[0]).Calls);
        Assert.Same(rig.Target, Probe(rig.Bases[0]).LastTarget);
        Assert.True(rig.Bases[0].IsTransitionFinished());

        host.Step(5);
        Assert.NotEmpty(Probe(rig.Bases[0]).UpdateTimes);
        Assert.Equal(0, Probe(rig.Bases[0]).TransitionSteps);

        // A camera is now current, so the same unforced call gives a transition ("W"). The old
        // base is switched off during the call, before a step runs.
        rig.Manager.StartTransition(1, null, false);
        Assert.False(rig.Bases[0].SceneObject.ActiveSelf);
        Assert.True(rig.Bases[1].SceneObject.ActiveSelf);
        Assert.Equal(["W"], Probe(rig.Bases[1]).Calls);
        Assert.False(rig.Bases[1].IsTransitionFinished());
        Assert.Equal((1, 0), (rig.Manager.CurrentCameraIndex, rig.Manager.PreviousCameraIndex));

        // 20 frames are about 0.33 s, well inside B's 1 s transition, and ordinary updates must
        // wait until it ends.
        host.Step(20);
        Assert.False(rig.Bases[1].IsTransitionFinished());
        Assert.Empty(Probe(rig.Bases[1]).UpdateTimes);
    }

    [Fact]
    public void ForceNowStartsAtOnceAfterTheFirstSwitchToo()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);
        // Uses up the immediate first start, so that the "N" on C can come only from the force
        // argument.
        rig.Manager.StartTransition(0, null, false);
        rig.Manager.StartTransition(2, null, true);
        Assert.Equal(["N"], Probe(rig.Bases[2]).Calls);
        Assert.True(rig.Bases[2].IsTransitionFinished());
    }

    [Fact]
    public void TheStepThatFinishesATransitionAlsoRunsTheUpdate()
    {
        var rig = new Rig();
        // B's 0.1 s takes five physics steps of 0.02 s; the range of 5 to 6 below allows for float
        // rounding in the timer.
        using var host = Start(rig, UpdateTimeType.PhysicsStep, [1f], [0.1f]);
        host.Step(1);
        rig.Manager.StartTransition(0, null, false);
        rig.Manager.StartTransition(1, null, false);
        var probe = Probe(rig.Bases[1]);

        // Stops after the frame in which the transition ends. A frame of 1/60 s is shorter than a
        // physics step, so it holds at most one, and the single update found below must belong to
        // the finishing step.
        host.RunUntil(() => probe.FinishedAt >= 0f, 60);

        Assert.InRange(probe.TransitionSteps, 5, 6);
        Assert.Single(probe.UpdateTimes);
    }

    [Fact]
    public void SwitchingByNameFindsTheBaseCameraAndAnUnknownNameChangesNothing()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);
        // Must be on before the switch: it makes the manager log the camera name and the force
        // flag, which is checked below.
        rig.Manager.DebugActivated = true;

        rig.Manager.StartTransition("B", rig.Target, true);
        // The failed lookup logs one error and leaves B current, as the asserts below show.
        rig.Manager.StartTransition("Zed", rig.Target, false);

        Assert.Same(rig.Bases[1], rig.Manager.GetCurrentCamera());
        Assert.Same(rig.Bases[2], rig.Manager.GetCameraByName("C"));
        Assert.Null(rig.Manager.GetCameraByName("Zed"));
        Assert.Contains("StartTransition - B - True", host.Texts());
        Assert.Equal(["Invalid cameraIndex in CameraManager (cameraName not found) - Check your cameras array or camera Name ? Zed"], host.Errors());
    }

    [Fact]
    public void AnIndexOutsideTheListIsRefused()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);
        rig.Manager.StartTransition(0, null, false);
        // Valid indices are 0 to 2. The refusal has to come before the current base is switched
        // off, or A would end up inactive.
        rig.Manager.StartTransition(7, null, false);
        Assert.Equal(0, rig.Manager.CurrentCameraIndex);
        Assert.True(rig.Bases[0].SceneObject.ActiveSelf);
        Assert.Single(host.Errors());
    }

    [Fact]
    public void TheNextCameraStartsInTheStepWhereTheLastTransitionFinishes()
    {
        var rig = new Rig();
        // A holds two components, of 1 s and 0.5 s. Its transition counts as finished when the
        // slower one is done, so B must not start at 0.5 s.
        using var host = Start(rig, UpdateTimeType.PhysicsStep, [1f, 0.5f], [1f], [1f]);
        host.Step(1);
        rig.Bases[0].IsNextCamera = true;
        rig.Bases[0].NextCamera = rig.Bases[1];
        // C takes the immediate first start; without it A would skip its transition and there
        // would be no finish time to compare.
        rig.Manager.StartTransition("C", null, false);
        rig.Manager.StartTransition("A", null, false);
        var slow = Probe(rig.Bases[0], 0);
        var next = Probe(rig.Bases[1]);

        host.RunUntil(() => next.Calls.Count > 0, 200);

        Assert.Equal(["W"], next.Calls);
        // Equal physics times prove that the chained start happens in the same step as the finish,
        // with no step in between where A is finished and B not started.
        Assert.Equal(slow.FinishedAt, next.StartedAt);
        Assert.Equal("B", rig.Manager.CurrentCameraType);
        Assert.Same(rig.Bases[1], rig.Manager.GetCurrentCamera());
    }

    [Fact]
    public void AForcedNextCameraStartsAtOnce()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);
        rig.Bases[0].IsNextCamera = true;
        rig.Bases[0].IsForceNextCamera = true;
        rig.Bases[0].NextCamera = rig.Bases[2];
        rig.Manager.StartTransition("B", null, false);
        rig.Manager.StartTransition("A", null, false);

        // 90 frames are 1.5 s, enough for A's 1 s transition to end and hand over to C. The single
        // "N" also shows that the chained start is not repeated in later steps.
        host.Step(90);

        Assert.Equal(["N"], Probe(rig.Bases[2]).Calls);
        Assert.Equal("C", rig.Manager.CurrentCameraType);
    }

    [Fact]
    public void ANextCameraFlagWithoutANextCameraLogsOnceAndStays()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);
        // NextCamera stays unset. A's first start is immediate, so its transition is already
        // finished and the chain is tried while the host steps; one error after 30 frames means
        // the attempt is not repeated.
        rig.Bases[0].IsNextCamera = true;
        rig.Manager.StartTransition("A", null, false);

        host.Step(30);

        Assert.Same(rig.Bases[0], rig.Manager.GetCurrentCamera());
        Assert.Single(host.Errors());
        // Still empty although A was started by name: the name appears here when a chained camera
        // takes over, as in the two tests above.
        Assert.Equal("", rig.Manager.CurrentCameraType);
    }

    [Fact]
    public void ANextCameraOutsideTheListLogsOnceInsteadOfEveryStep()
    {
        var rig = new Rig();
        BaseCamera? stray = null;
        using var host = Start(rig);
        host.Step(1);
        // Created after the scene and not added to BaseCameras, so the manager cannot find it by
        // name and logs the same error as for an unknown name.
        stray = new SceneObject("Stray").AddComponent<BaseCamera>();
        stray.CameraName = "Stray";
        rig.Bases[0].IsNextCamera = true;
        rig.Bases[0].NextCamera = stray;
        rig.Manager.StartTransition("A", null, false);

        host.Step(30);

        Assert.Equal(["Invalid cameraIndex in CameraManager (cameraName not found) - Check your cameras array or camera Name ? Stray"], host.Errors());
        Assert.Same(rig.Bases[0], rig.Manager.GetCurrentCamera());
    }

    [Theory]
    [InlineData(UpdateTimeType.FrameStep)]
    [InlineData(UpdateTimeType.PhysicsStep)]
    [InlineData(UpdateTimeType.AfterFrame)]
    public void AComponentStepsOnlyAtItsTimingWithThatTimingsElapsedTime(UpdateTimeType timing)
    {
        var rig = new Rig();
        using var host = Start(rig, timing);
        host.Step(1);
        rig.Manager.StartTransition(0, null, true);
        var probe = Probe(rig.Bases[0]);
        // Lets the forced start settle; the entries from this frame are then dropped so that
        // counting begins at zero.
        host.Step(1);
        probe.UpdateTimes.Clear();

        host.Step(60);

        // 60 frames are one second: 60 updates of 1/60 s at either frame timing, or 50 of 0.02 s
        // at the physics timing. The count may be off by one because frames and physics steps do
        // not line up.
        float expected = timing == UpdateTimeType.PhysicsStep ? 0.02f : 1f / 60f;
        int expectedCount = timing == UpdateTimeType.PhysicsStep ? 50 : 60;
        Assert.InRange(probe.UpdateTimes.Count, expectedCount - 1, expectedCount + 1);
        Assert.All(probe.UpdateTimes, t => Approx.Near(expected, t, 1e-5f));
    }

    [Fact]
    public void NothingStepsWhileTheGameFlowIsPaused()
    {
        var rig = new Rig();
        // With the frame timing each unpaused frame advances the transition, so a few frames are
        // enough to see it move.
        using var host = Start(rig, UpdateTimeType.FrameStep);
        host.Step(1);
        rig.Manager.StartTransition(0, null, false);
        rig.Manager.StartTransition(1, null, false);
        var probe = Probe(rig.Bases[1]);
        host.Step(2);
        int steps = probe.TransitionSteps;

        // 30 paused frames are 0.5 s, less than the 1 s transition, so an unchanged count is due
        // to the pause and not to the transition having ended.
        GameFlowManager.SetPause(true);
        host.Step(30);
        Assert.Equal(steps, probe.TransitionSteps);

        GameFlowManager.SetPause(false);
        host.Step(5);
        Assert.True(probe.TransitionSteps > steps);
    }

    [Fact]
    public void TheManagersOwnStartsAreRefusedWithALogInsteadOfThrowing()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);

        // Cameras are meant to be selected through StartTransition. Each of these three direct
        // calls logs one error and selects nothing, and UpdateTransition still answers true, so a
        // caller polling it does not wait for ever.
        rig.Manager.StartNow(rig.Target);
        rig.Manager.StartWithTransition(rig.Target);
        Assert.True(rig.Manager.UpdateTransition(0.02f));

        Assert.Equal(3, host.Errors().Count);
        Assert.Equal(-1, rig.Manager.CurrentCameraIndex);
        Assert.True(rig.Manager.IsTransitionFinished);
    }

    [Fact]
    public void ABaseCameraIsFinishedWhenNoComponentIsInTransition()
    {
        var rig = new Rig();
        using var host = Start(rig);
        // With no components there is nothing to wait for, so the answer is true.
        var empty = new SceneObject("Empty").AddComponent<BaseCamera>();
        Assert.True(empty.IsTransitionFinished());

        // The manager is bypassed here, so the base has to be activated by hand before its
        // components are started.
        rig.Bases[0].SceneObject.SetActive(true);
        rig.Bases[0].StartWithTransition(null);
        Assert.False(rig.Bases[0].IsTransitionFinished());
        rig.Bases[0].DisableComponent();
        Assert.All(rig.Bases[0].CameraComponents, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void DisableComponentsDeactivatesEveryBaseCamera()
    {
        var rig = new Rig();
        using var host = Start(rig);
        host.Step(1);
        rig.Manager.StartTransition(1, null, false);
        // Covers B, which is active at this point, as well as the two that were already off.
        rig.Manager.DisableComponents();
        Assert.All(rig.Bases, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    // ----- speed parameters -----

    [Fact]
    public void ComputeSpeedIsTheQuadraticOfTheDistance()
    {
        using var host = CameraL10nHost.Start();
        var component = new SceneObject("Speed").AddComponent<SpeedParameterComponent>();
        component.Info = new SpeedParameterInfo(2f, 3f, 5f);
        // The terms are given as quadratic, linear, constant: 2 * 2 * 2 + 3 * 2 + 5 = 19. At
        // distance 0 just the constant 5 remains.
        Assert.Equal(19f, component.ComputeSpeed(2f));
        Assert.Equal(5f, component.ComputeSpeed(0f));
    }

    [Theory]
    [InlineData(1.5f, 10f, 20f, 30f)]
    [InlineData(0.5f, 5f, 11f, 17f)]
    [InlineData(-1f, 0f, 2f, 4f)]
    public void LerpSpeedBlendsEachTermWithTheRatioLimitedToOne(float ratio, float quadratic, float linear, float constant)
    {
        // At ratio 0.5 the terms are 0 + 10 * 0.5 = 5, 2 + 18 * 0.5 = 11 and 4 + 26 * 0.5 = 17.
        // The ratio is limited at both ends: 1.5 gives the values of to, and -1 gives those of
        // from.
        var from = new SpeedParameterInfo(0f, 2f, 4f);
        var to = new SpeedParameterInfo(10f, 20f, 30f);
        var result = new SpeedParameterInfo();
        result.LerpSpeed(from, to, ratio);
        Assert.Equal((quadratic, linear, constant), (result.SpeedQuadratic, result.SpeedLinear, result.SpeedConstant));

        var copy = new SpeedParameterInfo();
        copy.CopyFrom(to);
        Assert.Equal((10f, 20f, 30f), (copy.SpeedQuadratic, copy.SpeedLinear, copy.SpeedConstant));
    }
}
