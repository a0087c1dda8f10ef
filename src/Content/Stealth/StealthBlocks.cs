/*
 * Builds the block templates for the stealth track and registers each under its resource key. The
 * builders start from Block, which makes a root with its spline and a "Visuals" child; colliders,
 * zones and pattern slots then hang from the root, while scenery goes under the visuals.
 * FloorBlock and End share AddFloor, and Background adds scenery only. Coordinates are local to a
 * block: x runs from 0 to its length, the top of the floor is y 0, and larger z lies further
 * behind the lane. A new block needs a key, a registration and a place in the path lists.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The library's floor kit, seen from the side: blocks 20 long along +x with a box floor on "c_Environment" and the
/// main-character spline at floor height, shelves and books behind; the end block holds the end zone and the ladder
/// from local (16.78682, 0, 0) up to the per-character tops. The background blocks carry the wall, windows and lamps.
/// </summary>
public static class StealthBlocks
{
    public const string ResourceFolder = "Blocks/HW/";
    public const string StartPath = ResourceFolder + "HW_Start_01";
    public const string StraightPath = ResourceFolder + "HW_Straight_01";
    public const string HallPath = ResourceFolder + "HW_Hall_01";
    public const string EndPath = ResourceFolder + "HW_End_01";
    public const string BackgroundPath = ResourceFolder + "HW_Background_01";
    public const string WindowsPath = ResourceFolder + "HW_Windows_01";

    /// <summary>
    /// The floor collider and walls scale with this length, but the four boards and the furniture
    /// stand at fixed positions. At 25, for example, the boards would still end at x 20.
    /// </summary>
    public const float BlockLength = 20f;
    public const float BackgroundLength = 40f;
    public const float FloorThickness = 0.5f;
    public const float FloorDepth = 4f;

    /// <summary>
    /// Centre of the plank, which is 5 long and so covers x 10.5 to 15.5.
    /// </summary>
    public const float ShelfX = 13f;
    /// <summary>
    /// Height of the plank's centre. At 0.3 thick it spans y 2.15 to 2.45, which leaves 0.35 of
    /// room above the player's 1.8 standing capsule.
    /// </summary>
    public const float ShelfHeight = 2.3f;
    public static readonly Vector3 ShelfSize = new(5f, 0.3f, 3f);

    /// <summary>Where along the end block the end zone stands (before the ladder's foot).</summary>
    public const float EndZoneX = 14f;

    /// <summary>
    /// Block gives this combined mask to every block it makes, so a further path type has to be
    /// added here before these blocks carry it.
    /// </summary>
    public const int AllEnvironments = (int)(PathEnvironment_Hushwatch.PathType1 | PathEnvironment_Hushwatch.PathType2
        | PathEnvironment_Hushwatch.PathType3 | PathEnvironment_Hushwatch.PathType4);

    /// <summary>
    /// The start, ordinary, end and background lists hold keys converted by TrackBlocks.AssetPath,
    /// and each read builds the list anew.
    /// </summary>
    public static IReadOnlyList<string> StartPaths => [TrackBlocks.AssetPath(StartPath)];

    public static IReadOnlyList<string> OrdinaryPaths => [TrackBlocks.AssetPath(StraightPath), TrackBlocks.AssetPath(HallPath)];

    public static IReadOnlyList<string> EndPaths => [TrackBlocks.AssetPath(EndPath)];

    public static IReadOnlyList<string> BackgroundPaths => [TrackBlocks.AssetPath(BackgroundPath), TrackBlocks.AssetPath(WindowsPath)];

    /// <summary>
    /// Unconverted keys, exactly as Register passes them to the registry, unlike the lists above.
    /// </summary>
    public static IReadOnlyList<string> AllResourcePaths => [StartPath, StraightPath, HallPath, EndPath, BackgroundPath, WindowsPath];

    public static void Register()
    {
        // The start block gets no pattern loader and no slots, so the run opens on bare floor.
        ContentRegistry.RegisterTemplate(StartPath, () => FloorBlock("HW_Start_01", shelves: false, patterns: false));
        ContentRegistry.RegisterTemplate(StraightPath, () => FloorBlock("HW_Straight_01", shelves: true));
        ContentRegistry.RegisterTemplate(HallPath, () => FloorBlock("HW_Hall_01", shelves: false));
        ContentRegistry.RegisterTemplate(EndPath, End);
        ContentRegistry.RegisterTemplate(BackgroundPath, () => Background("HW_Background_01", windows: false));
        ContentRegistry.RegisterTemplate(WindowsPath, () => Background("HW_Windows_01", windows: true));
    }

    /// <summary>
    /// Returns the root and its visuals child separately so that callers can keep gameplay objects
    /// apart from scenery.
    /// </summary>
    private static (SceneObject Root, Transform Visuals) Block(string name, float length)
    {
        var root = TrackBlocks.NewBlock(name, AllEnvironments, new Vector3(length, 0f, 0f), 0f);
        // The same length sets the block's extent vector and the spline's end, so the two agree.
        // The inner points sit at the quarters: 5, 10 and 15 for a block of 20, all at y 0, which
        // makes the path straight and level.
        TrackBlocks.AddSpline(root.Transform, "Spline_MainCharacter", (int)SplineType.eMainCharacter, Vector3.Zero,
            [new Vector3(length * 0.25f, 0f, 0f), new Vector3(length * 0.5f, 0f, 0f), new Vector3(length * 0.75f, 0f, 0f)], new Vector3(length, 0f, 0f));
        var visuals = TrackPalette.AddEmpty(root.Transform, "Visuals", Vector3.Zero, Quaternion.Identity, GameLayers.Environment);
        return (root, visuals.Transform);
    }

    /// <summary>
    /// Shelves and patterns are independent choices: a hall has patterns without a shelf, a
    /// straight block has both.
    /// </summary>
    private static SceneObject FloorBlock(string name, bool shelves, bool patterns = true)
    {
        var (root, visuals) = Block(name, BlockLength);
        AddFloor(root.Transform, visuals);
        if (patterns)
        {
            var loader = root.AddComponent<HWPatternLoader>();
            // The spread makes a new collection, so each loader owns its list of types and doesn't
            // share the one in StealthPatterns.
            loader._supportedPatternTypes = [.. StealthPatterns.SupportedTypes];
            loader.SlotsParent = StealthPatterns.AddSlots(root.Transform);
        }
        if (shelves)
        {
            AddBookcase(visuals, 6f);
            AddShelf(root.Transform, new Vector3(ShelfX, ShelfHeight, 0f));
        }
        AddBookcase(visuals, 15f);
        // The spot at x 6 is filled either way, by a bookcase in shelved blocks and by a table in
        // the others.
        if (!shelves)
            AddReadingTable(visuals, 6f);
        return root;
    }

    /// <summary>A one-way shelf: jumped up through from below, stood on from above.</summary>
    public static SceneObject AddShelf(Transform root, Vector3 position)
    {
        var shelf = TrackPalette.AddEmpty(root, "Shelf", position, Quaternion.Identity, GameLayers.Environment);
        var box = shelf.AddComponent<BoxCollider>();
        // The collider and the plank below use the same size and the same centre, so what the
        // player sees is what the player stands on. Change both together.
        box.Size = ShelfSize;
        box.Material = new PhysicsMaterial(0f, 0f);
        shelf.AddComponent<OneWayCollisionPlatform>();
        TrackPalette.AddShape(shelf.Transform, "Plank", SharedMeshes.Cube(), StealthPalette.Flat("Shelves", StealthPalette.Shelves), Vector3.Zero,
            Quaternion.Identity, ShelfSize);
        return shelf;
    }

    /// <summary>
    /// The Floor component sits on the block's root, while the collider sits on a child, because
    /// its box is centred away from the block's origin.
    /// </summary>
    private static void AddFloor(Transform root, Transform visuals)
    {
        root.SceneObject.AddComponent<Floor>();
        // Lowering the centre by half the thickness puts the walking surface at y 0: with 0.5 the
        // box spans y -0.5 to 0, level with the spline.
        var floorObject = TrackPalette.AddEmpty(root, "FloorCollider", new Vector3(BlockLength * 0.5f, -FloorThickness * 0.5f, 0f), Quaternion.Identity,
            GameLayers.Environment);
        var box = floorObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(BlockLength, FloorThickness, FloorDepth);
        // The player's drive sets its speed along the floor; the floor adds no drag of its own.
        box.Material = new PhysicsMaterial(0f, 0f);
        var cube = SharedMeshes.Cube();
        var boards = StealthPalette.Flat("Floor", StealthPalette.Floor);
        var boardsLight = StealthPalette.Flat("FloorLight", StealthPalette.FloorLight);
        // Four boards, each 5 long, centred at 2.5, 7.5, 12.5 and 17.5, cover x 0 to 20 without
        // gaps. Even ones are dark and odd ones light, so the pattern also alternates across the
        // joint between two blocks.
        for (int i = 0; i < 4; i++)
        {
            TrackPalette.AddShape(visuals, "Boards" + i, cube, i % 2 == 0 ? boards : boardsLight,
                new Vector3(2.5f + 5f * i, -FloorThickness * 0.5f, 0f), Quaternion.Identity, new Vector3(5f, FloorThickness, FloorDepth));
        }
        // Spans y -7.5 to -0.5, so its top meets the underside of the floor.
        TrackPalette.AddShape(visuals, "Foundation", cube, StealthPalette.Flat("Foundation", StealthPalette.SkyTop),
            new Vector3(BlockLength * 0.5f, -4f, -1.5f), Quaternion.Identity, new Vector3(BlockLength, 7f, 1f));
        // Spans y -0.5 to 6.5 at z 7, behind the bookcases, whose backs reach z 6.
        TrackPalette.AddShape(visuals, "BackWall", cube, StealthPalette.Flat("Wall", StealthPalette.Wall),
            new Vector3(BlockLength * 0.5f, 3f, 7f), Quaternion.Identity, new Vector3(BlockLength, 7f, 0.4f));
    }

    // A tall bookcase behind the floor with three shelves of books.
    private static void AddBookcase(Transform visuals, float x)
    {
        var cube = SharedMeshes.Cube();
        var wood = StealthPalette.Flat("Shelves", StealthPalette.Shelves);
        var bookcase = TrackPalette.AddEmpty(visuals, "Bookcase", new Vector3(x, 0f, 5.5f), Quaternion.Identity, GameLayers.Environment);
        // The cast gives the collection expression a type, which foreach alone can't infer.
        foreach (float side in (float[])[-1.6f, 1.6f])
            TrackPalette.AddShape(bookcase.Transform, "Side", cube, wood, new Vector3(side, 2f, 0f), Quaternion.Identity, new Vector3(0.15f, 4f, 1f));
        for (int shelf = 0; shelf < 3; shelf++)
        {
            // The shelves lie at y 0.3, 1.6 and 2.9, inside sides that reach y 4.
            float y = 0.3f + shelf * 1.3f;
            TrackPalette.AddShape(bookcase.Transform, "Shelf", cube, wood, new Vector3(0f, y, 0f), Quaternion.Identity, new Vector3(3.2f, 0.1f, 1f));
            // The remainder reuses colours when the palette has fewer than three; an empty palette
            // would throw a division by zero.
            var book = StealthPalette.Books[shelf % StealthPalette.Books.Count];
            // The row of books is 0.8 high and centred 0.45 above the shelf's middle, so it rests
            // on the shelf's top face at y + 0.05. Higher rows are shorter and shifted right: 2.2,
            // 1.9, then 1.6 wide.
            TrackPalette.AddShape(bookcase.Transform, "Books", cube, StealthPalette.Flat("Books" + shelf, book),
                new Vector3(-0.3f + 0.2f * shelf, y + 0.45f, -0.1f), Quaternion.Identity, new Vector3(2.2f - 0.3f * shelf, 0.8f, 0.7f));
        }
    }

    /// <summary>
    /// Stands at z 3, behind the walkable floor, whose collider ends at z 2, so the table is
    /// scenery and not an obstacle in the lane.
    /// </summary>
    private static void AddReadingTable(Transform visuals, float x)
    {
        var cube = SharedMeshes.Cube();
        var wood = StealthPalette.Flat("Shelves", StealthPalette.Shelves);
        var table = TrackPalette.AddEmpty(visuals, "ReadingTable", new Vector3(x, 0f, 3f), Quaternion.Identity, GameLayers.Environment);
        TrackPalette.AddShape(table.Transform, "Top", cube, wood, new Vector3(0f, 0.9f, 0f), Quaternion.Identity, new Vector3(3f, 0.12f, 1.2f));
        foreach (float side in (float[])[-1.3f, 1.3f])
            TrackPalette.AddShape(table.Transform, "Leg", cube, wood, new Vector3(side, 0.45f, 0f), Quaternion.Identity, new Vector3(0.12f, 0.9f, 0.12f));
        TrackPalette.AddShape(table.Transform, "Lamp", SharedMeshes.Sphere(0.25f), StealthPalette.Flat("Lamp", StealthPalette.LampGlow),
            new Vector3(0.8f, 1.2f, 0f), Quaternion.Identity, Vector3.One);
    }

    /// <summary>
    /// Uses the common floor but no pattern loader, which keeps pattern slots out of the stretch
    /// with the end zone and the ladder.
    /// </summary>
    private static SceneObject End()
    {
        var (root, visuals) = Block("HW_End_01", BlockLength);
        AddFloor(root.Transform, visuals);
        AddBookcase(visuals, 6f);

        // The trigger covers x 13.5 to 14.5, y 0 to 3 and the full depth of the floor, so a player
        // on the lane passes through it before reaching the ladder.
        var zone = TrackPalette.AddEmpty(root.Transform, "EndLevelZone", new Vector3(EndZoneX, 1.5f, 0f), Quaternion.Identity, GameLayers.Trigger);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 3f, FloorDepth);
        zone.AddComponent<EndLevelZone>();

        // The ladder from its foot up to a gallery above the highest top.
        var cube = SharedMeshes.Cube();
        var wood = StealthPalette.Flat("Shelves", StealthPalette.Shelves);
        var foot = HWMainCharacterState_Win.kLadderBottom;
        // Placed from the win state's own ladder foot, so the model follows if that constant
        // moves. The offset sets it 0.6 further along and 0.6 behind the lane's centre line,
        // leaving room for the climber in front.
        var ladder = TrackPalette.AddEmpty(visuals, "Ladder", new Vector3(foot.X + 0.6f, 0f, 0.6f), Quaternion.Identity, GameLayers.Environment);
        foreach (float side in (float[])[-0.4f, 0.4f])
            TrackPalette.AddShape(ladder.Transform, "Rail", cube, wood, new Vector3(side, 7f, 0f), Quaternion.Identity, new Vector3(0.1f, 14f, 0.1f));
        // Rungs one unit apart from y 0.5 to 13.5, within rails that run from 0 to 14.
        for (int rung = 0; rung < 14; rung++)
            TrackPalette.AddShape(ladder.Transform, "Rung", cube, wood, new Vector3(0f, 0.5f + rung, 0f), Quaternion.Identity, new Vector3(0.8f, 0.06f, 0.06f));
        TrackPalette.AddShape(visuals, "Gallery", cube, wood, new Vector3(18.5f, 11.5f, 1.5f), Quaternion.Identity, new Vector3(3f, 0.3f, 4f));
        // Continues the back wall upwards from y 6.5, where that wall stops, to 13.5, as a
        // backdrop for the climb.
        TrackPalette.AddShape(visuals, "TallWall", cube, StealthPalette.Flat("Wall", StealthPalette.Wall),
            new Vector3(BlockLength * 0.5f, 10f, 6.8f), Quaternion.Identity, new Vector3(BlockLength, 7f, 0.4f));
        return root;
    }

    /// <summary>
    /// Has no floor or collider of its own; it still gets a spline, because Block adds one at
    /// whatever length it is given.
    /// </summary>
    private static SceneObject Background(string name, bool windows)
    {
        var (root, visuals) = Block(name, BackgroundLength);
        var cube = SharedMeshes.Cube();
        var wall = StealthPalette.Flat("FarWall", StealthPalette.SkyBottom);
        var glow = StealthPalette.Flat("Window", StealthPalette.LampGlow);
        TrackPalette.AddShape(visuals, "FarWall", cube, wall, new Vector3(BackgroundLength * 0.5f, 6f, 14f), Quaternion.Identity,
            new Vector3(BackgroundLength, 16f, 0.5f));
        // Four pieces at x 5, 15, 25 and 35 keep a spacing of 10 across neighbouring blocks too.
        // Windows lie flat against the wall's front face at z 13.75; lamps hang well in front of
        // it, at z 9.
        for (int i = 0; i < 4; i++)
        {
            if (windows)
                TrackPalette.AddShape(visuals, "Window", cube, glow, new Vector3(5f + 10f * i, 8f, 13.7f), Quaternion.Identity, new Vector3(3f, 4f, 0.1f));
            else
                TrackPalette.AddShape(visuals, "Lamp", SharedMeshes.Sphere(0.35f), glow, new Vector3(5f + 10f * i, 10.5f, 9f), Quaternion.Identity, Vector3.One);
        }
        return root;
    }
}
