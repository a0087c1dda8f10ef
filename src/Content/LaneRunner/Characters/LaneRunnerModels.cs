/*
 * Builds a character as a hierarchy of named bones with primitive shapes hung on them, then makes
 * it animatable. BuildModel looks up a size and palette, lays out the bones from the hips outward,
 * dresses them with a common body plus a head that differs by character, and last attaches the
 * animator, the controllers and the rig. Bones carry the motion; shapes only follow the bone they
 * hang on. The bone names form the paths that RunnerRigClips animates, such as
 * Root/Hips/Spine/Chest, so renaming or reparenting a bone here needs the same change there.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The four playable characters as primitive models on the shared rig ("Root/Hips/...") with an animator and its
/// six controllers, each with its own colour and silhouette; a rig plays the controllers' states on the limbs.
/// </summary>
public static class LaneRunnerModels
{
    /// <summary>
    /// Height is measured against the default figure's 1.8, while Width is a factor on the default
    /// build: 1.25 moves a shoulder from 0.28 to 0.35 off the chest's centre line.
    /// </summary>
    private sealed record Look(string Main, string Trim, string Skin, float Height, float Width);

    /// <summary>
    /// Characters without an arm of their own take the fallback here and again in the head switch
    /// of BuildModel, so one added to only one of the two switches would mix its own look with the
    /// default's.
    /// </summary>
    private static Look LookOf(GameManager.Characters character) => character switch
    {
        GameManager.Characters.Garrow => new Look("#2A9D8F", "#264653", "#E9C7A1", 1.95f, 0.9f),
        GameManager.Characters.Wemble => new Look("#3A86FF", "#FFBE0B", "#F1C27D", 1.55f, 1.25f),
        GameManager.Characters.Ferris => new Look("#D62828", "#F4F1DE", "#D9A066", 1.85f, 0.75f),
        _ => new Look("#F77F00", "#264653", "#F1C27D", 1.8f, 1f),
    };

    /// <summary>
    /// Returns the root of a new hierarchy; placing and parenting it is left to the caller. The
    /// controllers are built anew on each call, so two models do not share them.
    /// </summary>
    public static SceneObject BuildModel(GameManager.Characters character)
    {
        var look = LookOf(character);
        var root = new SceneObject("Model_" + character) { Layer = GameLayers.Character };
        // Vertical offsets are written for a 1.8 figure and multiplied by this ratio. Wemble's
        // 1.55 gives about 0.86, which lowers the hips from 0.9 to 0.775.
        float scale = look.Height / 1.8f;

        var rig = LaneRunnerCharacters.Child(root.Transform, "Root", Vector3.Zero);
        var hips = LaneRunnerCharacters.Child(rig.Transform, "Hips", new Vector3(0f, 0.9f * scale, 0f));
        var spine = LaneRunnerCharacters.Child(hips.Transform, "Spine", new Vector3(0f, 0.15f * scale, 0f));
        var chest = LaneRunnerCharacters.Child(spine.Transform, "Chest", new Vector3(0f, 0.3f * scale, 0f));
        var neck = LaneRunnerCharacters.Child(chest.Transform, "Neck", new Vector3(0f, 0.3f * scale, 0f));
        var head = LaneRunnerCharacters.Child(neck.Transform, "Head", new Vector3(0f, 0.15f * scale, 0f));
        // Hangs from the chest rather than the neck, so whatever is attached here follows the
        // torso and stays put when the head turns.
        var back = LaneRunnerCharacters.Child(chest.Transform, "Back", new Vector3(0f, 0f, -0.2f * look.Width));
        var shoulderL = LaneRunnerCharacters.Child(chest.Transform, "Shoulder_L", new Vector3(-0.28f * look.Width, 0.2f * scale, 0f));
        var shoulderR = LaneRunnerCharacters.Child(chest.Transform, "Shoulder_R", new Vector3(0.28f * look.Width, 0.2f * scale, 0f));
        var armL = LaneRunnerCharacters.Child(shoulderL.Transform, "Arm_L", new Vector3(-0.05f, -0.25f * scale, 0f));
        var armR = LaneRunnerCharacters.Child(shoulderR.Transform, "Arm_R", new Vector3(0.05f, -0.25f * scale, 0f));
        var handL = LaneRunnerCharacters.Child(armL.Transform, "Hand_L", new Vector3(0f, -0.3f * scale, 0f));
        var handR = LaneRunnerCharacters.Child(armR.Transform, "Hand_R", new Vector3(0f, -0.3f * scale, 0f));
        var legL = LaneRunnerCharacters.Child(hips.Transform, "Leg_L", new Vector3(-0.14f * look.Width, -0.05f, 0f));
        var legR = LaneRunnerCharacters.Child(hips.Transform, "Leg_R", new Vector3(0.14f * look.Width, -0.05f, 0f));
        // Hips, leg and foot offsets add up to 0.1 * scale - 0.05 above the rig root, which keeps
        // the feet near the ground at any height: 0.05 for the default figure, about 0.036 for
        // Wemble.
        var footL = LaneRunnerCharacters.Child(legL.Transform, "Foot_L", new Vector3(0f, -0.8f * scale, 0.05f));
        var footR = LaneRunnerCharacters.Child(legR.Transform, "Foot_R", new Vector3(0f, -0.8f * scale, 0.05f));
        // Both snap points sit under Root and not under Hips, so clips that drop or tip the hips
        // leave them at ground level.
        LaneRunnerCharacters.Child(rig.Transform, "ShadowSnap", new Vector3(0f, 0.01f, 0f));
        LaneRunnerCharacters.Child(rig.Transform, "EndShadowSnap", new Vector3(0f, 0.01f, 0f));

        var main = LaneRunnerCharacters.Flat(character + "_Main", look.Main);
        var trim = LaneRunnerCharacters.Flat(character + "_Trim", look.Trim);
        var skin = LaneRunnerCharacters.Flat(character + "_Skin", look.Skin);
        var dark = LaneRunnerCharacters.Flat(character + "_Dark", "#2B2D42");

        // Depth takes 0.8 of the width, so a broad character grows deeper too but stays flatter
        // than it is wide: Wemble is scaled 1.25 across and 1 front to back.
        LaneRunnerCharacters.Shape(spine.Transform, "Torso", Primitives.Capsule(0.25f, 0.75f), main,
            new Vector3(0f, 0.2f * scale, 0f), new Vector3(look.Width, scale, look.Width * 0.8f));
        // Only limb length follows the character's height. Thickness, fists and shoes keep one
        // size, so a taller figure looks lankier.
        foreach (var (arm, hand) in new[] { (armL, handL), (armR, handR) })
        {
            LaneRunnerCharacters.Shape(arm.Transform, "Sleeve", Primitives.Capsule(0.08f, 0.55f), main, new Vector3(0f, -0.1f, 0f), new Vector3(1f, scale, 1f));
            LaneRunnerCharacters.Shape(hand.Transform, "Fist", Primitives.Sphere(0.08f), skin, Vector3.Zero, Vector3.One);
        }
        foreach (var (leg, foot) in new[] { (legL, footL), (legR, footR) })
        {
            // The centre lies halfway along the 0.8 * scale from leg bone to foot bone, so the
            // trouser keeps reaching the shoe when the scale changes.
            LaneRunnerCharacters.Shape(leg.Transform, "Trouser", Primitives.Capsule(0.1f, 0.8f), trim, new Vector3(0f, -0.4f * scale, 0f), new Vector3(1f, scale, 1f));
            LaneRunnerCharacters.Shape(foot.Transform, "Shoe", Primitives.Box(new Vector3(0.16f, 0.1f, 0.3f)), dark, new Vector3(0f, 0.05f, 0.05f), Vector3.One);
        }

        // Head details are siblings of the head mesh under the head bone: they turn with the head
        // but are not stretched by the mesh's own scale, such as Wemble's 1.15 width.
        switch (character)
        {
            case GameManager.Characters.Garrow:
                // Tall with a box head and a flat cap.
                LaneRunnerCharacters.Shape(head.Transform, "Head", Primitives.Cube(), skin, new Vector3(0f, 0.15f, 0f), new Vector3(0.32f, 0.36f, 0.32f));
                // The box head ends at 0.15 + 0.18 = 0.33 and the cap starts at 0.35 - 0.03 =
                // 0.32, a slight overlap that leaves no gap between them.
                LaneRunnerCharacters.Shape(head.Transform, "Cap", Primitives.Cylinder(0.22f, 0.06f), trim, new Vector3(0f, 0.35f, 0.03f), Vector3.One);
                LaneRunnerCharacters.Shape(head.Transform, "Peak", Primitives.Box(new Vector3(0.3f, 0.03f, 0.15f)), trim, new Vector3(0f, 0.33f, 0.2f), Vector3.One);
                break;
            case GameManager.Characters.Wemble:
                // Short and wide, round goggles and a scarf.
                LaneRunnerCharacters.Shape(head.Transform, "Head", Primitives.Sphere(0.22f), skin, new Vector3(0f, 0.12f, 0f), new Vector3(1.15f, 1f, 1f));
                // The sign mirrors one goggle to each side. A torus lies flat by default, as the
                // scarf uses it, so the quarter turn about X makes the rings face forward.
                foreach (float side in (float[])[-1f, 1f])
                    LaneRunnerCharacters.Shape(head.Transform, "Goggle", Primitives.Torus(0.07f, 0.025f), trim, new Vector3(0.09f * side, 0.16f, 0.19f),
                        Vector3.One).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
                LaneRunnerCharacters.Shape(neck.Transform, "Scarf", Primitives.Torus(0.18f, 0.06f), trim, Vector3.Zero, Vector3.One);
                break;
            case GameManager.Characters.Ferris:
                // Slim, with two antennae.
                LaneRunnerCharacters.Shape(head.Transform, "Head", Primitives.Sphere(0.19f), skin, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 1.1f, 0.9f));
                foreach (float side in (float[])[-1f, 1f])
                {
                    // The tilt takes the opposite sign to the side, so both antennae lean outward
                    // from the head.
                    LaneRunnerCharacters.Shape(head.Transform, "Antenna", Primitives.Cylinder(0.015f, 0.3f), dark, new Vector3(0.08f * side, 0.42f, 0f), Vector3.One)
                        .Transform.LocalRotation = Quaternion.Euler(0f, 0f, -15f * side);
                    // Sits on the tilted cylinder's upper end: half its 0.3 length at 15 degrees
                    // adds about 0.04 sideways and 0.145 upward to (0.08, 0.42), giving roughly
                    // (0.12, 0.57). Change the antenna's length or angle and this offset must
                    // follow.
                    LaneRunnerCharacters.Shape(head.Transform, "AntennaTip", Primitives.Sphere(0.04f), main, new Vector3(0.12f * side, 0.57f, 0f), Vector3.One);
                }
                break;
            default:
                // Round head, hoodie and a knit beanie with a pompom.
                LaneRunnerCharacters.Shape(head.Transform, "Head", Primitives.Sphere(0.22f), skin, new Vector3(0f, 0.12f, 0f), Vector3.One);
                LaneRunnerCharacters.Shape(head.Transform, "Beanie", Primitives.Sphere(0.21f), trim, new Vector3(0f, 0.22f, 0f), new Vector3(1.05f, 0.7f, 1.05f));
                LaneRunnerCharacters.Shape(head.Transform, "Pompom", Primitives.Sphere(0.07f), LaneRunnerCharacters.Flat("Pompom", "#F4F1DE"),
                    new Vector3(0f, 0.4f, 0f), Vector3.One);
                LaneRunnerCharacters.Shape(back.Transform, "Hood", Primitives.Sphere(0.16f), main, new Vector3(0f, 0.25f, -0.02f), new Vector3(1.2f, 0.8f, 0.7f));
                break;
        }

        var animator = root.AddComponent<Animator>();
        var selector = root.AddComponent<AnimatorControllerSelector>();
        selector.StartingType = AnimatorControllerSelector.AnimatorType.Idle;
        var types = Enum.GetValues<AnimatorControllerSelector.AnimatorType>();
        var animators = new List<AnimatorControllerSelector.AnimatorInfo>(types.Length);
        // Covers each declared animator type, so a type added to the enum gets an entry here
        // without further change, with the single-state controller that Build falls back to.
        foreach (var type in types)
            animators.Add(new AnimatorControllerSelector.AnimatorInfo { Type = type, Controller = RunnerAnimatorControllers.Build(type) });
        selector.Animators = animators;
        // Enum.GetValues sorts by value, so entry 0 belongs to the lowest-valued type, whatever
        // StartingType says.
        animator.Controller = selector.Animators[0].Controller;
        // Comes last, when the bones named by the clip paths and the animator beside the rig are
        // in place.
        RunnerRigClips.AddRig(root);
        return root;
    }
}
