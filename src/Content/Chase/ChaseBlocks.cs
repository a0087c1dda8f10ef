/*
 * Turns a table of block layouts into templates for the chase track. Register gives the registry
 * one factory per layout, and Build runs that layout through fixed stages: spline, ground, side
 * props, arch, coins, obstacles, pickup and camera volume. Positions along a block are fractions
 * from 0 to 1 and sideways offsets are distances from the centre line, negative to the left; the
 * layout's TrackShape turns both into points, so straight and curved blocks share the same code.
 * The camera stage looks up the fountain made by the side props, so it has to stay after them.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The chase's block kit: 50 long on +Z, a 6 wide path with one centre-line spline for the player and the mascot.
/// A straight start, town streets (two variants and a pair of gentle turns), a park, a plaza and the end block;
/// ordinary blocks carry coin rows, obstacles in the road (some on the centre line, which the mascot hops over, some
/// beside it, where a side-step meets them) and one pickup spawner. The park is seen from the left side camera; a
/// road block carries a volume asking for the overhead view, the plaza one pointing the camera at its fountain, and
/// the start block the intro view the run starts on.
/// </summary>
public static class ChaseBlocks
{
    public const string ResourceFolder = "Blocks/CP/";
    /// <summary>
    /// The part after the folder must equal a Name in the layout tables, because Register builds
    /// its keys from those names; a mismatch leaves the path without a template.
    /// </summary>
    public const string StartPath = ResourceFolder + "CP_Start_01";
    public const string Road1Path = ResourceFolder + "CP_Road_01";
    public const string Road2Path = ResourceFolder + "CP_Road_02";
    public const string CurveLeftPath = ResourceFolder + "CP_CurveLeft_01";
    public const string CurveRightPath = ResourceFolder + "CP_CurveRight_01";
    public const string ParkPath = ResourceFolder + "CP_Park_01";
    public const string PlazaPath = ResourceFolder + "CP_Plaza_01";
    public const string EndPath = ResourceFolder + "CP_End_01";
    public const string TutorialRoadPath = ResourceFolder + "CP_Tut_Road_01";
    public const string TutorialParkPath = ResourceFolder + "CP_Tut_Park_01";
    public const string TutorialPlazaPath = ResourceFolder + "CP_Tut_Plaza_01";

    public const float BlockLength = 50f;
    /// <summary>
    /// Obstacles and coins placed at ±2 are therefore still on the path.
    /// </summary>
    public const float PathHalfWidth = 3f;
    /// <summary>
    /// Leaves a verge 6 wide on each side, from 3 to 9, and the houses and halls start where it
    /// ends.
    /// </summary>
    public const float GroundHalfWidth = 9f;
    /// <summary>
    /// Used negated for the left curve and unchanged for the right, so the two turns cancel out.
    /// </summary>
    public const float CurveTurn = 15f;
    public const float CoinHeight = 0.8f;

    /// <summary>Every environment: any block joins any other.</summary>
    public const int AllEnvironments = (int)(PathEnvironment_ChasePudge.Road | PathEnvironment_ChasePudge.Grass | PathEnvironment_ChasePudge.CentralPlace);

    /// <summary>The centre line carries the player's and the mascot's splines and both camera kinds.</summary>
    public const int CentreMask = (int)(SplineType.eMainCharacter | SplineType.eTarget | SplineType.eCameraSpline | SplineType.eCameraLookAtSpline);

    /// <summary>
    /// Selects surface materials in BuildGround and props in BuildSides. The fallback arms differ:
    /// BuildGround's is the road and BuildSides' is the plaza, so a new value needs its own case in
    /// both.
    /// </summary>
    private enum Ground
    {
        Road,
        Grass,
        Plaza,
    }

    /// <summary>
    /// Start brings an arch and the intro view, End an arch, and Ordinary a pickup spawner.
    /// </summary>
    private enum Kind
    {
        Start,
        Ordinary,
        End,
    }

    // The camera volume a block carries: none, the overhead view, or the interest point on the plaza's fountain.
    private enum CameraVolume
    {
        None,
        Overhead,
        Fountain,
    }

    /// <summary>
    /// T is a fraction of the block's length and Lateral a sideways offset. For a coin row T places
    /// the first coin, and the others follow at steps of 0.04. Obstacle is the resource path of the
    /// template to spawn.
    /// </summary>
    private sealed record Layout(string Name, TrackShape Shape, Ground Ground, Kind Kind, (float T, float Lateral, string Obstacle)[] Obstacles,
        (float T, float Lateral, int Count)[] Coins, CameraSideType Side = CameraSideType.Forward, CameraVolume Volume = CameraVolume.None);

    /// <summary>
    /// In CP_Road_01, for example, the first row of five coins runs from 0.10 to 0.26, the bin
    /// stands on the centre line at 0.45 and the next row begins at 0.55, beyond it. Where
    /// obstacles stand at ±2, CP_Road_02 puts coins on the opposite side at about the same
    /// distance, which leads the player around them. A row has to end before 1: its last coin is at
    /// T + (Count - 1) * 0.04.
    /// </summary>
    private static readonly Layout[] s_layouts =
    [
        new("CP_Start_01", Straight, Ground.Road, Kind.Start, [], [(0.6f, 0f, 5)]),
        new("CP_Road_01", Straight, Ground.Road, Kind.Ordinary, [(0.45f, 0f, ChaseObstacles.BinPath)], [(0.1f, 0f, 5), (0.55f, 0f, 6)],
            Volume: CameraVolume.Overhead),
        new("CP_Road_02", Straight, Ground.Road, Kind.Ordinary, [(0.3f, -2f, ChaseObstacles.CratePath), (0.75f, 2f, ChaseObstacles.BinPath)],
            [(0.28f, 2f, 4), (0.73f, -2f, 4)]),
        new("CP_CurveLeft_01", new TrackShape(BlockLength, -CurveTurn), Ground.Road, Kind.Ordinary, [(0.6f, 2f, ChaseObstacles.BinPath)], [(0.15f, 0f, 6)]),
        new("CP_CurveRight_01", new TrackShape(BlockLength, CurveTurn), Ground.Road, Kind.Ordinary, [(0.4f, -2f, ChaseObstacles.CratePath)], [(0.55f, 0f, 6)]),
        new("CP_Park_01", Straight, Ground.Grass, Kind.Ordinary, [(0.65f, 0f, ChaseObstacles.CratePath)], [(0.1f, -2f, 3), (0.3f, 0f, 3), (0.5f, 2f, 3)],
            Side: CameraSideType.Left),
        new("CP_Plaza_01", Straight, Ground.Plaza, Kind.Ordinary, [(0.35f, -2f, ChaseObstacles.BinPath), (0.7f, 2f, ChaseObstacles.BinPath)],
            [(0.1f, 0f, 4), (0.45f, 0f, 4), (0.8f, 0f, 4)], Volume: CameraVolume.Fountain),
        new("CP_End_01", Straight, Ground.Plaza, Kind.End, [], []),
    ];

    // Stage 0's blocks: coins on the centre line and no obstacles.
    private static readonly Layout[] s_tutorialLayouts =
    [
        new("CP_Tut_Road_01", Straight, Ground.Road, Kind.Ordinary, [], [(0.2f, 0f, 5), (0.6f, 0f, 5)]),
        new("CP_Tut_Park_01", Straight, Ground.Grass, Kind.Ordinary, [], [(0.3f, 0f, 6)]),
        new("CP_Tut_Plaza_01", Straight, Ground.Plaza, Kind.Ordinary, [], [(0.15f, 0f, 4), (0.55f, 0f, 4)]),
    ];

    /// <summary>
    /// Being a property, it can be read by the tables above while static fields are still
    /// initialising in textual order; a field declared here would not be set yet.
    /// </summary>
    private static TrackShape Straight => new(BlockLength, 0f);

    /// <summary>
    /// Covers the main table only; the tutorial blocks have their own list below. The list is built
    /// anew on each read.
    /// </summary>
    public static IReadOnlyList<string> AllResourcePaths => [.. s_layouts.Select(static l => ResourceFolder + l.Name)];

    /// <summary>Stage 0's obstacle-free blocks (the tutorial's track adds its volumes to copies of them).</summary>
    public static IReadOnlyList<string> TutorialResourcePaths => [.. s_tutorialLayouts.Select(static l => ResourceFolder + l.Name)];

    public static IReadOnlyList<string> StartPaths => [TrackBlocks.AssetPath(StartPath)];

    /// <summary>
    /// Written out by hand, so a new ordinary layout must be added here too, not only to the table.
    /// </summary>
    public static IReadOnlyList<string> OrdinaryPaths =>
    [
        .. new[] { Road1Path, Road2Path, CurveLeftPath, CurveRightPath, ParkPath, PlazaPath }.Select(TrackBlocks.AssetPath),
    ];

    public static IReadOnlyList<string> EndPaths => [TrackBlocks.AssetPath(EndPath)];

    public static void Register()
    {
        // A foreach variable is new in each pass, so every factory keeps its own layout without a
        // copy.
        foreach (var layout in s_layouts.Concat(s_tutorialLayouts))
            ContentRegistry.RegisterTemplate(ResourceFolder + layout.Name, () => Build(layout));
    }

    /// <summary>
    /// Runs when a template's factory is invoked. It loads the coin and obstacle templates itself,
    /// so those have to be available by then.
    /// </summary>
    private static SceneObject Build(Layout layout)
    {
        var shape = layout.Shape;
        var block = TrackBlocks.NewBlock(layout.Name, shape, AllEnvironments);
        var root = block.SceneObject;
        block.CameraSide = layout.Side;
        // Taken from the table, so the count matches the spawners created below.
        block.NumberOfObstacles = layout.Obstacles.Length;

        // One spline at offset 0 carries all the roles in CentreMask, so player, mascot and camera
        // follow the same line.
        TrackBlocks.AddSpline(root.Transform, "Spline_Centre", CentreMask, shape, 0f);
        BuildGround(root.Transform, shape, layout.Ground);
        BuildSides(root.Transform, shape, layout.Ground);
        if (layout.Kind == Kind.Start)
        {
            AddArch(root.Transform, shape, 0.1f, "StartArch", Color.FromHex("#2A9D8F"));
            AddIntroView(root.Transform);
        }
        else if (layout.Kind == Kind.End)
            AddArch(root.Transform, shape, 0.7f, "FinishArch", Color.FromHex("#E76F51"));

        // Loaded once and shared by all the coin spawners of the block.
        var coin = TrackPickups.Load(TrackPickups.CoinPath);
        var coins = TrackPalette.AddEmpty(root.Transform, "Coins", Vector3.Zero, Quaternion.Identity);
        // Runs on across the rows, so coin names stay unique within the block: rows of 5 and 6
        // give Coin0 to Coin10.
        int n = 0;
        foreach (var (t, lateral, count) in layout.Coins)
        {
            for (int i = 0; i < count; i++)
            {
                // 0.04 of a block 50 long puts the coins 2 apart.
                float ti = t + i * 0.04f;
                var spawner = TrackPalette.AddEmpty(coins.Transform, "Coin" + n++, shape.Point(ti, lateral, CoinHeight), shape.Rotation(ti));
                spawner.AddComponent<SimpleObjectSpawner>().mo_Prefab = coin;
            }
        }
        var obstacles = TrackPalette.AddEmpty(root.Transform, "Obstacles", Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < layout.Obstacles.Length; i++)
        {
            var (t, lateral, path) = layout.Obstacles[i];
            var spawner = TrackPalette.AddEmpty(obstacles.Transform, "Obstacle" + i, shape.Point(t, lateral), shape.Rotation(t));
            // The block holds a spawner that refers to the obstacle's template, not the obstacle
            // itself.
            spawner.AddComponent<SimpleObjectSpawner>().mo_Prefab = PackagedResources.Load<Template>(path);
        }
        // The tutorial blocks are Ordinary as well, so they get a pickup spawner although they
        // have no obstacles.
        if (layout.Kind == Kind.Ordinary)
            TrackBlocks.AddPickupSpawner(root.Transform, shape, 0.9f);
        // Chosen by name, so renaming the layout drops the bunting without an error. The last
        // argument comes to 18: house centres stand 12 either side of the centre line and their
        // walls are 6 wide, which leaves 18 between facing walls.
        if (layout.Name == "CP_Road_02")
            ChaseProps.AddBunting(root.Transform, "Bunting", shape.Point(0.5f, 0f), shape.Rotation(0.5f), (GroundHalfWidth + 3f) * 2f - 6f);
        if (layout.Ground == Ground.Plaza && layout.Kind != Kind.Start)
        {
            // Places the pair 4.2 from the centre line, on the verge just outside the path.
            foreach (float side in (float[])[-1f, 1f])
                ChaseProps.AddBrazier(root.Transform, side < 0f ? "BrazierLeft" : "BrazierRight", shape.Point(0.85f, side * (PathHalfWidth + 1.2f)));
        }
        // The volume only marks the stretch; the trigger component added to it names the camera
        // wanted there.
        if (layout.Volume == CameraVolume.Overhead)
            AddCameraVolume(root.Transform, shape, OverheadFrom, OverheadTo).AddComponent<ChangeCameraTrigger>()._cameraName = ChaseCameraRig.OverheadCameraName;
        else if (layout.Volume == CameraVolume.Fountain)
            AddFountainVolume(root.Transform, shape);
        return root;
    }

    /// <summary>Where along its block the overhead volume starts and ends (block fractions).</summary>
    public const float OverheadFrom = 0.25f;
    public const float OverheadTo = 0.7f;

    /// <summary>Where along the plaza the fountain's interest-point volume starts and ends.</summary>
    public const float FountainFrom = 0.2f;
    /// <summary>
    /// With 0.2 this spans 10 to 32.5 along the block, so the fountain at 0.5, or 25, lies inside
    /// it.
    /// </summary>
    public const float FountainTo = 0.65f;

    /// <summary>
    /// The volume's centre is raised by half of this, so the box stands on the ground and reaches
    /// up to 5.
    /// </summary>
    public const float CameraVolumeHeight = 5f;

    /// <summary>The start block's intro view: ahead of the arch, off to the right, looking back at the player's start.</summary>
    public static readonly Vector3 IntroViewPosition = new(3f, 4f, 40f);
    public static readonly Vector3 IntroViewLookAt = new(0f, 1f, 58f);
    public const float IntroViewFov = 52f;

    private static void AddIntroView(Transform root)
    {
        // The rotation comes from the difference of the two points, (-3, -3, 18): mostly along +Z,
        // slightly down and in toward the centre line.
        var view = TrackPalette.AddEmpty(root, "IntroView", IntroViewPosition, Quaternion.LookRotation(IntroViewLookAt - IntroViewPosition));
        var camera = view.AddComponent<Camera>();
        // Kept disabled, so that placing the block does not bring a second live camera into the
        // scene; the object holds the pose and field of view for the intro.
        camera.Enabled = false;
        camera.FieldOfView = IntroViewFov;
    }

    // A trigger box over the whole ground between two fractions of the block.
    private static SceneObject AddCameraVolume(Transform root, TrackShape shape, float from, float to)
    {
        // The box is centred between the fractions: 0.25 to 0.7 gives a middle of 0.475 and a
        // depth of 0.45 * 50 = 22.5.
        float middle = (from + to) * 0.5f;
        var volume = TrackPalette.AddEmpty(root, "CameraVolume", shape.Point(middle, 0f, CameraVolumeHeight * 0.5f), shape.Rotation(middle), GameLayers.Trigger);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // One straight box is enough because the layouts that ask for a volume are straight; on a
        // curve it would follow only the direction at its middle.
        box.Size = new Vector3(GroundHalfWidth * 2f, CameraVolumeHeight, (to - from) * shape.Length);
        return volume;
    }

    private static void AddFountainVolume(Transform root, TrackShape shape)
    {
        // BuildSides creates this object for plaza ground only, so CameraVolume.Fountain has to go
        // with Ground.Plaza. Renaming "Props" or "Fountain" there breaks the lookup.
        var fountain = root.Find("Props/Fountain")!;
        // Parented to the fountain, so it moves with it; 2.2 up is close to the top of the column.
        var point = TrackPalette.AddEmpty(fountain, "InterestPoint", new Vector3(0f, 2.2f, 0f), Quaternion.Identity);
        var trigger = AddCameraVolume(root, shape, FountainFrom, FountainTo).AddComponent<CameraInterestPointTrigger>();
        trigger._interestPoint = point.Transform;
    }

    // The walkable ground: segments with a box collider each, the path in the middle and the verges beside it.
    private static void BuildGround(Transform root, TrackShape shape, Ground ground)
    {
        var visuals = TrackPalette.AddEmpty(root, "Ground", Vector3.Zero, Quaternion.Identity, GameLayers.Environment);
        var cube = Primitives.Cube();
        // The first two materials alternate from segment to segment. The road gives both the same
        // one, so its surface shows no bands.
        var (path, pathDark, verge) = ground switch
        {
            Ground.Grass => (ChasePalette.Flat("ParkPath", ChasePalette.Plaza), ChasePalette.Flat("ParkPathDark", ChasePalette.PlazaDark),
                ChasePalette.Flat("Grass", ChasePalette.Grass)),
            Ground.Plaza => (ChasePalette.Flat("Plaza", ChasePalette.Plaza), ChasePalette.Flat("PlazaDark", ChasePalette.PlazaDark),
                ChasePalette.Flat("PlazaVerge", ChasePalette.PlazaDark)),
            _ => (ChasePalette.Flat("Road", ChasePalette.Road), ChasePalette.Flat("Road", ChasePalette.Road), ChasePalette.Flat("Pavement", ChasePalette.Kerb)),
        };
        var line = ChasePalette.Flat("RoadLine", ChasePalette.RoadLine);
        // A box cannot bend, so a curve is approximated by ten short ones, while a straight block
        // needs only one.
        int segments = shape.IsStraight ? 1 : 10;
        // Neighbouring boxes on a curve are turned against each other and would leave wedge-shaped
        // gaps on the outer side; 8 percent more length covers them.
        float overlap = shape.IsStraight ? 1f : 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = (float)i / segments;
            float t1 = (float)(i + 1) / segments;
            float tm = (t0 + t1) * 0.5f;
            var rotation = shape.Rotation(tm);
            var a = shape.Point(t0, 0f);
            var b = shape.Point(t1, 0f);
            float length = (b - a).Magnitude * overlap;
            // The middle of the straight line between the segment's ends, not the point on the
            // curve at tm, so that the box lies evenly over both ends.
            var middle = (a + b) * 0.5f;
            // Half a unit thick and centred at -0.25, so the top of the path is at height 0.
            TrackPalette.AddShape(visuals.Transform, "Path" + i, cube, i % 2 == 0 ? path : pathDark, middle + new Vector3(0f, -0.25f, 0f), rotation,
                new Vector3(PathHalfWidth * 2f, 0.5f, length));
            foreach (float side in (float[])[-1f, 1f])
            {
                // Sideways vector to the verge's centre, 6 from the centre line; with a width of 6
                // the verge covers 3 to 9. Taking the difference of two points at tm turns it with
                // the curve.
                var offset = shape.Point(tm, side * (PathHalfWidth + GroundHalfWidth) * 0.5f) - shape.Point(tm, 0f);
                // Centred at -0.2 instead of -0.25, so the verge stands 0.05 above the path like a
                // low kerb.
                TrackPalette.AddShape(visuals.Transform, "Verge" + i, cube, verge, middle + offset + new Vector3(0f, -0.2f, 0f), rotation,
                    new Vector3(GroundHalfWidth - PathHalfWidth, 0.5f, length));
            }
            if (ground == Ground.Road)
            {
                // A straight block has a single segment, so it draws its five dashes in one pass,
                // at 0.1, 0.3, 0.5, 0.7 and 0.9. A curve draws one in the middle of each of its
                // ten segments.
                for (int dash = 0; dash < (shape.IsStraight ? 5 : 1); dash++)
                {
                    float td = shape.IsStraight ? (dash + 0.5f) / 5f : tm;
                    // The dash tops out at 0.02 above the ground, clear of the path's surface, so
                    // the two do not flicker against each other.
                    TrackPalette.AddShape(visuals.Transform, "Dash" + i, cube, line, shape.Point(td, 0f, 0.01f), shape.Rotation(td), new Vector3(0.15f, 0.02f, 3f));
                }
            }

            // Collision is kept apart from the visuals: one box per segment spans path and both
            // verges, with its top at height 0. It uses the lengthened segment, so there are no
            // gaps to fall through on a curve.
            var floor = TrackPalette.AddEmpty(root, "Floor" + i, middle + new Vector3(0f, -0.25f, 0f), rotation, GameLayers.Environment);
            var box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(GroundHalfWidth * 2f, 0.5f, length);
        }
    }

    private static void BuildSides(Transform root, TrackShape shape, Ground ground)
    {
        var props = TrackPalette.AddEmpty(root, "Props", Vector3.Zero, Quaternion.Identity, GameLayers.Environment);
        var cube = Primitives.Cube();
        switch (ground)
        {
            case Ground.Road:
                var brick = ChasePalette.Flat("Brick", ChasePalette.Brick);
                var brickLight = ChasePalette.Flat("BrickLight", ChasePalette.BrickLight);
                var roof = ChasePalette.Flat("Roof", ChasePalette.Roof);
                var window = ChasePalette.Flat("Window", ChasePalette.Window);
                for (int i = 0; i < 4; i++)
                {
                    // Four houses centred at eighths 1, 3, 5 and 7 stand 12.5 apart on a straight
                    // block; walls 11 long leave 1.5 between them.
                    float t = (i + 0.5f) / 4f;
                    foreach (float side in (float[])[-1f, 1f])
                    {
                        float height = 5f + ((i * 3 + (side > 0 ? 1 : 0)) % 3) * 1.5f;
                        // Centred 12 out with walls 6 wide, so the front wall stands on the edge
                        // of the ground at 9.
                        var house = TrackPalette.AddEmpty(props.Transform, "House" + i, shape.Point(t, side * (GroundHalfWidth + 3f)), shape.Rotation(t), GameLayers.Environment);
                        TrackPalette.AddShape(house.Transform, "Walls", cube, (i % 2 == 0) ? brick : brickLight, new Vector3(0f, height * 0.5f, 0f), Quaternion.Identity,
                            new Vector3(6f, height, 11f));
                        TrackPalette.AddShape(house.Transform, "Roof", Primitives.Cone(4.5f, 2.5f, 4), roof, new Vector3(0f, height + 1.2f, 0f),
                            Quaternion.Euler(0f, 45f, 0f), new Vector3(1f, 1f, 1.6f));
                        // The minus sign puts the window on the wall facing the path on both
                        // sides. At 3.02 it stands slightly proud of the wall's face at 3, so it
                        // stays visible.
                        TrackPalette.AddShape(house.Transform, "Window", cube, window, new Vector3(-side * 3.02f, height * 0.6f, 0f), Quaternion.Identity,
                            new Vector3(0.05f, 1.2f, 3f));
                    }
                }
                break;
            case Ground.Grass:
                var trunk = ChasePalette.Flat("Trunk", ChasePalette.Trunk);
                var leaves = ChasePalette.Flat("Leaves", ChasePalette.Leaves);
                for (int i = 0; i < 5; i++)
                {
                    float t = (i + 0.5f) / 5f;
                    foreach (float side in (float[])[-1f, 1f])
                    {
                        // Trees alternate between 5.5 and 7.5 from the centre line. With a crown
                        // radius of 1.5 the nearer ones reach in to 4, clear of the path's edge at
                        // 3.
                        var tree = TrackPalette.AddEmpty(props.Transform, "Tree" + i, shape.Point(t, side * (5.5f + (i % 2) * 2f)), shape.Rotation(t), GameLayers.Environment);
                        TrackPalette.AddShape(tree.Transform, "Trunk", Primitives.Cylinder(0.25f, 2.4f, 8), trunk, new Vector3(0f, 1.2f, 0f), Quaternion.Identity, Vector3.One);
                        // The crown's underside is at 1.8, below the trunk's top at 2.4, so the
                        // two join without a gap.
                        TrackPalette.AddShape(tree.Transform, "Crown", Primitives.Sphere(1.5f), leaves, new Vector3(0f, 3.3f, 0f), Quaternion.Identity, Vector3.One);
                    }
                }
                break;
            default:
                var stone = ChasePalette.Flat("Stone", ChasePalette.PlazaDark);
                var water = ChasePalette.Flat("FountainWater", ChasePalette.Water);
                // Stands on the left verge: a basin of radius 2.2 around -6.5 covers 4.3 to 8.7
                // from the centre line. AddFountainVolume finds it by this name.
                var fountain = TrackPalette.AddEmpty(props.Transform, "Fountain", shape.Point(0.5f, -6.5f), Quaternion.Identity, GameLayers.Environment);
                TrackPalette.AddShape(fountain.Transform, "Basin", Primitives.Cylinder(2.2f, 0.6f, 20), stone, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, Vector3.One);
                // The surface ends at 0.67, just above the basin's rim at 0.6, so the stone does
                // not hide it.
                TrackPalette.AddShape(fountain.Transform, "Water", Primitives.Cylinder(1.9f, 0.1f, 20), water, new Vector3(0f, 0.62f, 0f), Quaternion.Identity, Vector3.One);
                TrackPalette.AddShape(fountain.Transform, "Column", Primitives.Cylinder(0.3f, 2f, 10), stone, new Vector3(0f, 1.3f, 0f), Quaternion.Identity, Vector3.One);
                // All sections of a switch share one scope, so these names have to differ from
                // brick and roof in the road case.
                var brickPlaza = ChasePalette.Flat("Brick", ChasePalette.Brick);
                var roofPlaza = ChasePalette.Flat("Roof", ChasePalette.Roof);
                for (int i = 0; i < 3; i++)
                {
                    float t = (i + 0.5f) / 3f;
                    // Halls line the right side only, across from the fountain. Centred 13 out and
                    // 8 wide, they begin at the ground's edge at 9.
                    var hall = TrackPalette.AddEmpty(props.Transform, "Hall" + i, shape.Point(t, GroundHalfWidth + 4f), shape.Rotation(t), GameLayers.Environment);
                    TrackPalette.AddShape(hall.Transform, "Walls", cube, brickPlaza, new Vector3(0f, 4f, 0f), Quaternion.Identity, new Vector3(8f, 8f, 15f));
                    // The slab rests on the 8-high walls and overhangs them by 0.3 on each side.
                    TrackPalette.AddShape(hall.Transform, "Roof", cube, roofPlaza, new Vector3(0f, 8.3f, 0f), Quaternion.Identity, new Vector3(8.6f, 0.6f, 15.6f));
                }
                break;
        }
    }

    // Two posts and a banner across the path.
    private static void AddArch(Transform parent, TrackShape shape, float t, string name, Color banner)
    {
        var arch = TrackPalette.AddEmpty(parent, name, shape.Point(t, 0f), shape.Rotation(t), GameLayers.Environment);
        var post = ChasePalette.Flat("ArchPost", ChasePalette.Roof);
        foreach (float side in (float[])[-1f, 1f])
        {
            // The posts stand 3.6 from the centre line, outside the path, and at half their height
            // of 4.6 so that they start at the ground.
            TrackPalette.AddShape(arch.Transform, name + "Post", Primitives.Cylinder(0.2f, 4.6f, 10), post, new Vector3(side * (PathHalfWidth + 0.6f), 2.3f, 0f),
                Quaternion.Identity, Vector3.One);
        }
        // The banner is 7.6 wide, which reaches the outer faces of both posts: 2 * (3.6 + 0.2).
        // Its lower edge is at 4, the clearance for whatever passes beneath.
        TrackPalette.AddShape(arch.Transform, name + "Banner", Primitives.Cube(), TrackPalette.Flat(name, banner), new Vector3(0f, 4.4f, 0f),
            Quaternion.Identity, new Vector3(PathHalfWidth * 2f + 1.6f, 0.8f, 0.15f));
    }
}
