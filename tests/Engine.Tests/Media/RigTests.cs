/*
 * Checks how a Rig poses bones from RigClips: sampled directly, driven by an Animator's states, or
 * played through LegacyAnimation. Model builds a small hierarchy whose arm rests at a non-zero
 * pose, so that a result which ignores the rest pose fails. For the animator tests, clips are
 * bound to state names, the controller is assigned, and host steps then advance the states and
 * pose the arm. AssertPose and ArmAngle read the arm back relative to its rest rotation, so both
 * must agree with the rest pose set in Model.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Media;

public sealed class RigTests
{
    /// <summary>
    /// The path starts below the model root and must match the object names given in Model.
    /// </summary>
    private const string Arm = "Body/Arm";

    /// <summary>A model root with a body and an arm under it, rested at a pose of its own, and a rig.</summary>
    private static (Rig Rig, Transform Arm) Model()
    {
        var root = new SceneObject("Model");
        var body = new SceneObject("Body").Transform;
        body.SetParent(root.Transform, false);
        var arm = new SceneObject("Arm").Transform;
        arm.SetParent(body, false);
        arm.LocalPosition = new Vector3(0.3f, 1f, 0f);
        arm.LocalRotation = Quaternion.Euler(0f, 0f, 10f);
        return (root.AddComponent<Rig>(), arm);
    }

    /// <summary>A one-second swing: 0, 90, 0, -90, 0 degrees about X, and a lift of 0.2 at the middle.</summary>
    private static RigClip Swing(bool loop = true) => new RigClip("Swing", 1f, loop)
        .Add(Arm, RigChannel.RotationX, 0f, 90f, 0f, -90f, 0f)
        .Add(Arm, RigChannel.PositionY, 0f, 0.2f, 0f);

    /// <summary>
    /// Keyed values apply on top of the rest pose: the rotation is multiplied after the rest
    /// rotation, and the lift is added to the rest height of 1. X has no key and must stay at 0.3.
    /// </summary>
    private static void AssertPose(Transform arm, float angle, float lift)
    {
        var expected = Quaternion.Euler(0f, 0f, 10f) * Quaternion.Euler(angle, 0f, 0f);
        // The angle between the quaternions is compared because one rotation can be written as
        // different Euler angles.
        Assert.True(Quaternion.Angle(expected, arm.LocalRotation) < 0.05f,
            $"Expected {angle} degrees, got {arm.LocalRotation.EulerAngles} ({Quaternion.Angle(expected, arm.LocalRotation)} off)");
        Assert.Equal(0.3f, arm.LocalPosition.X, 4);
        Assert.Equal(1f + lift, arm.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Columns are loop, time, angle and lift. Keys are spread evenly over the clip, so five angle
    /// keys lie 0.25 s apart and three lift keys 0.5 s apart, which puts the lift at 0.1 at 0.25 s.
    /// When looping, 1.25 wraps to 0.25 and -0.25 to 0.75; without looping, 1.25 holds the last
    /// keys.
    /// </summary>
    public static TheoryData<bool, float, float, float> SampledPoses => new()
    {
        { true, 0f, 0f, 0f },
        { true, 0.25f, 90f, 0.1f },
        { true, 0.5f, 0f, 0.2f },
        { true, 0.75f, -90f, 0.1f },
        { true, 1.25f, 90f, 0.1f },
        { true, -0.25f, -90f, 0.1f },
        { false, 1.25f, 0f, 0f },
        { false, 0.5f, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(SampledPoses))]
    public void A_clip_sampled_at_a_time_gives_its_keyed_pose_over_the_rest_pose(bool loop, float time, float angle, float lift)
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        rig.Sample(Swing(loop), time);
        AssertPose(arm, angle, lift);
    }

    [Fact]
    public void Bones_a_clip_does_not_name_keep_their_pose_and_a_missing_bone_warns_once()
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        var body = arm.Parent!;
        // The body is moved by hand to show that neither clip resets a bone it has no keys for.
        // The arm is checked in local values, so this does not disturb it.
        body.LocalPosition = new Vector3(5f, 0f, 0f);
        rig.Sample(new RigClip("Lost", 1f).Add("Body/Leg", RigChannel.RotationX, 40f), 0.5f);
        rig.Sample(Swing(), 0.25f);
        Assert.Equal(new Vector3(5f, 0f, 0f), body.LocalPosition);
        AssertPose(arm, 90f, 0.1f);
        Assert.Single(host.Log.Entries, e => e.Text.Contains("no bone 'Body/Leg'", StringComparison.Ordinal));
    }

    /// <summary>States A and B (1 s loops); A to B when "Go" is set, fading over 0.5 s.</summary>
    private static AnimatorControllerAsset Controller(string name = "Puppet")
    {
        var c = new AnimatorControllerAsset(name);
        c.AddBool("Go");
        c.AddFloat("Moving Speed");
        c.AddFloat("Limp");
        var layer = c.AddLayer("Base");
        // A is the state that runs when the controller is assigned; the tests bind to it without
        // calling Play.
        layer.AddState("A", 1f);
        layer.AddState("B", 1f);
        layer.AddTransition("A", "B").When("Go", AnimatorConditionMode.If).WithFade(0.5f);
        return c;
    }

    /// <summary>
    /// A single key gives the same pose at all times, so a blended result depends on the weights
    /// alone and not on clip time.
    /// </summary>
    private static RigClip Hold(string name, float angle) => new RigClip(name, 1f).Add(Arm, RigChannel.RotationX, angle);

    /// <summary>
    /// Quaternion.Angle has no sign, so it is taken from the Euler X angle, which reads about 340
    /// for a turn of -20 degrees.
    /// </summary>
    private static float ArmAngle(Transform arm) =>
        Quaternion.Angle(Quaternion.Euler(0f, 0f, 10f), arm.LocalRotation) * (arm.LocalRotation.EulerAngles.X > 180f ? -1f : 1f);

    [Fact]
    public void A_state_change_blends_from_the_old_clip_to_the_new_by_the_fade_weight()
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        rig.Bind("A", Hold("A", 0f));
        rig.Bind("B", Hold("B", 60f));
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        host.Step(2);
        Assert.Equal(0f, ArmAngle(arm), 1);

        animator.SetBool("Go", true);
        host.Step(1);
        Assert.True(animator.IsInTransition(0));
        var angles = new List<float>();
        // The fade lasts 30 frames. The loop stops one short of that, so each recorded angle lies
        // within the fade, from 2 degrees at n = 1 to 58 at n = 29.
        for (int i = 0; i < 29; i++)
        {
            host.Step(1);
            angles.Add(ArmAngle(arm));
        }
        // The switch frame posed weight 0; n frames later the weight is n / 30 and the pose follows it.
        for (int i = 0; i < angles.Count; i++)
            Assert.Equal(60f * (i + 1) / 30f, angles[i], 1);
        // Two more frames pass the end of the fade, after which B alone poses the arm.
        host.Step(2);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(60f, ArmAngle(arm), 1);
    }

    /// <summary>
    /// Columns are speed, frames and angle. Clip time is frames / 60 * speed / 4: speed 2 for 30
    /// frames gives 0.25 s, the 90 degree key, and for 15 frames 0.125 s, midway between two keys.
    /// Speed 8 for 15 frames reaches 0.5 s, where the key is 0, and speed 0 stays at the first key.
    /// </summary>
    public static TheoryData<float, int, float> PacedPoses => new()
    {
        // The swing bound paced by "Moving Speed" with reference 4: speed 4 plays it at its own pace.
        { 4f, 15, 90f },
        { 2f, 30, 90f },
        // Between keys the curve is smooth: a quarter of the way to the 90 degree key, 56.25.
        { 2f, 15, 56.25f },
        { 8f, 15, 0f },
        { 0f, 30, 0f },
    };

    [Theory]
    [MemberData(nameof(PacedPoses))]
    public void A_paced_clip_runs_at_the_parameter_over_its_reference(float speed, int frames, float angle)
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        rig.Bind("A", new RigClip("Swing", 1f).Add(Arm, RigChannel.RotationX, 0f, 90f, 0f, -90f, 0f)).PacedBy("Moving Speed", 4f);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        animator.SetFloat("Moving Speed", speed);
        host.Step(frames);
        Assert.Equal(angle, ArmAngle(arm), 0);
    }

    /// <summary>
    /// The angle is 20 + (60 - 20) * limp, so 0.5 gives 40. A parameter above 1 is clamped, and 3
    /// gives the same 60 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(0.5f, 40f)]
    [InlineData(1f, 60f)]
    [InlineData(3f, 60f)]
    public void A_blend_parameter_mixes_its_clip_over_the_state_clip(float limp, float angle)
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        rig.Bind("A", Hold("Walk", 20f)).BlendedWith("Limp", Hold("Limp", 60f));
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        animator.SetFloat("Limp", limp);
        host.Step(3);
        Assert.Equal(angle, ArmAngle(arm), 1);
    }

    [Fact]
    public void A_binding_for_one_controller_wins_over_the_general_one_and_unbound_states_take_the_fallback()
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        rig.Bind("A", Hold("General", 10f));
        // Bound after the general clip for the same state, yet it applies only to a controller
        // named Special, so the first check under the name Puppet still finds 10 degrees.
        rig.Bind("A", Hold("Own", 30f), controller: "Special");
        rig.BindFallback(Hold("Fallback", -20f));
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        host.Step(2);
        Assert.Equal(10f, ArmAngle(arm), 1);
        // No clip is bound to B, so the fallback poses the arm.
        animator.Play("B");
        host.Step(2);
        Assert.Equal(-20f, ArmAngle(arm), 1);
        // The new controller begins in A again, and its name now selects the specific binding.
        animator.Controller = Controller("Special");
        host.Step(2);
        Assert.Equal(30f, ArmAngle(arm), 1);
    }

    [Fact]
    public void A_legacy_clip_can_play_a_rig_clip_on_the_rig()
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        var legacy = rig.SceneObject.AddComponent<LegacyAnimation>();
        // LegacyPose turns the rig clip into the pose callback an AnimationClip takes, so no
        // Animator is needed. After 15 frames the time is 0.25 s, the swing's 90 degree key with a
        // lift of 0.1.
        legacy.AddClip(new AnimationClip("Run", 1f, rig.LegacyPose(Swing())) { WrapMode = WrapMode.Loop });
        legacy.Play("Run");
        host.Step(15);
        AssertPose(arm, 90f, 0.1f);
    }

    [Fact]
    public void Steady_rig_poses_allocate_nothing()
    {
        using var host = MediaScene.Host();
        var (rig, arm) = Model();
        rig.Bind("A", Swing()).PacedBy("Moving Speed", 4f).BlendedWith("Limp", Hold("Limp", 30f));
        rig.Bind("B", Hold("B", 60f));
        var animator = rig.SceneObject.AddComponent<Animator>();
        var controller = Controller();
        // The way back to A keeps the states cycling while measuring, so fades in both directions
        // are covered as well as pacing and blending.
        controller.Layers[0].AddTransition("B", "A").When("Go", AnimatorConditionMode.IfNot).WithFade(0.2f);
        animator.Controller = controller;
        animator.SetFloat("Moving Speed", 3f);
        animator.SetFloat("Limp", 0.3f);
        host.Step(30);
        var animation = host.Animation();
        int frame = 0;
        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++, frame++)
            {
                // Go flips every 20 frames, sooner than the 30 frames of the fade to B, so
                // transitions take up much of the measured time.
                animator.SetBool("Go", frame % 40 < 20);
                animation.AnimationAdvance(MediaScene.Frame);
            }
        });
        Assert.Equal(0, allocated);
        // An arm away from its rest rotation shows that the rig was really posing it during the
        // measurement.
        Assert.NotEqual(Quaternion.Euler(0f, 0f, 10f), arm.LocalRotation);
    }
}
