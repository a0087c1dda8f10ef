/*
 * Builds the state graphs that decide which motion a character is in, without holding any motion
 * itself. Build picks a graph by animator type, and each builder returns a new asset with its
 * parameters, one layer of states and a default state. The link to the visible movement is by
 * name: RunnerRigClips binds clips to the state names used here and reads some of the float
 * parameters, so a renamed state or parameter must be renamed there too.
 */
using Zeph.Engine.Animation;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>The player characters' six animator controllers (state graphs of the primitive rig).</summary>
public static class RunnerAnimatorControllers
{
    public const string LayerName = "Base";

    /// <summary>Bool parameters of the lane runner's controller.</summary>
    public static readonly string[] BrineBools = ["Jump", "Slide", "HitUrchin", "Hurt", "Fail", "Win", "Ride", "ChangeLane"];

    /// <summary>Float parameters of the lane runner's controller.</summary>
    public static readonly string[] BrineFloats = ["Moving Speed", "Limp", "ChangeLaneDirection"];

    /// <summary>
    /// Types without a graph of their own get a single-state one named after the enum value. That
    /// name matters, because the rig binds two clips to the state "Pose" and tells them apart by
    /// the LoseIdle and VictoryIdle names.
    /// </summary>
    public static AnimatorControllerAsset Build(AnimatorControllerSelector.AnimatorType type) => type switch
    {
        AnimatorControllerSelector.AnimatorType.Brine => Brine(),
        AnimatorControllerSelector.AnimatorType.ChasePudge => ChasePudge(),
        AnimatorControllerSelector.AnimatorType.HWMainCharacter => Stealth(),
        AnimatorControllerSelector.AnimatorType.Idle => MenuIdle(),
        _ => Pose(type.ToString()),
    };

    /// <summary>
    /// The fullest graph: one-shot actions can start from any state and fall back to Run, while
    /// speed alone moves between Run and Idle.
    /// </summary>
    private static AnimatorControllerAsset Brine()
    {
        var asset = new AnimatorControllerAsset("Brine");
        foreach (string name in BrineFloats)
            asset.AddFloat(name);
        foreach (string name in BrineBools)
            asset.AddBool(name);
        var layer = asset.AddLayer(LayerName);
        layer.AddState("Idle", 1f);
        layer.AddState("Run", 0.6f);
        // The one-shot lengths match their clips in RunnerRigClips, for example 0.5 for the jump
        // and 0.8 for the slide, so a state ends together with its motion. Change both together.
        layer.AddState("Jump", 0.5f, loop: false);
        layer.AddState("Slide", 0.8f, loop: false);
        layer.AddState("LaneLeft", 0.25f, loop: false);
        layer.AddState("LaneRight", 0.25f, loop: false);
        layer.AddState("HitUrchin", 0.4f, loop: false);
        layer.AddState("Hurt", 1f, loop: false);
        layer.AddState("Fail", 1f, loop: false);
        layer.AddState("Win", 1f);
        layer.DefaultState = "Idle";
        // Fail and Win have no transition of their own back to Run, so the character stays in them
        // until another any-state condition holds.
        layer.AddAnyStateTransition("Fail").When("Fail", AnimatorConditionMode.If);
        layer.AddAnyStateTransition("Win").When("Win", AnimatorConditionMode.If);
        layer.AddAnyStateTransition("Hurt").When("Hurt", AnimatorConditionMode.If);
        layer.AddAnyStateTransition("HitUrchin").When("HitUrchin", AnimatorConditionMode.If);
        layer.AddAnyStateTransition("Jump").When("Jump", AnimatorConditionMode.If);
        layer.AddAnyStateTransition("Slide").When("Slide", AnimatorConditionMode.If);
        // The sign of the direction picks the side: -1 leads to LaneLeft and 1 to LaneRight. At
        // exactly 0 neither condition holds, so ChangeLane alone starts nothing.
        layer.AddAnyStateTransition("LaneLeft").When("ChangeLane", AnimatorConditionMode.If).When("ChangeLaneDirection", AnimatorConditionMode.Less, 0f);
        layer.AddAnyStateTransition("LaneRight").When("ChangeLane", AnimatorConditionMode.If).When("ChangeLaneDirection", AnimatorConditionMode.Greater, 0f);
        // Returns to Run even when the character stands still; the speed rule below then takes it
        // on to Idle.
        foreach (string state in new[] { "Jump", "Slide", "LaneLeft", "LaneRight", "HitUrchin", "Hurt" })
            layer.AddTransition(state, "Run").WithExitTime(1f).WithFade(0.1f);
        // Both comparisons are strict, so at exactly 0.1 the current state is kept.
        layer.AddTransition("Idle", "Run").When("Moving Speed", AnimatorConditionMode.Greater, 0.1f).WithFade(0.2f);
        layer.AddTransition("Run", "Idle").When("Moving Speed", AnimatorConditionMode.Less, 0.1f).WithFade(0.2f);
        return asset;
    }

    /// <summary>
    /// Has no transitions, so setting a parameter does not change the state by itself; leaving Idle
    /// takes a direct request for a state by name.
    /// </summary>
    private static AnimatorControllerAsset ChasePudge()
    {
        var asset = new AnimatorControllerAsset("ChasePudge");
        asset.AddFloat("Moving Speed");
        asset.AddFloat("RideLean");
        foreach (string name in new[] { "Jump", "Slide", "Hit", "Ride", "Win", "Restart", "DoneBreaking" })
            asset.AddBool(name);
        var layer = asset.AddLayer(LayerName);
        foreach (string state in new[] { "Idle", "Run", "Jump", "Slide", "Hit", "Ride", "Brake", "Win", "Restart" })
            layer.AddState(state, 1f);
        layer.DefaultState = "Idle";
        return asset;
    }

    /// <summary>
    /// Also without transitions, so states are entered by name. The rig paces Sneak, Sprint and
    /// Crawl by "Moving Speed", which is why that float is declared.
    /// </summary>
    private static AnimatorControllerAsset Stealth()
    {
        var asset = new AnimatorControllerAsset("HWMainCharacter");
        asset.AddFloat("Moving Speed");
        foreach (string name in new[] { "IsGrounded", "SoundFail", "Fail", "Jump", "Crawling", "Grab", "Win" })
            asset.AddBool(name);
        var layer = asset.AddLayer(LayerName);
        foreach (string state in new[] { "Idle", "Sneak", "Sprint", "Crawl", "Jump", "Grabbed", "Fail", "Climb" })
            layer.AddState(state, 1f);
        layer.DefaultState = "Idle";
        return asset;
    }

    private static AnimatorControllerAsset MenuIdle()
    {
        var asset = new AnimatorControllerAsset("Idle");
        var layer = asset.AddLayer(LayerName);
        layer.AddState("Idle", 2f);
        layer.DefaultState = "Idle";
        // Each break gets its own bool: with i = 2, "IdleBreak2" leads from Idle to "Break2", for
        // which the rig plays its stretch.
        for (int i = 1; i <= 3; i++)
        {
            string name = "IdleBreak" + i;
            asset.AddBool(name);
            layer.AddState("Break" + i, 1.5f, loop: false);
            // Starts from Idle only, so one break cannot cut into another.
            layer.AddTransition("Idle", "Break" + i).When(name, AnimatorConditionMode.If);
            // Leaves after one full pass without checking the bool, so a bool still set on return
            // to Idle starts the break again.
            layer.AddTransition("Break" + i, "Idle").WithExitTime(1f).WithFade(0.2f);
        }
        return asset;
    }

    /// <summary>
    /// One state and no parameters, for types that only hold a looping pose.
    /// </summary>
    private static AnimatorControllerAsset Pose(string name)
    {
        var asset = new AnimatorControllerAsset(name);
        var layer = asset.AddLayer(LayerName);
        layer.AddState("Pose", 2f);
        layer.DefaultState = "Pose";
        return asset;
    }
}
