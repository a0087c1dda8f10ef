/*
 * Exercises the Animator component in a hosted scene: parameters, state changes, timing, curves,
 * clip events and the pose callback. A test opens a host, adds an animator with a controller, sets
 * parameters or plays a state, advances the host by whole steps and then reads the state back. One
 * step is 1/60 s at time scale 1, and the expected times follow from that. The host has to be
 * created before the scene objects and is disposed at the end of the test. Most cases share the
 * controller built by Runner, whose defaults keep the animator in Idle.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Media;

public sealed class AnimatorTests
{
    /// <summary>Base layer: Idle (1 s loop), Run (0.5 s loop), Grab (1 s, once, drives "Curve_Grab"), Jump, Land, Hit.</summary>
    private static AnimatorControllerAsset Runner(string name = "Runner")
    {
        var c = new AnimatorControllerAsset(name);
        c.AddBool("Running");
        c.AddFloat("Moving Speed", 0.25f);
        c.AddInteger("Mode", 2);
        c.AddTrigger("Jump");
        c.AddBool("Limp", true);
        c.AddFloat("Curve_Grab");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1f);
        layer.AddState("Run", 0.5f);
        // The curve rises linearly from 0 to 0.95 over the clip, so its value is 0.95 times the
        // normalized time until the clip ends.
        layer.AddState("Grab", 1f, loop: false).AddCurve("Curve_Grab", Curve.Linear(0f, 0f, 1f, 0.95f));
        layer.AddState("Jump", 1f, loop: false);
        layer.AddState("Land", 1f);
        layer.AddState("Hit", 1f);
        // Authored order matters: "Running" wins over "Moving Speed" when both hold.
        layer.AddTransition("Idle", "Run").When("Running", AnimatorConditionMode.If);
        layer.AddTransition("Idle", "Land").When("Moving Speed", AnimatorConditionMode.Greater, 0.5f);
        layer.AddTransition("Idle", "Hit").When("Mode", AnimatorConditionMode.Equals, 3);
        layer.AddAnyStateTransition("Jump").When("Jump", AnimatorConditionMode.If);
        // With no condition, the exit time alone fires this: 0.5 of a 1 s clip is 30 steps after
        // Jump starts. The fade of 0.1 is over 6 steps later.
        layer.AddTransition("Jump", "Land").WithExitTime(0.5f).WithFade(0.1f);
        return c;
    }

    /// <summary>
    /// Without an argument each animator gets a controller of its own. Tests about sharing, such as
    /// the one on warnings per controller, must pass the same asset to both.
    /// </summary>
    private static Animator NewAnimator(AnimatorControllerAsset? controller = null)
    {
        var animator = MediaScene.Add<Animator>("Hero");
        animator.Controller = controller ?? Runner();
        return animator;
    }

    /// <summary>
    /// The state info is asked about one candidate name after another, and the first match is
    /// returned. A state that is not in the list comes back as "?", so a test that adds a new state
    /// name must extend the list or call IsName itself.
    /// </summary>
    private static string StateName(Animator animator)
    {
        var info = animator.GetCurrentStateInfo(0);
        foreach (var name in new[] { "Idle", "Run", "Grab", "Jump", "Land", "Hit", "Walk", "Sneak" })
        {
            if (info.IsName(name))
                return name;
        }
        return "?";
    }

    [Fact]
    public void Parameters_start_at_defaults_and_read_back_as_set()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        Assert.False(a.GetBool("Running"));
        Assert.True(a.GetBool("Limp"));
        Assert.Equal(0.25f, a.GetFloat("Moving Speed"));
        Assert.Equal(2, a.GetInteger("Mode"));
        Assert.False(a.IsTriggerSet("Jump"));

        a.SetBool("Limp", false);
        a.SetFloat("Moving Speed", 0.4f);
        a.SetInteger("Mode", -7);
        // The steps show that updates leave the values alone. The chosen values also satisfy no
        // transition, 0.4 being below the 0.5 threshold.
        host.Step(3);
        Assert.False(a.GetBool("Limp"));
        Assert.Equal(0.4f, a.GetFloat("Moving Speed"));
        Assert.Equal(-7, a.GetInteger("Mode"));
        Assert.True(a.HasParameter("Limp"));
        Assert.False(a.HasParameter("Nope"));
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void An_unknown_or_mistyped_name_does_nothing_and_warns_once_per_controller_and_name()
    {
        using var host = MediaScene.Host();
        var controller = Runner();
        var a = NewAnimator(controller);
        var b = NewAnimator(controller);
        a.SetFloat("Nope", 3f);
        a.SetBool("Nope", true);
        b.GetInteger("Nope");
        Assert.Equal(0f, a.GetFloat("Nope"));
        // Four calls used the name, through two animators and through getters as well as setters,
        // yet they share one controller and so produce one warning. The failed read returns 0.
        Assert.Single(host.Log.Warnings, w => w.Text.Contains("'Nope'"));

        // "Running" exists but is a bool, so writing a float to it is treated like an unknown
        // name: the value stays false, and the repeated call adds no second warning.
        a.SetFloat("Running", 1f);
        a.SetFloat("Running", 1f);
        Assert.False(a.GetBool("Running"));
        Assert.Single(host.Log.Warnings, w => w.Text.Contains("'Running'"));

        // Another controller warns again for the same name.
        var c = NewAnimator(Runner("Other"));
        c.SetTrigger("Nope");
        // One warning comes from the first controller and one from "Other".
        Assert.Equal(2, host.Log.Warnings.Count(w => w.Text.Contains("'Nope'")));
    }

    /// <summary>
    /// The unsigned 32-bit hash is returned as a signed int, so values with the top bit set are
    /// negative: "a" hashes to 3826002220, and subtracting 2^32 gives -468965076. The accented
    /// letter takes two bytes in UTF-8, so hashing chars instead of bytes would give another
    /// result.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("é", 513665217)]
    [InlineData("Base.Run", -1881962941)]
    public void StringToHash_is_32_bit_FNV_1a_of_UTF_8(string text, int expected) =>
        Assert.Equal(expected, Animator.StringToHash(text));

    [Fact]
    public void State_info_names_the_state_by_short_name_and_layer_path()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.Play("Run");
        var info = a.GetCurrentStateInfo(0);
        // The full path is the layer name, a dot and the state name. IsName accepts this form as
        // well as the short one.
        Assert.Equal(Animator.StringToHash("Base.Run"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Run"), info.ShortNameHash);
        Assert.True(info.IsName("Run"));
        Assert.True(info.IsName("Base.Run"));
        Assert.False(info.IsName("Idle"));
        Assert.Equal(0.5f, info.Length);
    }

    [Fact]
    public void Normalized_time_grows_with_scaled_time_and_passes_1_on_loops()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.Play("Run");
        host.Step(15);
        // Run lasts 0.5 s, so 15 steps (0.25 s) are half a loop. The next 30 steps add a whole
        // loop, giving 1.5: the value is not wrapped, and the remainder by 1 gives the position
        // within the loop.
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        host.Step(30);
        Assert.Equal(1.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime % 1f, 3);

        // At double speed 15 steps cover 0.5 s of the clip, one full loop, and take 1.5 to 2.5.
        a.Speed = 2f;
        host.Step(15);
        Assert.Equal(2.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    /// <summary>
    /// Idle lasts 1 s, so the first 15 steps always give 0.25. The next 30 steps add 0.5 times the
    /// time scale in Normal mode, and the full 0.5 in UnscaledTime even when the scale is 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0.25f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 0.5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.75f)]
    public void Time_scale_drives_normal_animators_only(AnimatorUpdateMode mode, float timeScale, float expected)
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.UpdateMode = mode;
        host.Step(15);
        EngineTime.TimeScale = timeScale;
        host.Step(30);
        Assert.Equal(expected, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Nothing_changes_at_time_scale_0_even_with_a_pending_trigger()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        host.Step(6);
        EngineTime.TimeScale = 0f;
        host.Step(1);
        // Read after one step at scale 0, so the exact comparison below covers only the 20 steps
        // that follow with the trigger set.
        float frozen = a.GetCurrentStateInfo(0).NormalizedTime;
        a.SetTrigger("Jump");
        host.Step(20);
        Assert.Equal("Idle", StateName(a));
        Assert.Equal(frozen, a.GetCurrentStateInfo(0).NormalizedTime);
        // The trigger was kept while time stood still and takes effect once time runs again.
        EngineTime.TimeScale = 1f;
        host.Step(2);
        Assert.Equal("Jump", StateName(a));
    }

    [Fact]
    public void A_clip_curve_overwrites_its_float_parameter_each_update()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.Play("Grab");
        host.Step(1);
        // The state was entered before the step, so a single step has already moved the curve to
        // 1/60 of its range.
        Assert.Equal(0.95f / 60f, a.GetFloat("Curve_Grab"), 4);
        host.Step(29);
        Assert.Equal(0.475f, a.GetFloat("Curve_Grab"), 3);
        // A value set by hand lasts only until the next update, which writes the curve's value for
        // step 31 over it.
        a.SetFloat("Curve_Grab", 7f);
        host.Step(1);
        Assert.Equal(0.95f * 31f / 60f, a.GetFloat("Curve_Grab"), 3);
        // By now 91 steps have passed in a clip of 60. Grab does not loop, so the curve holds its
        // end value instead of starting again from 0.
        host.Step(60);
        Assert.Equal(0.95f, a.GetFloat("Curve_Grab"), 4);
    }

    /// <summary>
    /// The row with two names satisfies both conditions, and Run wins because its transition was
    /// added first. The empty row sets nothing and checks that Idle is kept.
    /// </summary>
    [Theory]
    [InlineData("Running", "Run")]
    [InlineData("Moving Speed", "Land")]
    [InlineData("Mode", "Hit")]
    [InlineData("Jump", "Jump")]
    [InlineData("Running+Moving Speed", "Run")]
    [InlineData("", "Idle")]
    public void The_first_satisfied_transition_in_authored_order_switches_at_once(string set, string expected)
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        // Gives Idle some time first, so that after one more step a kept state (3/60) can be told
        // from a fresh one (0).
        host.Step(2);
        foreach (var name in set.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (name)
            {
                case "Running": a.SetBool(name, true); break;
                case "Moving Speed": a.SetFloat(name, 0.75f); break;
                case "Mode": a.SetInteger(name, 3); break;
                case "Jump": a.SetTrigger(name); break;
            }
        }
        host.Step(1);
        Assert.Equal(expected, StateName(a));
        // A switch starts the new state at 0; staying in Idle keeps its time.
        Assert.Equal(expected == "Idle" ? 3f / 60f : 0f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_trigger_is_consumed_when_it_fires_a_transition_and_stays_set_otherwise()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.SetTrigger("Jump");
        host.Step(1);
        Assert.Equal("Jump", StateName(a));
        Assert.False(a.IsTriggerSet("Jump"));

        // Set again while Jump is already playing. The 3 steps stay well short of the exit time at
        // 30, so Jump cannot have been left for another reason.
        a.SetTrigger("Jump");
        host.Step(3);
        // The any-state transition does not restart the state it leads to, so the trigger waits.
        Assert.Equal("Jump", StateName(a));
        Assert.True(a.IsTriggerSet("Jump"));
        a.ResetTrigger("Jump");
        Assert.False(a.IsTriggerSet("Jump"));
    }

    [Fact]
    public void An_exit_time_transition_fires_when_the_normalized_time_reaches_it_and_only_the_pose_fades()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        var weights = new List<float>();
        // Collects the weight of each pose call, so the fade can be checked after it has finished.
        a.PoseFunction = (Animator _, in AnimatorPose pose) => weights.Add(pose.Weight);
        a.SetTrigger("Jump");
        host.Step(1);
        // The step before entered Jump at time 0. After 29 more the time is 29/60, just under the
        // exit time of 0.5, and the next step reaches it.
        host.Step(29);
        Assert.Equal("Jump", StateName(a));
        host.Step(1);
        Assert.Equal("Land", StateName(a));
        // The current state is already Land while the fade is still running: the switch is
        // immediate, and only the pose weight moves gradually up to 1.
        Assert.True(a.IsInTransition(0));
        host.Step(6);
        Assert.False(a.IsInTransition(0));
        Assert.Contains(weights, w => w > 0f && w < 1f);
        Assert.Equal(1f, weights[^1]);
    }

    [Fact]
    public void Setting_a_controller_resets_layers_and_parameters_to_its_defaults()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.SetFloat("Moving Speed", 9f);
        a.Play("Run");
        host.Step(10);

        var sneak = new AnimatorControllerAsset("Sneaker");
        // The same parameter name with another default shows that the value 9 is replaced and not
        // carried over by name.
        sneak.AddFloat("Moving Speed", 0.1f);
        var layer = sneak.AddLayer("Base");
        layer.AddState("Walk", 1f);
        layer.AddState("Sneak", 1f);
        // Overrides the usual start in the first state added, which would be Walk.
        layer.DefaultState = "Sneak";
        // The checks follow without a step in between, so the assignment itself has to do the
        // whole reset.
        a.Controller = sneak;
        Assert.Equal(0.1f, a.GetFloat("Moving Speed"));
        Assert.Equal("Sneak", StateName(a));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(a.HasParameter("Running"));

        a.Controller = Runner();
        Assert.Equal(0.25f, a.GetFloat("Moving Speed"));
        Assert.Equal("Idle", StateName(a));
    }

    [Fact]
    public void Rewind_plays_on_as_a_fresh_animator_of_the_same_controller_without_allocating()
    {
        using var host = MediaScene.Host();
        var controller = Runner();
        var used = NewAnimator(controller);
        used.SetBool("Limp", false);
        used.SetFloat("Moving Speed", 9f);
        used.SetInteger("Mode", 3);
        used.SetTrigger("Jump");
        // Long enough for Jump to start, reach its exit time after 30 steps and finish fading into
        // Land. Rewind therefore has changed parameters and a changed state to undo.
        host.Step(40);
        Assert.Equal("Land", StateName(used));

        used.Rewind();
        // Created only now, so that both animators start from time 0 together and can be compared
        // exactly after the same steps.
        var fresh = NewAnimator(controller);
        Assert.Equal("Idle", StateName(used));
        Assert.Equal(0f, used.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(used.IsInTransition(0));
        Assert.True(used.GetBool("Limp"));
        Assert.Equal(0.25f, used.GetFloat("Moving Speed"));
        Assert.Equal(2, used.GetInteger("Mode"));
        Assert.False(used.IsTriggerSet("Jump"));

        used.SetBool("Running", true);
        fresh.SetBool("Running", true);
        host.Step(7);
        Assert.Equal(StateName(fresh), StateName(used));
        Assert.Equal(fresh.GetCurrentStateInfo(0).NormalizedTime, used.GetCurrentStateInfo(0).NormalizedTime);
        // The probe must report 0 bytes for Rewind, so resetting has to reuse the existing layer
        // and parameter storage.
        Assert.Equal(0, AllocationProbe.SteadyBytes(used.Rewind));
    }

    [Fact]
    public void Deactivation_keeps_state_and_parameters()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        a.Play("Run");
        a.SetInteger("Mode", 5);
        host.Step(12);
        float before = a.GetCurrentStateInfo(0).NormalizedTime;
        // Time stands still while the object is inactive. The state is read right after
        // reactivation, before any step, so the value must match exactly; a restart would show
        // Idle at 0.
        a.SceneObject.SetActive(false);
        host.Step(20);
        a.SceneObject.SetActive(true);
        Assert.Equal("Run", StateName(a));
        Assert.Equal(before, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(5, a.GetInteger("Mode"));
    }

    [Fact]
    public void Events_fire_once_per_crossing_and_at_each_loop_start()
    {
        using var host = MediaScene.Host();
        var c = new AnimatorControllerAsset("Walker");
        c.AddLayer("Base").AddState("Walk", 1f).AddEvent(0f, "OnStart").AddEvent(0.5f, "OnHalf", "L").AddEvent(1f, "OnStep");
        var receiver = MediaScene.Add<EventReceiver>("Hero");
        // The animator goes on the same scene object as the receiver, because clip events are
        // delivered to components there.
        var a = receiver.SceneObject.AddComponent<Animator>();
        a.Controller = c;
        host.Step(140);
        // The number after @ is the step at which the event arrived. At step 60 the event at the
        // clip's end fires first, then the one at the start of the next loop. The run stops at
        // step 140, short of the next OnHalf at 150.
        Assert.Equal(
            ["OnStart@1", "OnHalf(L)@30", "OnStep@60", "OnStart@60", "OnHalf(L)@90", "OnStep@120", "OnStart@120"],
            receiver.Received);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void An_event_without_a_receiver_reports_it_and_one_that_switches_state_stops_the_rest()
    {
        using var host = MediaScene.Host();
        var c = new AnimatorControllerAsset("Stepper");
        var layer = c.AddLayer("Base");
        // Both events sit at 0.1 s and fire in the order added, so OnFoot arrives before OnStep at
        // step 6.
        layer.AddState("Walk", 1f).AddEvent(0.1f, "OnFoot").AddEvent(0.1f, "OnStep");
        layer.AddState("Rest", 1f).AddEvent(0.2f, "Missing");
        var receiver = MediaScene.Add<EventReceiver>("Hero");
        var a = receiver.SceneObject.AddComponent<Animator>();
        a.Controller = c;
        // Switches state from inside an event callback, while the animator is still delivering
        // Walk's events.
        receiver.OnStepDo = () => a.Play("Rest");
        // Rest begins at step 6 and reaches its event at 0.2 s about 12 steps later, so 20 steps
        // are enough for it to fire.
        host.Step(20);
        Assert.Equal(["OnFoot@6"], receiver.Received);
        Assert.Equal("Rest", a.GetCurrentStateInfo(0).IsName("Rest") ? "Rest" : "?");
        // A missing receiver is logged as an error, and the animator goes on playing.
        Assert.Contains(host.Log.Errors, e => e.Text == "SendMessage Missing has no receiver!");
    }

    [Fact]
    public void A_pose_function_writes_the_model_pose_in_the_animation_phase()
    {
        using var host = MediaScene.Host();
        var a = NewAnimator();
        var arm = new SceneObject("Arm").Transform;
        arm.SetParent(a.Transform);
        // The callback looks up the child by name and writes its local position directly. The
        // remainder keeps X between 0 and 1 on later loops; after 30 steps of the 1 s Idle it is
        // 0.5.
        a.PoseFunction = (Animator animator, in AnimatorPose pose) =>
            animator.Transform.Find("Arm")!.LocalPosition = new Vector3(pose.State.NormalizedTime % 1f, 0f, 0f);
        host.Step(30);
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
    }
}
