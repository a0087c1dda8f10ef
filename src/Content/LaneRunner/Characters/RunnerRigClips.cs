using Zeph.Engine.Animation;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The player characters' clips on the shared rig and the rig that plays them for the states of the six
/// controllers: a run paced by "Moving Speed" (with a limp blended in by "Limp"), a tuck for jumps, a crouch for
/// slides, stumbles for hits, a fall, cheering, the menu idles and breaks, the chase ride and brake, the stealth
/// sneak, crawl, grab and climb. Angles are degrees over each bone's rest pose; legs and arms swing forward with a
/// negative X angle.
/// </summary>
public static class RunnerRigClips
{
    public const string Hips = "Root/Hips";
    public const string Spine = Hips + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Head = Chest + "/Neck/Head";
    public const string ShoulderL = Chest + "/Shoulder_L";
    public const string ShoulderR = Chest + "/Shoulder_R";
    public const string ArmL = ShoulderL + "/Arm_L";
    public const string ArmR = ShoulderR + "/Arm_R";
    public const string LegL = Hips + "/Leg_L";
    public const string LegR = Hips + "/Leg_R";
    public const string FootL = LegL + "/Foot_L";
    public const string FootR = LegR + "/Foot_R";

    /// <summary>Speed ("Moving Speed", metres per second) at which the run cycle plays at its own pace.</summary>
    public const float RunPaceSpeed = 8f;

    /// <summary>Stride of the run: one left and one right step.</summary>
    public const float RunLength = 0.7f;

    private const RigChannel RX = RigChannel.RotationX;
    private const RigChannel RY = RigChannel.RotationY;
    private const RigChannel RZ = RigChannel.RotationZ;
    private const RigChannel PY = RigChannel.PositionY;

    /// <summary>Adds the rig with every clip bound to the model root (beside its animator).</summary>
    public static Rig AddRig(Zeph.Engine.Core.SceneObject model)
    {
        var rig = model.AddComponent<Rig>();
        var idle = Idle();
        var run = Run();
        var jump = Jump();
        var slide = Slide();
        var stumble = Stumble();
        var fall = Fall();
        var win = Win();

        rig.BindFallback(idle);
        rig.Bind("Idle", idle);
        rig.Bind("Run", run).PacedBy("Moving Speed", RunPaceSpeed, 2f).BlendedWith("Limp", Limp());
        rig.Bind("Jump", jump);
        rig.Bind("Slide", slide);
        rig.Bind("LaneLeft", Lean("LaneLeft", 1f));
        rig.Bind("LaneRight", Lean("LaneRight", -1f));
        rig.Bind("HitUrchin", stumble);
        rig.Bind("Hit", stumble);
        rig.Bind("Hurt", Hurt());
        rig.Bind("Fail", fall);
        rig.Bind("Win", win);

        rig.Bind("Break1", Wave());
        rig.Bind("Break2", Stretch());
        rig.Bind("Break3", LookAround());
        rig.Bind("Pose", Slump(), AnimatorControllerSelector.AnimatorType.LoseIdle.ToString());
        rig.Bind("Pose", Cheer(), AnimatorControllerSelector.AnimatorType.VictoryIdle.ToString());

        rig.Bind("Ride", Ride());
        rig.Bind("Brake", Brake());
        rig.Bind("Restart", idle);

        rig.Bind("Sneak", Sneak()).PacedBy("Moving Speed", 3f, 2f);
        rig.Bind("Sprint", run).PacedBy("Moving Speed", 6f, 2f);
        rig.Bind("Crawl", Crawl()).PacedBy("Moving Speed", 1.5f, 2f);
        rig.Bind("Grabbed", Grabbed());
        rig.Bind("Climb", Climb());
        return rig;
    }

    public static RigClip Idle() => new RigClip("Idle", 2f)
        .Add(Chest, RX, 0f, 3f, 0f)
        .Add(Head, RY, 0f, 4f, 0f)
        .Add(ShoulderL, RZ, -4f, -7f, -4f)
        .Add(ShoulderR, RZ, 4f, 7f, 4f)
        .Add(Hips, PY, 0f, -0.015f, 0f);

    /// <summary>One stride: the left leg forward at 0, back at half the length.</summary>
    public static RigClip Run() => new RigClip("Run", RunLength)
        .Add(LegL, RX, -40f, 0f, 40f, 0f, -40f)
        .Add(LegR, RX, 40f, 0f, -40f, 0f, 40f)
        .Add(FootL, RX, -10f, 0f, 35f, 0f, -10f)
        .Add(FootR, RX, 35f, 0f, -10f, 0f, 35f)
        .Add(ShoulderL, RX, 35f, 0f, -35f, 0f, 35f)
        .Add(ShoulderR, RX, -35f, 0f, 35f, 0f, -35f)
        .Add(ArmL, RX, -45f, -45f, -45f)
        .Add(ArmR, RX, -45f, -45f, -45f)
        .Add(Hips, PY, -0.03f, 0.04f, -0.03f, 0.04f, -0.03f)
        .Add(Spine, RX, 12f, 12f, 12f)
        .Add(Chest, RY, -8f, 0f, 8f, 0f, -8f)
        .Add(Head, RX, -8f, -8f, -8f);

    /// <summary>The run with a stiff right leg, a dipping hip and a bent back.</summary>
    public static RigClip Limp() => new RigClip("Limp", RunLength)
        .Add(LegL, RX, -25f, 0f, 20f, 0f, -25f)
        .Add(LegR, RX, 10f, 5f, -5f, 5f, 10f)
        .Add(ShoulderL, RX, 15f, 0f, -15f, 0f, 15f)
        .Add(ShoulderR, RX, -25f, -20f, -25f)
        .Add(ArmL, RX, -30f, -30f, -30f)
        .Add(ArmR, RX, -70f, -70f, -70f)
        .Add(Hips, RZ, 6f, 0f, -3f, 0f, 6f)
        .Add(Hips, PY, -0.08f, 0f, -0.02f, 0f, -0.08f)
        .Add(Spine, RX, 22f, 22f, 22f)
        .Add(Head, RX, -12f, -12f, -12f);

    /// <summary>Knees to the chest and arms up, then reaching down for the landing.</summary>
    public static RigClip Jump() => new RigClip("Jump", 0.5f, loop: false)
        .Add(LegL, RX, 0f, -75f, -70f, -20f)
        .Add(LegR, RX, 0f, -60f, -60f, -10f)
        .Add(FootL, RX, 0f, 45f, 40f, 5f)
        .Add(FootR, RX, 0f, 45f, 40f, 5f)
        .Add(Hips, PY, 0f, 0.2f, 0.2f, 0f)
        .Add(Spine, RX, 0f, 22f, 20f, 5f)
        .Add(ShoulderL, RX, 0f, -120f, -100f, -30f)
        .Add(ShoulderR, RX, 0f, -120f, -100f, -30f);

    /// <summary>Down low, leaning back, legs forward and arms out for balance.</summary>
    public static RigClip Slide() => new RigClip("Slide", 0.8f, loop: false)
        .Add(Hips, PY, 0f, -0.55f, -0.55f, -0.55f, -0.2f)
        .Add(Spine, RX, 0f, -35f, -35f, -35f, -10f)
        .Add(Head, RX, 0f, 25f, 25f, 25f, 5f)
        .Add(LegL, RX, 0f, -80f, -80f, -80f, -20f)
        .Add(LegR, RX, 0f, -55f, -55f, -55f, -15f)
        .Add(ShoulderL, RZ, 0f, -60f, -60f, -60f, -10f)
        .Add(ShoulderR, RZ, 0f, 60f, 60f, 60f, 10f)
        .Add(ShoulderL, RX, 0f, -40f, -40f, -40f, 0f)
        .Add(ShoulderR, RX, 0f, -40f, -40f, -40f, 0f);

    /// <summary>Half a stride leaning into a lane change; <paramref name="side"/> 1 leans left, -1 right.</summary>
    public static RigClip Lean(string name, float side) => new RigClip(name, 0.25f, loop: false)
        .Add(Hips, RZ, 0f, 14f * side, 4f * side)
        .Add(Spine, RZ, 0f, 6f * side, 0f)
        .Add(Spine, RX, 12f, 12f, 12f)
        .Add(LegL, RX, -30f, 10f, 30f)
        .Add(LegR, RX, 30f, -10f, -30f)
        .Add(ShoulderL, RZ, 0f, -25f * side, 0f)
        .Add(ShoulderR, RZ, 0f, -25f * side, 0f);

    /// <summary>Thrown forward, arms flailing, a foot catching.</summary>
    public static RigClip Stumble() => new RigClip("Stumble", 0.4f, loop: false)
        .Add(Spine, RX, 0f, 38f, 25f, 10f)
        .Add(Head, RX, 0f, 20f, 10f, 0f)
        .Add(ShoulderL, RZ, 0f, -75f, -50f, -10f)
        .Add(ShoulderR, RZ, 0f, 75f, 50f, 10f)
        .Add(ShoulderL, RX, 0f, -60f, -30f, 0f)
        .Add(ShoulderR, RX, 0f, -20f, -50f, 0f)
        .Add(LegL, RX, 0f, -35f, 15f, 0f)
        .Add(LegR, RX, 0f, 25f, -10f, 0f)
        .Add(Hips, PY, 0f, -0.12f, -0.06f, 0f);

    /// <summary>A longer stumble: doubled over, a hobbling step, then upright.</summary>
    public static RigClip Hurt() => new RigClip("Hurt", 1f, loop: false)
        .Add(Spine, RX, 0f, 42f, 32f, 15f, 5f)
        .Add(Head, RX, 0f, 15f, 10f, 0f, 0f)
        .Add(Hips, PY, 0f, -0.16f, -0.1f, -0.05f, 0f)
        .Add(LegL, RX, 0f, 20f, -30f, 10f, 0f)
        .Add(LegR, RX, 0f, -40f, 20f, -10f, 0f)
        .Add(ShoulderL, RZ, 0f, -50f, -30f, -10f, 0f)
        .Add(ShoulderR, RZ, 0f, 50f, 30f, 10f, 0f)
        .Add(ShoulderR, RX, 0f, -50f, -40f, -10f, 0f);

    /// <summary>Falls over backwards and lies on the boards, arms flung over the head.</summary>
    public static RigClip Fall() => new RigClip("Fall", 1f, loop: false)
        .Add(Hips, RX, 0f, -30f, -70f, -85f, -85f)
        .Add(Hips, PY, 0f, -0.2f, -0.5f, -0.68f, -0.7f)
        .Add(Head, RX, 0f, 20f, 10f, -5f, -5f)
        .Add(ShoulderL, RX, 0f, -90f, -150f, -170f, -170f)
        .Add(ShoulderR, RX, 0f, -70f, -140f, -165f, -165f)
        .Add(LegL, RX, 0f, -30f, -20f, 0f, 0f)
        .Add(LegR, RX, 0f, -10f, -30f, -5f, -5f);

    /// <summary>Bouncing with both arms up.</summary>
    public static RigClip Win() => new RigClip("Win", 1f)
        .Add(ShoulderL, RX, -160f, -165f, -160f)
        .Add(ShoulderR, RX, -160f, -165f, -160f)
        .Add(ShoulderL, RZ, -20f, -35f, -20f)
        .Add(ShoulderR, RZ, 20f, 35f, 20f)
        .Add(Hips, PY, 0f, 0.12f, 0f)
        .Add(LegL, RX, 0f, -15f, 0f)
        .Add(LegR, RX, 0f, -15f, 0f)
        .Add(Spine, RX, -5f, -8f, -5f);

    public static RigClip Wave() => new RigClip("Wave", 1.5f, loop: false)
        .Add(ShoulderR, RZ, 0f, 150f, 150f, 150f, 150f, 0f)
        .Add(ArmR, RZ, 0f, 25f, -25f, 25f, -25f, 0f)
        .Add(Head, RZ, 0f, -8f, -8f, -8f, -8f, 0f);

    public static RigClip Stretch() => new RigClip("Stretch", 1.5f, loop: false)
        .Add(ShoulderL, RX, 0f, -170f, -170f, 0f)
        .Add(ShoulderR, RX, 0f, -170f, -170f, 0f)
        .Add(Spine, RX, 0f, -12f, -12f, 0f)
        .Add(Head, RX, 0f, -20f, -20f, 0f);

    public static RigClip LookAround() => new RigClip("LookAround", 1.5f, loop: false)
        .Add(Head, RY, 0f, 45f, -45f, 0f)
        .Add(Chest, RY, 0f, 12f, -12f, 0f);

    /// <summary>Shoulders and head hanging.</summary>
    public static RigClip Slump() => new RigClip("Slump", 2f)
        .Add(Spine, RX, 22f, 26f, 22f)
        .Add(Head, RX, 30f, 34f, 30f)
        .Add(ShoulderL, RZ, 8f, 8f, 8f)
        .Add(ShoulderR, RZ, -8f, -8f, -8f)
        .Add(Hips, PY, -0.03f, -0.05f, -0.03f);

    /// <summary>Pumping both fists overhead.</summary>
    public static RigClip Cheer() => new RigClip("Cheer", 0.8f)
        .Add(ShoulderL, RX, -150f, -175f, -150f)
        .Add(ShoulderR, RX, -175f, -150f, -175f)
        .Add(Hips, PY, 0f, 0.06f, 0f)
        .Add(Head, RX, -10f, -10f, -10f);

    /// <summary>Astride the mascot: knees out, hands forward.</summary>
    public static RigClip Ride() => new RigClip("Ride", 1f)
        .Add(Hips, PY, -0.2f, -0.24f, -0.2f)
        .Add(LegL, RX, -55f, -55f, -55f)
        .Add(LegR, RX, -55f, -55f, -55f)
        .Add(LegL, RZ, -25f, -25f, -25f)
        .Add(LegR, RZ, 25f, 25f, 25f)
        .Add(ShoulderL, RX, -70f, -75f, -70f)
        .Add(ShoulderR, RX, -70f, -75f, -70f)
        .Add(Spine, RX, 18f, 20f, 18f);

    /// <summary>Leaning back on braced legs.</summary>
    public static RigClip Brake() => new RigClip("Brake", 1f)
        .Add(Spine, RX, -25f, -28f, -25f)
        .Add(Head, RX, 15f, 15f, 15f)
        .Add(LegL, RX, -35f, -35f, -35f)
        .Add(LegR, RX, 10f, 10f, 10f)
        .Add(Hips, PY, -0.12f, -0.14f, -0.12f)
        .Add(ShoulderL, RZ, -40f, -45f, -40f)
        .Add(ShoulderR, RZ, 40f, 45f, 40f);

    /// <summary>A crouched tiptoe step.</summary>
    public static RigClip Sneak() => new RigClip("Sneak", 1.2f)
        .Add(Hips, PY, -0.22f, -0.18f, -0.22f, -0.18f, -0.22f)
        .Add(Spine, RX, 28f, 28f, 28f)
        .Add(Head, RX, -20f, -20f, -20f)
        .Add(LegL, RX, -45f, -20f, 15f, -20f, -45f)
        .Add(LegR, RX, 15f, -20f, -45f, -20f, 15f)
        .Add(ShoulderL, RX, -30f, -40f, -50f, -40f, -30f)
        .Add(ShoulderR, RX, -50f, -40f, -30f, -40f, -50f)
        .Add(ArmL, RX, -60f, -60f, -60f)
        .Add(ArmR, RX, -60f, -60f, -60f);

    /// <summary>Flat on the floor, paddling forward.</summary>
    public static RigClip Crawl() => new RigClip("Crawl", 1f)
        .Add(Hips, RX, 75f, 75f, 75f)
        .Add(Hips, PY, -0.62f, -0.6f, -0.62f, -0.6f, -0.62f)
        .Add(Head, RX, -60f, -60f, -60f)
        .Add(ShoulderL, RX, -150f, -110f, -70f, -110f, -150f)
        .Add(ShoulderR, RX, -70f, -110f, -150f, -110f, -70f)
        .Add(LegL, RX, 0f, 25f, 40f, 25f, 0f)
        .Add(LegR, RX, 40f, 25f, 0f, 25f, 40f);

    /// <summary>Lifted by the librarian: arms flailing, legs kicking.</summary>
    public static RigClip Grabbed() => new RigClip("Grabbed", 0.6f)
        .Add(ShoulderL, RX, -150f, -100f, -150f)
        .Add(ShoulderR, RX, -100f, -150f, -100f)
        .Add(ShoulderL, RZ, -30f, -50f, -30f)
        .Add(ShoulderR, RZ, 30f, 50f, 30f)
        .Add(LegL, RX, -30f, 20f, -30f)
        .Add(LegR, RX, 20f, -30f, 20f)
        .Add(Head, RX, -20f, -25f, -20f);

    /// <summary>Hand over hand and a foot up, alternating.</summary>
    public static RigClip Climb() => new RigClip("Climb", 1f)
        .Add(ShoulderL, RX, -170f, -100f, -170f)
        .Add(ShoulderR, RX, -100f, -170f, -100f)
        .Add(LegL, RX, -50f, 0f, -50f)
        .Add(LegR, RX, 0f, -50f, 0f)
        .Add(Spine, RX, 10f, 10f, 10f);
}
