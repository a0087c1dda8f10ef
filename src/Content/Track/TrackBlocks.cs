/*
 * Builds the boardwalk block templates in code and lists their paths for a track generator.
 * Register ties each path to Build, which lays everything out through a TrackShape: a fraction t
 * from 0 to 1 along the block, a sideways offset and a height give a point, so straights and
 * curves share one code path. Build makes the root with its in and out ends, then the lane
 * splines, the pattern slots and the deck, and adds coins and a pickup spawner on ordinary blocks.
 * The lane tables are matched by index, and NewBlock, AddSpline and AddPickupSpawner are also open
 * to other block kits in the assembly.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The first kit of boardwalk blocks: a start block, straights, gentle left and right turns and an end block,
/// each 40 long with five lanes, the lane runner's spline set, coin rows and a pickup spawner on ordinary blocks.
/// </summary>
public static class TrackBlocks
{
    /// <summary>
    /// Templates are registered under these bare paths, while generators list them through
    /// AssetPath: "Blocks/BW/BW_Start_01" becomes "Assets/Resources/Blocks/BW/BW_Start_01.prefab".
    /// </summary>
    public const string ResourceFolder = "Blocks/BW/";
    public const string StartPath = ResourceFolder + "BW_Start_01";
    public const string StraightPath = ResourceFolder + "BW_Straight_01";
    public const string CurveLeftPath = ResourceFolder + "BW_CurveLeft_01";
    public const string CurveRightPath = ResourceFolder + "BW_CurveRight_01";
    public const string EndPath = ResourceFolder + "BW_End_01";

    public const float BlockLength = 40f;
    /// <summary>
    /// Degrees of yaw between a curve's in and out ends; Register negates it for the left turn.
    /// </summary>
    public const float CurveTurn = 20f;
    /// <summary>
    /// The outer lanes are centred 5 from the middle and lanes are 2.5 wide, so they end at 6.25
    /// and leave 0.75 of deck beyond them.
    /// </summary>
    public const float DeckHalfWidth = 7f;
    /// <summary>
    /// Build gives this mask to both ends of each block in the kit, so the blocks carry the same
    /// environment bits wherever they meet.
    /// </summary>
    public const int AllZones = (int)(PathEnvironment_Brine.Zone1 | PathEnvironment_Brine.Zone2 | PathEnvironment_Brine.Zone3 | PathEnvironment_Brine.Zone4);

    /// <summary>Lateral offsets of lanes 1 to 5.</summary>
    public static readonly IReadOnlyList<float> LaneOffsets = [-5f, -2.5f, 0f, 2.5f, 5f];

    /// <summary>Spline masks of lanes 1 to 5; the middle lane also carries the main character and both camera kinds.</summary>
    public static readonly IReadOnlyList<int> LaneMasks =
    [
        (int)SplineType.eBrinewayLane_01,
        (int)SplineType.eBrinewayLane_02,
        (int)(SplineType.eBrinewayLane_03 | SplineType.eMainCharacter | SplineType.eCameraSpline | SplineType.eCameraLookAtSpline),
        (int)SplineType.eBrinewayLane_04,
        (int)SplineType.eBrinewayLane_05,
    ];

    /// <summary>
    /// These path lists are built anew on each read, so a caller that changes its copy does not
    /// alter the kit.
    /// </summary>
    public static IReadOnlyList<string> StartPaths => [AssetPath(StartPath)];

    public static IReadOnlyList<string> OrdinaryPaths => [AssetPath(StraightPath), AssetPath(CurveLeftPath), AssetPath(CurveRightPath)];

    public static IReadOnlyList<string> EndPaths => [AssetPath(EndPath)];

    /// <summary>Every block template path, in kit order.</summary>
    public static IReadOnlyList<string> AllResourcePaths => [StartPath, StraightPath, CurveLeftPath, CurveRightPath, EndPath];

    /// <summary>The path as a generator lists it.</summary>
    public static string AssetPath(string resourcePath) => "Assets/Resources/" + resourcePath + ".prefab";

    /// <summary>
    /// Each lambda builds its block only when called, so the coin and pickup templates must be
    /// loadable by then, not at registration. The name passed to Build is the path without its
    /// folder and has to be kept in step with the constant by hand.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterTemplate(StartPath, () => Build("BW_Start_01", new TrackShape(BlockLength, 0f), BlockKind.Start));
        ContentRegistry.RegisterTemplate(StraightPath, () => Build("BW_Straight_01", new TrackShape(BlockLength, 0f), BlockKind.Ordinary));
        ContentRegistry.RegisterTemplate(CurveLeftPath, () => Build("BW_CurveLeft_01", new TrackShape(BlockLength, -CurveTurn), BlockKind.Ordinary));
        ContentRegistry.RegisterTemplate(CurveRightPath, () => Build("BW_CurveRight_01", new TrackShape(BlockLength, CurveTurn), BlockKind.Ordinary));
        ContentRegistry.RegisterTemplate(EndPath, () => Build("BW_End_01", new TrackShape(BlockLength, 0f), BlockKind.End));
    }

    /// <summary>Fills a generator's three path lists with the kit.</summary>
    public static void Configure(TrackGenerator generator)
    {
        // Replaces whatever the generator's lists held. The paths go in wrapped by AssetPath, not
        // in the bare form used for registration.
        generator._startingComponentPaths = [.. StartPaths];
        generator._pathComponentPaths = [.. OrdinaryPaths];
        generator._endingComponentPaths = [.. EndPaths];
    }

    /// <summary>
    /// Start and End get a gate; Ordinary gets coins and a pickup spawner instead. All three have
    /// the same splines, slots and deck.
    /// </summary>
    private enum BlockKind
    {
        Start,
        Ordinary,
        End,
    }

    /// <summary>
    /// A block root on the environment layer whose path runs from the origin to the out end (turned by the yaw), with
    /// the environment bits at both ends, configuration 0, every stage and the camera forward.
    /// </summary>
    internal static SceneObject NewBlock(string name, int envType, Vector3 outPosition, float outYaw)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Environment };
        var block = root.AddComponent<PathComponent>();
        // The deck and the obstacles placed on it stay put on the block: the renderer may draw them merged per
        // material (coins and anything else that moves leave the batch when they first move).
        root.AddComponent<StaticBatchRoot>();
        // The in end is the block's own origin with no rotation, so the out pose below is measured
        // from it and is all that is needed to place a following block.
        block.PathInInfo = new PathInOutInfo { EnvType = envType, Configuration = 0, LocalPosition = Vector3.Zero, LocalRotationEulerAngles = Vector3.Zero };
        block.PathOutInfo = new PathInOutInfo
        {
            EnvType = envType,
            Configuration = 0,
            LocalPosition = outPosition,
            LocalRotationEulerAngles = new Vector3(0f, outYaw, 0f),
        };
        // Lists the stages from 0 to kNumDifficulty - 1, so the block is not limited to certain
        // difficulties.
        block.Levels = [.. Enumerable.Range(0, GameManager.kNumDifficulty)];
        block.CameraSide = CameraSideType.Forward;
        block.IsExoticBlock = false;
        block.NumberOfObstacles = 0;
        return root;
    }

    /// <summary>A baked spline child of the mask from the start point through the three data points to the end.</summary>
    internal static SplineFrom3DPoint AddSpline(Transform root, string name, int mask, Vector3 start, List<Vector3> data, Vector3 end)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        var spline = obj.AddComponent<SplineFrom3DPoint>();
        // Both mask fields get the same value so that a reader of either one sees the same lanes.
        spline.SplineTypeMask = mask;
        spline.NEWSplineTypeMask = mask;
        spline.StartPoint = start;
        spline.DataPoint = data;
        spline.EndPoint = end;
        spline.Slides = 5;
        // Must come after the points are set, since it bakes the curve from them; points changed
        // later need another call.
        spline.UpdateSplineData();
        return spline;
    }

    private static SceneObject Build(string name, TrackShape shape, BlockKind kind)
    {
        // The out end is the centre line at t = 1, turned by the shape's full yaw. The centre
        // spline ends at this same point.
        var root = NewBlock(name, AllZones, shape.Point(1f, 0f), shape.Turn);

        // LaneOffsets and LaneMasks are read with one index, so a lane added to one table needs
        // its entry in the other. Names count from 1: index 0 becomes "Spline_Lane1".
        for (int lane = 0; lane < LaneOffsets.Count; lane++)
            AddSpline(root.Transform, "Spline_Lane" + (lane + 1), LaneMasks[lane], shape, LaneOffsets[lane]);
        AddSlots(root.Transform, shape);
        BuildDeck(root.Transform, shape, kind);

        if (kind == BlockKind.Ordinary)
        {
            // These are indexes from 0, not lane numbers: a left turn uses index 3, offset 2.5,
            // and right turns and straights use index 1, offset -2.5. On both curves that is the
            // outer side of the bend.
            int coinLane = shape.Turn < 0f ? 3 : 1;
            // The row covers t = 0.2 to 0.5, or 8 to 20 along the block, so it ends well before
            // the pickup spawner at 0.7, which is 28 along.
            AddCoinRow(root.Transform, shape, coinLane, 0.2f, 5);
            AddPickupSpawner(root.Transform, shape, 0.7f);
        }
        return root;
    }

    /// <summary>A forward-side block of every stage whose in and out ends join the environments given at the shape's ends.</summary>
    internal static PathComponent NewBlock(string name, TrackShape shape, int environments) =>
        NewBlock(name, environments, shape.Point(1f, 0f), shape.Turn).GetComponent<PathComponent>()!;

    /// <summary>A spline of the given types along the shape at a lateral offset, its curve baked.</summary>
    internal static void AddSpline(Transform root, string name, int mask, TrackShape shape, float offset) =>
        AddSpline(root, name, mask, shape.Point(0f, offset),
            [shape.Point(0.25f, offset), shape.Point(0.5f, offset), shape.Point(0.75f, offset)], shape.Point(1f, offset));

    // Pattern anchors "Slot_{lane}_{slot}": five lanes, eight slots 5 apart, facing along the track.
    private static void AddSlots(Transform root, TrackShape shape)
    {
        // The group sits at the block's origin without rotation, so points given in block space
        // can be used directly as the slots' local positions.
        var slots = TrackPalette.AddEmpty(root, "Slots", Vector3.Zero, Quaternion.Identity);
        for (int lane = 0; lane < LaneOffsets.Count; lane++)
        {
            for (int slot = 1; slot <= 8; slot++)
            {
                // Centres each slot in its 5-long stretch: slot 1 is at 2.5 (t = 0.0625) and slot
                // 8 at 37.5 (t = 0.9375). The 2.5 left at each end keeps the spacing at 5 across
                // the joint between two blocks.
                float t = (2.5f + 5f * (slot - 1)) / BlockLength;
                TrackPalette.AddEmpty(slots.Transform, "Slot_" + (lane + 1) + "_" + slot, shape.Point(t, LaneOffsets[lane]), shape.Rotation(t));
            }
        }
    }

    private static void BuildDeck(Transform root, TrackShape shape, BlockKind kind)
    {
        var visuals = TrackPalette.AddEmpty(root, "Visuals", Vector3.Zero, Quaternion.Identity, GameLayers.Environment);
        // One mesh and one material of each sort serve all the pieces of this block, which lets
        // the static batch merge them by material.
        var cube = Primitives.Cube();
        var post = Primitives.Cylinder(0.15f, 1.4f, 10);
        var planks = TrackPalette.Flat("Planks", TrackPalette.Planks);
        var planksDark = TrackPalette.Flat("PlanksDark", TrackPalette.PlanksDark);
        var posts = TrackPalette.Flat("Posts", TrackPalette.Posts);
        var rope = TrackPalette.Flat("Rope", TrackPalette.Rope);
        var lanes = TrackPalette.Flat("Lanes", TrackPalette.Lanes);
        var water = TrackPalette.Flat("Water", TrackPalette.Water);

        const int segments = 10;
        // Boards on a curve meet at an angle and would open gaps at the outer edge. A 20-degree
        // turn spread evenly over 10 segments is 2 degrees a joint, a gap of about 0.24 at 7 from
        // the centre; 8 percent of a board about 4 long adds 0.32, enough to close it.
        float overlap = shape.IsStraight ? 1f : 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = (float)i / segments;
            float t1 = (float)(i + 1) / segments;
            // Each board is straight, so it takes the heading at the middle of its stretch, which
            // splits the turning error between its two ends.
            float tm = (t0 + t1) * 0.5f;
            var rotation = shape.Rotation(tm);
            var a = shape.Point(t0, 0f);
            var b = shape.Point(t1, 0f);
            float length = (b - a).Magnitude * overlap;
            var middle = (a + b) * 0.5f;
            // Lowering the centre by half the 0.3 thickness puts the walking surface at height 0,
            // the level the splines and slots use.
            TrackPalette.AddShape(visuals.Transform, "Deck" + i, cube, i % 2 == 0 ? planks : planksDark,
                middle + new Vector3(0f, -0.15f, 0f), rotation, new Vector3(DeckHalfWidth * 2f, 0.3f, length));
            // The marks lie halfway between neighbouring lane offsets, for example -3.75 between
            // -5 and -2.5, so they have to move with LaneOffsets. A mark fills 0.7 of its segment,
            // which makes a dashed line: about 2.8 drawn and 1.2 open.
            foreach (float mark in (float[])[-3.75f, -1.25f, 1.25f, 3.75f])
            {
                var ma = shape.Point(t0, mark);
                var mb = shape.Point(t1, mark);
                TrackPalette.AddShape(visuals.Transform, "Lane" + i, cube, lanes, (ma + mb) * 0.5f + new Vector3(0f, 0.01f, 0f),
                    rotation, new Vector3(0.12f, 0.02f, (mb - ma).Magnitude * 0.7f));
            }
            // Both sides reuse the same names, so "Post3" and "Rope3" each occur twice and a
            // lookup by name cannot tell left from right.
            foreach (float side in (float[])[-1f, 1f])
            {
                float lateral = side * (DeckHalfWidth + 0.2f);
                var pa = shape.Point(t0, lateral);
                var pb = shape.Point(t1, lateral);
                // Posts stand only at the start of each segment, so none is placed at t = 1; the
                // first post of a following block fills that spot without doubling up.
                TrackPalette.AddShape(visuals.Transform, "Post" + i, post, posts, pa + new Vector3(0f, 0.4f, 0f), Quaternion.Identity, Vector3.One);
                TrackPalette.AddShape(visuals.Transform, "Rope" + i, cube, rope, (pa + pb) * 0.5f + new Vector3(0f, 0.95f, 0f),
                    rotation, new Vector3(0.08f, 0.08f, (pb - pa).Magnitude));
            }
        }
        // A single slab 52 long, set 1.6 below the deck and turned to the heading at mid-block. It
        // reaches about 6 past each end, so the water of neighbouring blocks overlaps with no gap
        // at the joints.
        TrackPalette.AddShape(visuals.Transform, "Water", cube, water, shape.Point(0.5f, 0f, -1.6f), shape.Rotation(0.5f),
            new Vector3(90f, 0.1f, BlockLength * 1.3f));

        // The start gate stands 14 along the block and the end gate 24 along. Ordinary blocks
        // match neither case and get no gate.
        if (kind == BlockKind.Start)
            AddGate(visuals.Transform, shape, 0.35f, "StartGate", Color.FromHex("#2A9D8F"), cube, post, posts);
        else if (kind == BlockKind.End)
            AddGate(visuals.Transform, shape, 0.6f, "EndGate", Color.FromHex("#E76F51"), cube, post, posts);
    }

    // Two tall posts and a banner across the boardwalk.
    private static void AddGate(Transform parent, TrackShape shape, float t, string name, Color banner, Mesh cube, Mesh post, Material posts)
    {
        // The gate's empty takes the position and heading at t, so its posts and banner are placed
        // in simple local terms: x across the track, y up.
        var gate = TrackPalette.AddEmpty(parent, name, shape.Point(t, 0f), shape.Rotation(t), GameLayers.Environment);
        foreach (float side in (float[])[-1f, 1f])
        {
            // Reuses the 1.4-high railing post: scaled by 3.4 it is 4.76 high and, centred at 2.4,
            // stands almost exactly on the deck. The banner at 4.6 overlaps the post tops.
            TrackPalette.AddShape(gate.Transform, name + "Post", post, posts, new Vector3(side * (DeckHalfWidth - 0.3f), 2.4f, 0f),
                Quaternion.Identity, new Vector3(1.6f, 3.4f, 1.6f));
        }
        TrackPalette.AddShape(gate.Transform, name + "Banner", cube, TrackPalette.Flat(name, banner), new Vector3(0f, 4.6f, 0f),
            Quaternion.Identity, new Vector3(DeckHalfWidth * 2f, 0.9f, 0.2f));
    }

    private static void AddCoinRow(Transform root, TrackShape shape, int lane, float startT, int count)
    {
        // Loaded once, so all the spawners in the row share the same coin template. The row holds
        // spawners, not coins; a coin appears when its spawner makes one.
        var coin = TrackPickups.Load(TrackPickups.CoinPath);
        var row = TrackPalette.AddEmpty(root, "CoinRow", Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < count; i++)
        {
            // A step of 0.075 is 3 units on a 40-long block. The last coin's t, startT + (count -
            // 1) * 0.075, should stay at or below 1 to keep the row on the block.
            float t = startT + i * 0.075f;
            var spawnerObject = TrackPalette.AddEmpty(row.Transform, "Coin" + i, shape.Point(t, LaneOffsets[lane], 0.8f), shape.Rotation(t));
            spawnerObject.AddComponent<SimpleObjectSpawner>().mo_Prefab = coin;
        }
    }

    /// <summary>
    /// Builds one anchor with a child spawner for each pickup kind, all at the same spot, since the
    /// MultiCollectableSpawner on the anchor settles which kind is placed. TestTrackPickups shows
    /// the hook that answers that choice.
    /// </summary>
    internal static void AddPickupSpawner(Transform root, TrackShape shape, float t)
    {
        var anchor = TrackPalette.AddEmpty(root, "CollectableSpawnLocation", shape.Point(t, 0f, 1f), shape.Rotation(t));
        anchor.AddComponent<MultiCollectableSpawner>();
        for (int i = 0; i < TrackPickups.CollectablePaths.Count; i++)
        {
            // The list position is used as the enum value, so CollectablePaths must keep the order
            // of CollectableType from 0 up; a path out of order would put the wrong pickup under a
            // type.
            var type = (CollectableType)i;
            var child = TrackPalette.AddEmpty(anchor.Transform, "Collectable_" + type, Vector3.Zero, Quaternion.Identity);
            var spawner = child.AddComponent<CollectableSpawner>();
            spawner.CollectableSpawnerType = type;
            // Marks the spawner as one of a group, to tell it apart from a CollectableSpawner that
            // stands alone.
            spawner.IsInMultiSpawner = true;
            spawner.mo_Prefab = TrackPickups.Load(TrackPickups.CollectablePaths[i]);
        }
    }
}
