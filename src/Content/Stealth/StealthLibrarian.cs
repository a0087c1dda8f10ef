/*
 * Builds the librarian and the grabbing arm as two templates, registered by path. BuildLibrarian
 * assembles the body, the model, the sounds, the states and the AI on one root, then links the
 * control and the character to each other. It also loads the arm's template by path, so both paths
 * must be registered before a librarian is built. Each of the two gets its own animator
 * controller, and both controllers expose the progress of a grab as the same float, "Curve_Grab".
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The librarian: a tall thin figure in green-grey with a bun and round glasses, a body without gravity that moves
/// along the back of the room, its control with the search, startled and throw-out states, and the grabbing arm of
/// eight shrinking spheres. Their animators raise "Curve_Grab" as the hand comes down.
/// </summary>
public static class StealthLibrarian
{
    public const string LibrarianPath = "Templates/Stealth/Librarian";
    public const string TentaclePath = "Templates/Stealth/LibrarianTentacle";

    /// <summary>Where the librarian stands at the start: ahead, between the floor and the bookcases.</summary>
    public static readonly Vector3 StartPosition = new(90f, 0f, 4f);

    /// <summary>
    /// Used as the state length and as the end of the curve in both controllers, so the curve
    /// reaches 1 exactly when the clip ends and the librarian's grab lasts as long as the arm's.
    /// </summary>
    public const float GrabClipLength = 1f;

    /// <summary>The librarian turns at most this fast (degrees per second), and speeds its turn up by the acceleration.</summary>
    public const float TurnSpeed = 180f;
    /// <summary>
    /// From rest, full turning speed is reached after 180 / 540, a third of a second.
    /// </summary>
    public const float TurnAcceleration = 540f;

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(LibrarianPath, BuildLibrarian);
        ContentRegistry.RegisterTemplate(TentaclePath, BuildTentacle);
    }

    private static SceneObject BuildLibrarian()
    {
        var root = new SceneObject("HWLibrarian") { Layer = GameLayers.Trigger };
        root.Transform.Position = StartPosition;
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Rotation about y stays free, so the figure can turn but cannot tip over.
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        var sphere = root.AddComponent<SphereCollider>();
        // A trigger reports contact without pushing. With radius 0.5 and centre 1.5 it spans
        // heights 1 to 2.
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0f, 1.5f, 0f);

        var model = LaneRunnerCharacters.Child(root.Transform, "Model", Vector3.Zero);
        var animator = model.AddComponent<Animator>();
        animator.Controller = LibrarianController();
        var green = LaneRunnerCharacters.Flat("Librarian", "#588157");
        var skin = LaneRunnerCharacters.Flat("LibrarianSkin", "#E9C7A1");
        var dark = LaneRunnerCharacters.Flat("LibrarianDark", "#2B2D42");
        LaneRunnerCharacters.Shape(model.Transform, "Robe", SharedMeshes.Cone(0.6f, 2.2f), green, new Vector3(0f, 1.1f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(model.Transform, "Torso", SharedMeshes.Capsule(0.25f, 1.1f), green, new Vector3(0f, 2.3f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(model.Transform, "Head", SharedMeshes.Sphere(0.26f), skin, new Vector3(0f, 3.1f, 0f), Vector3.One);
        LaneRunnerCharacters.Shape(model.Transform, "Bun", SharedMeshes.Sphere(0.16f), dark, new Vector3(0f, 3.42f, 0.08f), Vector3.One);
        // The side mirrors the paired parts: glasses at x = -0.1 and 0.1, arms at -0.32 and 0.32.
        // The glasses lie at negative z and the bun at positive z, so the face looks toward -z.
        foreach (float side in (float[])[-1f, 1f])
        {
            LaneRunnerCharacters.Shape(model.Transform, "Glasses", Primitives.Torus(0.08f, 0.02f), dark, new Vector3(0.1f * side, 3.12f, -0.24f), Vector3.One)
                .Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
            LaneRunnerCharacters.Shape(model.Transform, "Arm", SharedMeshes.Capsule(0.07f, 0.9f), green, new Vector3(0.32f * side, 2.2f, 0f), Vector3.One);
        }

        var growl = LaneRunnerCharacters.Child(root.Transform, "Growl", Vector3.Zero).AddComponent<AudioSample>();
        growl.Path = "SFX.Game.HW.Librarian.Growl";
        var shush = LaneRunnerCharacters.Child(root.Transform, "Shush", Vector3.Zero).AddComponent<AudioSample>();
        shush.Path = "SFX.Game.HW.Librarian.Shush";

        var control = root.AddComponent<HWLibrarianControl>();
        var search = root.AddComponent<HWLibrarianState_Search>();
        // Search and startled share the same turning limits, so the figure turns alike in both;
        // the throw-out state is given none here.
        search.MaxAngularSpeed = TurnSpeed;
        search.AngularAcceleration = TurnAcceleration;
        var startled = root.AddComponent<HWLibrarianState_Startled>();
        startled.MaxAngularSpeed = TurnSpeed;
        startled.AngularAcceleration = TurnAcceleration;
        root.AddComponent<HWLibrarianState_ThrowOut>();
        // Names the state by type, so it comes after the search component has been added.
        control.SetStartState<HWLibrarianState_Search>();
        control.Animator = animator;
        root.AddComponent<HWLibrarianController_AI>().Control = control;

        var librarian = root.AddComponent<HWLibrarian>();
        // As<HWLibrarianTentacle> needs that component on the template, which BuildTentacle adds
        // to its root.
        librarian.TentaclePrefab = StealthCharacters.Load(TentaclePath).As<HWLibrarianTentacle>();
        librarian.Control = control;
        librarian.ModelTransform = model.Transform;
        librarian.GrowlAudio = growl;
        librarian.ShhhhhAudio = shush;
        // Closes the link in the other direction: the librarian already points to its control, and
        // the control now points back. It has to wait until the librarian component exists.
        control.ControlledObject = librarian;
        return root;
    }

    private static SceneObject BuildTentacle()
    {
        var root = new SceneObject("HWLibrarianTentacle") { Layer = GameLayers.Default };
        var arm = LaneRunnerCharacters.Child(root.Transform, "Arm", Vector3.Zero);
        var animator = arm.AddComponent<Animator>();
        animator.Controller = TentacleController();
        var green = LaneRunnerCharacters.Flat("Tentacle", "#588157");
        for (int i = 0; i < 8; i++)
        {
            // Radii shrink from 0.32 to 0.11 while the heights drop from 4.2 to 0.7, so the arm
            // hangs down and its thin end is the lowest. The radius would turn negative from a
            // twelfth segment on.
            float radius = 0.32f - 0.03f * i;
            LaneRunnerCharacters.Shape(arm.Transform, "Segment" + i, SharedMeshes.Sphere(radius), green, new Vector3(0f, 4.2f - 0.5f * i, 0f), Vector3.One);
        }
        root.AddComponent<HWLibrarianTentacle>();
        return root;
    }

    /// <summary>Walk and look, and the grab whose clip curve takes "Curve_Grab" from 0 to 1 over a second.</summary>
    public static AnimatorControllerAsset LibrarianController()
    {
        var asset = new AnimatorControllerAsset("Librarian");
        asset.AddBool("Grab");
        asset.AddFloat("Curve_Grab");
        var layer = asset.AddLayer(RunnerAnimatorControllers.LayerName);
        // The flat zero curve holds "Curve_Grab" at 0 outside the grab, so that a value left from
        // an earlier grab is not read as a new one.
        layer.AddState("Walk", 1f).AddCurve("Curve_Grab", Curve.Constant(0f, 1f, 0f));
        layer.AddState("Look", 2f).AddCurve("Curve_Grab", Curve.Constant(0f, 2f, 0f));
        // Does not loop, so the curve climbs once and does not fall back to 0 for a second grab.
        layer.AddState("Grab", GrabClipLength, loop: false).AddCurve("Curve_Grab", Curve.Linear(0f, 0f, GrabClipLength, 1f));
        layer.DefaultState = "Walk";
        layer.AddAnyStateTransition("Grab").When("Grab", AnimatorConditionMode.If);
        // The way back depends on the bool and not on the clip's end, so whoever sets "Grab" must
        // also clear it.
        layer.AddTransition("Grab", "Walk").When("Grab", AnimatorConditionMode.IfNot);
        return asset;
    }

    /// <summary>Hidden, then one reach per grab kind, each ramping "Curve_Grab" past 0.95.</summary>
    public static AnimatorControllerAsset TentacleController()
    {
        var asset = new AnimatorControllerAsset("Tentacle");
        asset.AddInteger("GrabType");
        asset.AddFloat("Curve_Grab");
        var layer = asset.AddLayer(RunnerAnimatorControllers.LayerName);
        layer.AddState("Hidden", 1f).AddCurve("Curve_Grab", Curve.Constant(0f, 1f, 0f));
        layer.DefaultState = "Hidden";
        // The number in the state's name equals the "GrabType" value that starts it, so 2 plays
        // "GrabType2". The line reaches 0.95 after 0.95 of a second.
        for (int type = 1; type <= 3; type++)
        {
            string name = "GrabType" + type;
            layer.AddState(name, GrabClipLength, loop: false).AddCurve("Curve_Grab", Curve.Linear(0f, 0f, GrabClipLength, 1f));
            layer.AddAnyStateTransition(name).When("GrabType", AnimatorConditionMode.Equals, type);
        }
        // Value 0 hides the arm again from whichever reach is playing. Values outside 0 to 3 match
        // no transition and leave the state as it is.
        layer.AddAnyStateTransition("Hidden").When("GrabType", AnimatorConditionMode.Equals, 0);
        return asset;
    }
}
