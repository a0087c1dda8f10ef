/*
 * Supplies the library's obstacles: their templates, the short codes that stand for them and the
 * patterns that use those codes. Register ties each path to a builder. The obstacle builders start
 * from Item, or from SlidingItem for those that slide along the track, then add shapes and a
 * trigger whose events are forwarded to the obstacle component on the root. Moving parts get their
 * own child object wherever something else must stay put, such as the marks they travel between.
 * Heights are measured from FloorY, because an item's origin lies on its pattern line and not on
 * the floor.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The library's obstacles, placed by the patterns on the floor row (line 3, 0.92 above the floor): a stack of books
/// that topples, a carpet, creaky boards, a book cart pushed to and fro, a runaway cart that rolls out of an aisle,
/// a walking monster that trips when tapped and a patrolling cat. Each fires once through a trigger on "c_Trigger".
/// </summary>
public static class StealthObstacles
{
    public const string ObstaclePath = "ObstaclesREF/HW/Obstacle";
    public const string CarpetPath = "ObstaclesREF/HW/Carpet";
    public const string CreakyFloorPath = "ObstaclesREF/HW/CreakyFloor";
    public const string CartPath = "ObstaclesREF/HW/Cart";
    public const string RunawayCartPath = "ObstaclesREF/HW/RunawayCart";
    public const string MonsterPath = "ObstaclesREF/HW/Monster";
    public const string PatrollerPath = "ObstaclesREF/HW/Patroller";
    public const string ImpactPath = "Templates/Stealth/ObstacleHit";

    /// <summary>
    /// Item gives this to every obstacle; the carpet and the creaky floor then put their own value
    /// in its place.
    /// </summary>
    public const string BumpSound = "SFX.Game.HW.Obstacle.Bump";
    public const string RollingSound = "SFX.Game.HW.Obstacle.Rolling";
    public const string CreakSound = "SFX.Game.HW.Footstep.CreakyFloor";

    /// <summary>Noise of each obstacle when the player runs into it.</summary>
    public const float BooksNoise = 0.3f;
    public const float CarpetNoise = 0.02f;
    public const float CreakyFloorNoise = 0.1f;
    public const float CartNoise = 0.35f;
    public const float MonsterNoise = 0.3f;
    public const float PatrollerNoise = 0.25f;

    /// <summary>
    /// Drives the rug, its trim and the trigger together, so they stay matched when the length
    /// changes.
    /// </summary>
    public const float CarpetLength = 4f;
    public const float CreakyFloorLength = 3f;
    public const float CartLerpTime = 2.2f;
    /// <summary>
    /// Half the travel: the marks lie at x = -1.6 and 1.6, which makes 3.2 from end to end.
    /// </summary>
    public const float CartSwing = 1.6f;
    /// <summary>
    /// Negative speeds run toward -x, against the player; the monster's speed follows the same
    /// rule.
    /// </summary>
    public const float RunawayCartSpeed = -2.5f;
    public const float RunawayCartAisleZ = 1.4f;
    public const float MonsterSpeed = -1.2f;
    public const float PatrolHalfWidth = 2f;
    /// <summary>
    /// Serves as both the clip's length and the divisor of its time, so Topple receives 0 to 1.
    /// </summary>
    public const float KnockOverTime = 0.5f;

    /// <summary>Codes of the obstacle items and their templates.</summary>
    public static readonly (string Code, string Path)[] Codes =
    [
        ("o", ObstaclePath), ("ca", CarpetPath), ("cf", CreakyFloorPath), ("mv", CartPath),
        ("mr", RunawayCartPath), ("mo", MonsterPath), ("pa", PatrollerPath),
    ];

    private static float FloorY => -StealthPatterns.LineHeights[2];

    /// <summary>
    /// The seven obstacle paths here must match those in Codes, or a pattern would name a template
    /// that does not exist. The impact puff has no code because patterns do not place it.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(ObstaclePath, BuildBooks);
        ContentRegistry.RegisterTemplate(CarpetPath, BuildCarpet);
        ContentRegistry.RegisterTemplate(CreakyFloorPath, BuildCreakyFloor);
        ContentRegistry.RegisterTemplate(CartPath, BuildCart);
        ContentRegistry.RegisterTemplate(RunawayCartPath, BuildRunawayCart);
        ContentRegistry.RegisterTemplate(MonsterPath, BuildMonster);
        ContentRegistry.RegisterTemplate(PatrollerPath, BuildPatroller);
        ContentRegistry.RegisterTemplate(ImpactPath, BuildImpact);
    }

    /// <summary>
    /// Makes a new array on each call, in the order of Codes. Prefab receives the path as text, so
    /// nothing is loaded at this point.
    /// </summary>
    public static HWPatterns.DictionaryEntry[] DictionaryEntries()
    {
        var entries = new HWPatterns.DictionaryEntry[Codes.Length];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new HWPatterns.DictionaryEntry { Code = Codes[i].Code, Prefab = Codes[i].Path };
        return entries;
    }

    /// <summary>Obstacle and mixed patterns for one band; harder bands bring the moving ones.</summary>
    public static void AddPatterns(List<HWPatterns.Pattern> list, string suffix, int difficulty)
    {
        // The suffix goes into both the group name and the pattern name, which keeps the bands
        // apart. A row holds eight codes separated by spaces, and rows line up by slot: in
        // BookStacks the coins in slots 2 and 6 of row 2 are right above the books in slots 2 and
        // 6 of row 3.
        string obstacles = "obstacles" + suffix;
        string mixed = "mixed" + suffix;
        // Books to jump over, with coins showing the arc; carpet to run on, boards to tiptoe over.
        list.Add(StealthPatterns.Pattern("BookStacks" + suffix, obstacles, difficulty, ("2", "d c d d d c d d"), ("3", "d o d d d o d d")));
        list.Add(StealthPatterns.Pattern("CarpetAndBoards" + suffix, obstacles, difficulty, ("2", "c d d d d d c d"), ("3", "d ca d d cf d d d")));
        list.Add(StealthPatterns.Pattern("Cart" + suffix, obstacles, difficulty, ("1", "d d d c d d d d"), ("3", "d d d mv d d d d")));
        list.Add(StealthPatterns.Pattern("CarpetCoins" + suffix, mixed, difficulty, ("2", "d d d p d d d d"), ("3", "ca d c c d o d d")));
        // The thresholds add up: difficulty 5 gives four patterns, 10 gives seven and 20 gives all
        // nine.
        if (difficulty >= 10)
        {
            list.Add(StealthPatterns.Pattern("Cat" + suffix, obstacles, difficulty, ("2", "d d c d d c d d"), ("3", "d d d pa d d d d")));
            list.Add(StealthPatterns.Pattern("Monster" + suffix, obstacles, difficulty, ("3", "d d c d d d mo d")));
            list.Add(StealthPatterns.Pattern("CatAndStudent" + suffix, mixed, difficulty, ("3", "st d d pa d d c c")));
        }
        if (difficulty >= 20)
        {
            list.Add(StealthPatterns.Pattern("RunawayCart" + suffix, obstacles, difficulty, ("2", "c c d d d d d d"), ("3", "d d d d d d mr d")));
            list.Add(StealthPatterns.Pattern("BoardsAndMonster" + suffix, mixed, difficulty, ("3", "cf d d o d d mo d")));
        }
    }

    // The item root: a spawnable obstacle of the given kind built from the template at the path.
    private static (SceneObject Root, T Obstacle) Item<T>(string name, string path, float noise) where T : HWObstacle, new()
    {
        // Creates the root and the parts common to the seven obstacles. The path must be the one
        // the calling builder is registered under, since the obstacle keeps that template as its
        // Prefab.
        var root = new SceneObject(name) { Layer = GameLayers.Object };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Obstacle;
        var obstacle = root.AddComponent<T>();
        obstacle.Prefab = PackagedResources.Load<Template>(path);
        obstacle.TriggerSoundPower = noise;
        obstacle.SoundToPlayOnCollide = BumpSound;
        return (root, obstacle);
    }

    // An item on a kinematic body that slides along the track at the speed once the player is near.
    private static (SceneObject Root, T Obstacle) SlidingItem<T>(string name, string path, float noise, float speed) where T : HWObstacle_Moving, new()
    {
        var (root, obstacle) = Item<T>(name, path, noise);
        // The body goes on the root, so the whole item slides. BuildCart instead puts it on a
        // child, because its marks must stay behind.
        AddKinematicBody(root);
        obstacle.LerpStyle = HWObstacle_Moving.LerpStyleType.Forward;
        obstacle.ForwardSideSpeed = speed;
        return (root, obstacle);
    }

    /// <summary>
    /// Adds the hit zone as a child at the parent's origin, so center and size are in the parent's
    /// space and the zone moves with it. Pass the moving part as the parent if the zone is to
    /// follow it.
    /// </summary>
    private static BoxCollider AddTrigger(Transform parent, HWObstacle owner, Vector3 center, Vector3 size)
    {
        var zone = LaneRunnerCharacters.Child(parent, "Trigger", Vector3.Zero);
        // The zone needs its own object because its layer differs from the Object layer of the
        // item's root.
        zone.Layer = GameLayers.Trigger;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        var wrapper = zone.AddComponent<Qelt_Collider>();
        // The collider is on a child while the obstacle component is on the root, so the wrapper
        // has to pass the events on. Both the owner and the flag are set for that.
        wrapper.mo_owner = owner;
        wrapper.mb_ForwardEventsToOwner = true;
        return box;
    }

    /// <summary>
    /// Kinematic, so that code sets the position and neither forces nor gravity disturb it.
    /// </summary>
    private static RigidBody AddKinematicBody(SceneObject obj)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    // A stack of books on the floor that topples away when run into, spilling loose pages.
    private static SceneObject BuildBooks()
    {
        var (root, obstacle) = Item<HWObstacle>("HW_Obstacle", ObstaclePath, BooksNoise);
        // The pivot is at x = 0.3 and the books are centred 0.3 behind it, so it falls on the far
        // lower edge of the 0.6 wide bottom book. Rotating the stack therefore tips it over that
        // edge and not about its middle.
        var stack = LaneRunnerCharacters.Child(root.Transform, "Stack", new Vector3(0.3f, FloorY, 0f));
        var cube = SharedMeshes.Cube();
        for (int i = 0; i < 5; i++)
        {
            // The remainder wraps round, so a palette of fewer than five colours also works.
            var colour = StealthPalette.Books[i % StealthPalette.Books.Count];
            // Centres rise from 0.1 to 0.9 in steps of 0.2. At 0.18 thick, the books leave gaps of
            // 0.02. The turn runs from -16 to 16 degrees and odd books shift by 0.03, which makes
            // the pile look uneven.
            TrackPalette.AddShape(stack.Transform, "Book" + i, cube, StealthPalette.Flat("Book" + i, colour), new Vector3(-0.3f + 0.03f * (i % 2), 0.1f + 0.2f * i, 0f),
                Quaternion.Euler(0f, 8f * (i - 2), 0f), new Vector3(0.6f, 0.18f, 0.45f), GameLayers.Object);
        }
        var animation = stack.AddComponent<LegacyAnimation>();
        // Otherwise the stack could topple as soon as it appears and not when it is hit.
        animation.PlayAutomatically = false;
        var pivot = stack.Transform;
        // The clip has no keyframes: it calls Topple with its progress. The lambda captures this
        // stack's own transform, so several stacks fall independently.
        animation.AddClip(new AnimationClip("KnockOver", KnockOverTime, (_, time) => Topple(pivot, time / KnockOverTime)));
        var reaction = root.AddComponent<ObstacleTriggeredComponent_Animation>();
        // Must equal the clip's name above, as the reaction finds the clip by it.
        reaction._animationName = "KnockOver";
        reaction._animationComponent = animation;

        var pages = LaneRunnerCharacters.Child(root.Transform, "Pages", new Vector3(0.8f, FloorY + 0.02f, 0f));
        var paper = StealthPalette.Flat("Pages", Color.FromHex("#F4F1DE"));
        for (int i = 0; i < 3; i++)
        {
            // Spreads the pages along the track at x = 0.8, 1.2 and 1.6 from the item's origin, on
            // the side the stack falls to, and across it at z = -0.3, 0 and 0.3.
            TrackPalette.AddShape(pages.Transform, "Page" + i, cube, paper, new Vector3(0.4f * i, 0f, 0.3f * (i - 1)), Quaternion.Euler(0f, 25f * i, 0f),
                new Vector3(0.3f, 0.01f, 0.22f), GameLayers.Object);
        }
        obstacle.GameObjectsToActivateOnTrigger = [pages];
        // Hangs on the root and not on the stack, so it does not tip over with the books. It
        // reaches from the floor to 1.2, a little above the pile's top at 0.99.
        AddTrigger(root.Transform, obstacle, new Vector3(0f, FloorY + 0.6f, 0f), new Vector3(0.8f, 1.2f, 1.2f));
        return root;
    }

    // The stack tips over its far edge along +x, landing flat.
    private static void Topple(Transform pivot, float t)
    {
        // Starts fast and slows at the end: t = 0.5 gives 0.75, or -63.75 degrees, and t = 1 gives
        // the full -85. Past 1 the curve would turn back, so t must stay within 0 to 1.
        float eased = 1f - (1f - t) * (1f - t);
        pivot.LocalRotation = Quaternion.Euler(0f, 0f, -85f * eased);
    }

    // A red rug on the floor: steps on it make no noise.
    private static SceneObject BuildCarpet()
    {
        var (root, carpet) = Item<HWObstacle_Carpet>("HW_Carpet", CarpetPath, CarpetNoise);
        // Replaces the bump that Item has set, so this must come after the Item call.
        carpet.SoundToPlayOnCollide = "";
        var rug = StealthPalette.Flat("Carpet", StealthPalette.Carpet);
        var trim = StealthPalette.Flat("CarpetTrim", StealthPalette.LampGlow);
        // Centred at half its length, so the carpet starts at the item's origin and runs 4 units
        // along +x.
        TrackPalette.AddShape(root.Transform, "Trim", SharedMeshes.Cube(), trim, new Vector3(CarpetLength * 0.5f, FloorY + 0.01f, 0f), Quaternion.Identity,
            new Vector3(CarpetLength, 0.02f, 2.2f), GameLayers.Object);
        // Its top is at 0.03 and the trim's at 0.02, so the rug covers the trim without the two
        // surfaces flickering. It is 0.2 smaller both ways, which leaves a border of 0.1 all
        // round.
        TrackPalette.AddShape(root.Transform, "Rug", SharedMeshes.Cube(), rug, new Vector3(CarpetLength * 0.5f, FloorY + 0.02f, 0f), Quaternion.Identity,
            new Vector3(CarpetLength - 0.2f, 0.02f, 2f), GameLayers.Object);
        AddTrigger(root.Transform, carpet, new Vector3(CarpetLength * 0.5f, FloorY + 0.5f, 0f), new Vector3(CarpetLength, 1f, 2f));
        return root;
    }

    // Loose pale boards: steps on them creak and carry twice as far.
    private static SceneObject BuildCreakyFloor()
    {
        var (root, floor) = Item<HWObstacle_CreakyFloor>("HW_CreakyFloor", CreakyFloorPath, CreakyFloorNoise);
        floor.SoundToPlayOnCollide = CreakSound;
        floor.PlayImpactVFX = false;
        var boards = StealthPalette.Flat("CreakyBoards", StealthPalette.CreakyBoards);
        for (int i = 0; i < 4; i++)
        {
            // Splits the 3 units into four parts of 0.75 with centres at 0.375, 1.125, 1.875 and
            // 2.625. Boards are 0.69 long, leaving gaps of 0.06, and they tilt 1.5 degrees in turn
            // so that they look loose.
            TrackPalette.AddShape(root.Transform, "Board" + i, SharedMeshes.Cube(), boards,
                new Vector3(CreakyFloorLength * (i + 0.5f) / 4f, FloorY + 0.015f, 0f), Quaternion.Euler(0f, 0f, i % 2 == 0 ? 1.5f : -1.5f),
                new Vector3(CreakyFloorLength / 4f - 0.06f, 0.03f, 2f), GameLayers.Object);
        }
        AddTrigger(root.Transform, floor, new Vector3(CreakyFloorLength * 0.5f, FloorY + 0.5f, 0f), new Vector3(CreakyFloorLength, 1f, 2f));
        return root;
    }

    // A book cart on castors, a box with a shelf of books and a handle.
    private static SceneObject AddCartModel(Transform parent)
    {
        // Shared by both carts. It sets up no movement or trigger zone of its own: the caller puts
        // the zone on the same parent, so model and zone move together.
        var cart = LaneRunnerCharacters.Child(parent, "CartModel", Vector3.Zero);
        var cube = SharedMeshes.Cube();
        var wood = StealthPalette.Flat("Shelves", StealthPalette.Shelves);
        // Spans heights 0.25 to 0.85, just clear of the castors, whose tops are at 0.24.
        TrackPalette.AddShape(cart.Transform, "Box", cube, wood, new Vector3(0f, FloorY + 0.55f, 0f), Quaternion.Identity, new Vector3(1.1f, 0.6f, 0.6f), GameLayers.Object);
        // Sunk 0.025 into the box so that no gap shows. Index 3 needs at least four colours in the
        // palette.
        TrackPalette.AddShape(cart.Transform, "Books", cube, StealthPalette.Flat("CartBooks", StealthPalette.Books[3]), new Vector3(0f, FloorY + 0.95f, 0f),
            Quaternion.Identity, new Vector3(0.9f, 0.25f, 0.4f), GameLayers.Object);
        TrackPalette.AddShape(cart.Transform, "Handle", cube, wood, new Vector3(0.6f, FloorY + 1f, 0f), Quaternion.Identity, new Vector3(0.06f, 0.5f, 0.5f), GameLayers.Object);
        var castor = StealthPalette.Flat("Castor", StealthPalette.SkyTop);
        foreach (float x in (float[])[-0.4f, 0.4f])
        {
            TrackPalette.AddShape(cart.Transform, "Castor", SharedMeshes.Sphere(0.12f), castor, new Vector3(x, FloorY + 0.12f, 0f), Quaternion.Identity, Vector3.One,
                GameLayers.Object);
        }
        return cart;
    }

    // A cart pushed to and fro across the aisle between two marks.
    private static SceneObject BuildCart()
    {
        var (root, cart) = Item<HWObstacle_Moving>("HW_Cart", CartPath, CartNoise);
        cart.LerpStyle = HWObstacle_Moving.LerpStyleType.LerpTime;
        cart.LerpTime = CartLerpTime;
        // The marks are siblings of the moving cart, not its children; as children they would
        // travel along and the cart could not reach them. They differ in x alone, the axis along
        // which the carpet and the boards extend.
        var start = LaneRunnerCharacters.Child(root.Transform, "Start", new Vector3(-CartSwing, 0f, 0f));
        var end = LaneRunnerCharacters.Child(root.Transform, "End", new Vector3(CartSwing, 0f, 0f));
        var moving = LaneRunnerCharacters.Child(root.Transform, "Cart", Vector3.Zero);
        // On the moving child, so the root keeps its place in the pattern while the cart swings.
        AddKinematicBody(moving);
        AddTrigger(moving.Transform, cart, new Vector3(0f, FloorY + 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
        AddCartModel(moving.Transform);
        var lerper = moving.AddComponent<TransformLerper>();
        lerper._startTransform = start.Transform;
        lerper._endTransform = end.Transform;
        lerper._percent = 1f;
        // The lerper sits on the moving child and the obstacle on the root, so the obstacle needs
        // this reference to reach it.
        cart.TransformLerper = lerper;
        return root;
    }

    // A cart that rolls out of the aisle onto the walkway and toward the player once the player is near.
    private static SceneObject BuildRunawayCart()
    {
        var (root, cart) = SlidingItem<HWObstacle_Moving>("HW_RunawayCart", RunawayCartPath, CartNoise, RunawayCartSpeed);
        var rolling = LaneRunnerCharacters.Child(root.Transform, "Rolling", Vector3.Zero).AddComponent<AudioSample>();
        rolling.Path = RollingSound;
        cart.SoundToPlayWhenIdle = rolling;
        // Two movements on two objects: the root slides along x at the cart's speed, while this
        // child starts 1.4 to the side, in the aisle, and is brought onto the track by the
        // tweener.
        var body = LaneRunnerCharacters.Child(root.Transform, "Body", new Vector3(0f, 0f, RunawayCartAisleZ));
        // Attached to the body, so the hit zone comes out of the aisle together with the visible
        // cart.
        AddTrigger(body.Transform, cart, new Vector3(0f, FloorY + 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
        AddCartModel(body.Transform);
        var tweener = root.AddComponent<HWHitTweener>();
        tweener.TransformToSetOnTrack = body.Transform;
        tweener.SetOnTrackSpeed = 1f;
        return root;
    }

    /// <summary>Walk, trip (1.15 s) and hit.</summary>
    public static AnimatorControllerAsset MonsterController()
    {
        var asset = new AnimatorControllerAsset("Monster");
        asset.AddBool("Trip");
        asset.AddBool("Hit");
        var layer = asset.AddLayer(RunnerAnimatorControllers.LayerName);
        layer.AddState("Walk", 0.8f);
        // Uses the obstacle's own constant, so the animation and the code that times the trip
        // agree on the length.
        layer.AddState("Trip", HWObstacle_MovingMonster.TRIP_ANIMATION_TIME, loop: false);
        layer.AddState("Hit", 0.6f);
        layer.DefaultState = "Walk";
        // From any state, so a trip also cuts a hit short.
        layer.AddAnyStateTransition("Trip").When("Trip", AnimatorConditionMode.If);
        // Leaves on the cleared bool and not at the clip's end, so "Trip" must be reset for the
        // monster to walk on.
        layer.AddTransition("Trip", "Walk").When("Trip", AnimatorConditionMode.IfNot);
        // Starts from "Walk" alone, so a hit during a trip does not show until the trip has ended.
        layer.AddTransition("Walk", "Hit").When("Hit", AnimatorConditionMode.If);
        layer.AddTransition("Hit", "Walk").When("Hit", AnimatorConditionMode.IfNot);
        return asset;
    }

    // A shaggy book monster waddling toward the player; tap it to trip it up.
    private static SceneObject BuildMonster()
    {
        var (root, monster) = SlidingItem<HWObstacle_MovingMonster>("HW_Monster", MonsterPath, MonsterNoise, MonsterSpeed);
        AddTrigger(root.Transform, monster, new Vector3(0f, FloorY + 0.6f, 0f), new Vector3(0.9f, 1.2f, 1.2f));

        // The model carries the offset down to the floor and the "Body" below it is what gets
        // posed. PoseMonster sets the body's position outright, so posing the model itself would
        // wipe out that offset and lift the monster off the floor.
        var model = LaneRunnerCharacters.Child(root.Transform, "Model", new Vector3(0f, FloorY, 0f));
        var animator = model.AddComponent<Animator>();
        animator.Controller = MonsterController();
        var fur = StealthPalette.Flat("MonsterFur", StealthPalette.Librarian);
        var eye = StealthPalette.Flat("MonsterEye", StealthPalette.LampGlow);
        var body = LaneRunnerCharacters.Child(model.Transform, "Body", Vector3.Zero);
        LaneRunnerCharacters.Shape(body.Transform, "Fur", SharedMeshes.Sphere(0.45f), fur, new Vector3(0f, 0.55f, 0f), new Vector3(1f, 1.1f, 1f));
        LaneRunnerCharacters.Shape(body.Transform, "Cover", SharedMeshes.Box(new Vector3(0.7f, 0.5f, 0.08f)), StealthPalette.Flat("MonsterCover", StealthPalette.Carpet),
            new Vector3(0f, 0.6f, -0.42f), Vector3.One);
        // Both eyes are moved 0.1 toward -x, the way the monster walks, which puts them at x =
        // -0.25 and 0.05.
        foreach (float x in (float[])[-0.15f, 0.15f])
            LaneRunnerCharacters.Shape(body.Transform, "Eye", SharedMeshes.Sphere(0.08f), eye, new Vector3(x - 0.1f, 0.85f, -0.38f), Vector3.One);
        var bodyTransform = body.Transform;
        // Captures this monster's own body, so that several monsters do not pose one another.
        animator.PoseFunction = (Animator _, in AnimatorPose pose) => PoseMonster(bodyTransform, pose);
        var steps = model.AddComponent<StepTracker>();
        steps._normalizedStepTimes = [.. StealthCharacters.StepTimes];
        var padding = LaneRunnerCharacters.Child(root.Transform, "Padding", Vector3.Zero).AddComponent<AudioSample>();
        padding.Path = "SFX.Game.HW.Footstep.Sneak.Carpet";
        monster.Model = animator;
        monster.ObstacleAnimator = animator;
        monster.AnimationCycleTracker = steps;
        monster.SoundToPlayWhenIdle = padding;

        // Sets "Hit" to true on the trigger and to false on the reset, the two values on which the
        // controller enters and leaves its hit state. The name must match the controller's bool.
        var hit = root.AddComponent<ObstacleTriggeredComponent_AnimatorParameter>();
        hit._animator = animator;
        hit._paramType = ObstacleTriggeredComponent_AnimatorParameter.ParamType.Bool;
        hit._paramName = "Hit";
        hit._paramBoolTrigger = true;
        hit._paramBoolReset = false;

        // Separate from the hit zone, with its own layer for taps. Its radius of 0.9 is twice that
        // of the fur, so a near miss with the finger still counts. It hangs on the root, so it
        // does not fall over with the body.
        var zone = LaneRunnerCharacters.Child(root.Transform, "TapZone", new Vector3(0f, FloorY + 0.6f, 0f));
        zone.Layer = GameLayers.Clickable;
        var tap = zone.AddComponent<SphereCollider>();
        tap.IsTrigger = true;
        tap.Radius = 0.9f;
        monster.Input = zone.AddComponent<HWTapInput>();
        return root;
    }

    // Waddles while walking, falls flat on its face when tripped, hops back on a hit.
    private static void PoseMonster(Transform body, in AnimatorPose pose)
    {
        float t = pose.State.NormalizedTime;
        if (pose.State.IsName("Trip"))
        {
            // Down within the first quarter, flat until 0.8, then up again: t = 0.1 gives 0.4, or
            // 32 degrees, and t = 0.9 gives 0.5, or 40 degrees. Both parts equal 1 at 0.8, so
            // there is no jump. Beyond t = 1 the value would turn negative, so this relies on the
            // state not looping.
            float fall = MathF.Min(1f, t * 4f) * (t < 0.8f ? 1f : (1f - t) * 5f);
            body.LocalRotation = Quaternion.Euler(0f, 0f, 80f * fall);
            // Clears the height that a hop may have left. Each branch sets both rotation and
            // position for the same reason, as nothing else resets the pose between states.
            body.LocalPosition = Vector3.Zero;
        }
        else if (pose.State.IsName("Hit"))
        {
            body.LocalRotation = Quaternion.Identity;
            // The absolute value turns one sine wave into two hops per cycle, peaking at 0.25 when
            // t is 0.25 and 0.75.
            body.LocalPosition = new Vector3(0f, 0.25f * MathF.Abs(MathF.Sin(t * MathF.PI * 2f)), 0f);
        }
        else
        {
            // One sway to each side per cycle, up to 8 degrees.
            body.LocalRotation = Quaternion.Euler(0f, 0f, 8f * MathF.Sin(t * MathF.PI * 2f));
            body.LocalPosition = Vector3.Zero;
        }
    }

    // The library cat pacing between two marks on the floor.
    private static SceneObject BuildPatroller()
    {
        var (root, obstacle) = Item<HWObstacle>("HW_Patroller", PatrollerPath, PatrollerNoise);
        // The two points hang on the root beside the cat, so they stay still while it walks.
        var a = LaneRunnerCharacters.Child(root.Transform, "PointA", new Vector3(-PatrolHalfWidth, FloorY, 0f));
        var b = LaneRunnerCharacters.Child(root.Transform, "PointB", new Vector3(PatrolHalfWidth, FloorY, 0f));
        var cat = LaneRunnerCharacters.Child(root.Transform, "Cat", new Vector3(-PatrolHalfWidth, FloorY, 0f));
        // The cat is modelled along z with its head at +z; the quarter turn makes it face +x,
        // toward PointB.
        cat.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        // The cat already stands at floor height, so FloorY is not added here. The zone is longest
        // along z, the cat's own length, and turns with it.
        AddTrigger(cat.Transform, obstacle, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 1.2f));
        var coat = StealthPalette.Flat("Cat", Color.FromHex("#6C757D"));
        var pink = StealthPalette.Flat("CatNose", Color.FromHex("#F28482"));
        LaneRunnerCharacters.Shape(cat.Transform, "Body", SharedMeshes.Capsule(0.18f, 0.8f), coat, new Vector3(0f, 0.3f, 0f), Vector3.One)
            .Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        LaneRunnerCharacters.Shape(cat.Transform, "Head", SharedMeshes.Sphere(0.16f), coat, new Vector3(0f, 0.45f, 0.42f), Vector3.One);
        LaneRunnerCharacters.Shape(cat.Transform, "Nose", SharedMeshes.Sphere(0.03f), pink, new Vector3(0f, 0.45f, 0.58f), Vector3.One);
        foreach (float x in (float[])[-0.08f, 0.08f])
        {
            LaneRunnerCharacters.Shape(cat.Transform, "Ear", SharedMeshes.Box(new Vector3(0.06f, 0.1f, 0.04f)), coat, new Vector3(x, 0.62f, 0.4f), Vector3.One);
            LaneRunnerCharacters.Shape(cat.Transform, "Leg", SharedMeshes.Cylinder(0.04f, 0.2f, 24), coat, new Vector3(x, 0.1f, 0.25f), Vector3.One);
            LaneRunnerCharacters.Shape(cat.Transform, "Leg", SharedMeshes.Cylinder(0.04f, 0.2f, 24), coat, new Vector3(x, 0.1f, -0.25f), Vector3.One);
        }
        LaneRunnerCharacters.Shape(cat.Transform, "Tail", SharedMeshes.Cylinder(0.03f, 0.5f, 24), coat, new Vector3(0f, 0.5f, -0.5f), Vector3.One)
            .Transform.LocalRotation = Quaternion.Euler(-30f, 0f, 0f);
        var patroller = cat.AddComponent<Patroller>();
        // PointB comes first because the cat starts on PointA; listed the other way round, its
        // first target would be where it already stands.
        patroller._patrolPoints = [b.Transform, a.Transform];
        patroller._moveSpeed = 1.2f;
        patroller._turnSpeed = 240f;
        return root;
    }

    // The puff of dust where the player bumps into an obstacle; gone once its particles are.
    private static SceneObject BuildImpact()
    {
        var root = new SceneObject("ObstacleHit");
        var system = root.AddComponent<ParticleSystem>();
        // Must not loop, because the object is removed once its particles are gone and a looping
        // system would keep making new ones.
        system.Looping = false;
        system.Duration = 0.25f;
        system.StartColor = Color.FromHex("#E9D8A6");
        system.StartSpeed = 2f;
        system.StartLifetime = 0.4f;
        // Over 0.25 seconds this makes about 15 particles. The last of them fades 0.4 seconds
        // later, so the puff is over after roughly 0.65 seconds.
        system.EmissionRate = 60f;
        root.AddComponent<AutoDestructCindrel>();
        return root;
    }
}
