using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The lane runner's block kit: the boardwalk blocks of the track kit (five lanes, the middle one also carrying the
/// camera and look-at splines) with the pattern types they accept, plus hurdle blocks whose barriers must be jumped
/// and whose bars must be slid under. Ordinary blocks are filled by their pattern loader: the kit's fixed coin row and
/// pickup spawner are switched off, the slot anchors sit at coin height and three anchors take a powerup or card.
/// </summary>
public static class LaneRunnerBlocks
{
    public const string ResourceFolder = "Blocks/BW/";
    public const string Start1Path = ResourceFolder + "BWLR_Start_01";
    public const string Start2Path = ResourceFolder + "BWLR_Start_02";
    public const string StraightPath = ResourceFolder + "BWLR_Straight_01";
    public const string JumpHurdlesPath = ResourceFolder + "BWLR_Hurdles_01";
    public const string SlideHurdlesPath = ResourceFolder + "BWLR_Hurdles_02";
    public const string CurveLeftPath = ResourceFolder + "BWLR_CurveLeft_01";
    public const string CurveRightPath = ResourceFolder + "BWLR_CurveRight_01";
    public const string EndPath = ResourceFolder + "BWLR_End_01";

    /// <summary>Where along a hurdle block (fraction of its length) its row of obstacles stands.</summary>
    public const float HurdleRowT = 0.45f;

    public static readonly string[] SupportedPatternTypes = ["coins", "jump", "slide", "urchin", "mixed"];

    /// <summary>Hurdle blocks carry their own row of obstacles: patterns only add coins.</summary>
    public static readonly string[] HurdlePatternTypes = ["coins"];

    /// <summary>Height of the slot anchors above the deck (a coin's height; obstacles and urchins reach down to the deck).</summary>
    public const float SlotHeight = 0.8f;

    /// <summary>Where along an ordinary block (fraction of its length) and on which lane a powerup or card may appear.</summary>
    public static readonly IReadOnlyList<(float T, int Lane)> CollectableLocations = [(0.25f, 2), (0.75f, 1), (0.75f, 3)];

    public const float CollectableHeight = 1f;

    public static IReadOnlyList<string> StartPaths => [TrackBlocks.AssetPath(Start1Path), TrackBlocks.AssetPath(Start2Path)];

    public static IReadOnlyList<string> OrdinaryPaths =>
    [
        TrackBlocks.AssetPath(StraightPath), TrackBlocks.AssetPath(JumpHurdlesPath), TrackBlocks.AssetPath(SlideHurdlesPath),
        TrackBlocks.AssetPath(CurveLeftPath), TrackBlocks.AssetPath(CurveRightPath),
    ];

    public static IReadOnlyList<string> EndPaths => [TrackBlocks.AssetPath(EndPath)];

    /// <summary>The tutorial's fixed track: the start, then the lesson blocks with their volumes, then a last straight.</summary>
    public static IReadOnlyList<string> TutorialStartPaths => LaneRunnerTutorialBlocks.TrackPaths;

    public static IReadOnlyList<string> AllResourcePaths =>
        [Start1Path, Start2Path, StraightPath, JumpHurdlesPath, SlideHurdlesPath, CurveLeftPath, CurveRightPath, EndPath];

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(Start1Path, () => From(TrackBlocks.StartPath, "BWLR_Start_01", patterns: false));
        ContentRegistry.RegisterTemplate(Start2Path, () => From(TrackBlocks.StraightPath, "BWLR_Start_02", patterns: false));
        ContentRegistry.RegisterTemplate(StraightPath, () => Ordinary(TrackBlocks.StraightPath, "BWLR_Straight_01", new TrackShape(TrackBlocks.BlockLength, 0f)));
        ContentRegistry.RegisterTemplate(JumpHurdlesPath, () => Hurdles("BWLR_Hurdles_01", LaneRunnerObstacles.JumpPath));
        ContentRegistry.RegisterTemplate(SlideHurdlesPath, () => Hurdles("BWLR_Hurdles_02", LaneRunnerObstacles.SlidePath));
        ContentRegistry.RegisterTemplate(CurveLeftPath, () => Ordinary(TrackBlocks.CurveLeftPath, "BWLR_CurveLeft_01", new TrackShape(TrackBlocks.BlockLength, -TrackBlocks.CurveTurn)));
        ContentRegistry.RegisterTemplate(CurveRightPath, () => Ordinary(TrackBlocks.CurveRightPath, "BWLR_CurveRight_01", new TrackShape(TrackBlocks.BlockLength, TrackBlocks.CurveTurn)));
        ContentRegistry.RegisterTemplate(EndPath, () => From(TrackBlocks.EndPath, "BWLR_End_01", patterns: false));
    }

    /// <summary>A fresh copy of a track-kit block under a name of ours.</summary>
    private static SceneObject From(string kitPath, string name, bool patterns)
    {
        if (!ContentRegistry.TryGetTemplateBuilder(kitPath, out var builder))
            throw new InvalidOperationException("The track kit's block " + kitPath + " is not registered.");
        var root = builder();
        root.Name = name;
        if (patterns)
            root.AddComponent<BWPatternLoader>()._supportedPatternTypes = [.. SupportedPatternTypes];
        return root;
    }

    // A kit block filled by patterns: the kit's own coins and pickup spawner off, slots raised, pickup anchors added.
    private static SceneObject Ordinary(string kitPath, string name, TrackShape shape, string[]? types = null)
    {
        var root = From(kitPath, name, patterns: true);
        root.GetComponent<BWPatternLoader>()!._supportedPatternTypes = [.. types ?? SupportedPatternTypes];
        var coinRow = root.Transform.Find("CoinRow");
        if (coinRow is not null)
            coinRow.SceneObject.SetActive(false);
        var kitPickups = root.Transform.Find(BWPatternLoader.kCollectableTransformName);
        if (kitPickups is not null)
        {
            kitPickups.SceneObject.Name = "KitPickupSpawner";
            kitPickups.SceneObject.SetActive(false);
        }
        var slots = root.Transform.Find("Slots");
        if (slots is not null)
            slots.LocalPosition = new Vector3(0f, SlotHeight, 0f);
        var pickups = TrackPalette.AddEmpty(root.Transform, "Pickups", Vector3.Zero, Quaternion.Identity);
        foreach (var (t, lane) in CollectableLocations)
        {
            TrackPalette.AddEmpty(pickups.Transform, BWPatternLoader.kCollectableTransformName + "_" + (lane + 1),
                shape.Point(t, TrackBlocks.LaneOffsets[lane], CollectableHeight), shape.Rotation(t));
        }
        return root;
    }

    // A straight with one obstacle on each of the five lanes.
    private static SceneObject Hurdles(string name, string obstaclePath)
    {
        var root = Ordinary(TrackBlocks.StraightPath, name, new TrackShape(TrackBlocks.BlockLength, 0f), HurdlePatternTypes);
        var obstacle = PackagedResources.Load<Template>(obstaclePath);
        var row = TrackPalette.AddEmpty(root.Transform, "Hurdles", Vector3.Zero, Quaternion.Identity);
        var shape = new TrackShape(TrackBlocks.BlockLength, 0f);
        for (int lane = 0; lane < TrackBlocks.LaneOffsets.Count; lane++)
        {
            var anchor = TrackPalette.AddEmpty(row.Transform, "Hurdle_" + (lane + 1), shape.Point(HurdleRowT, TrackBlocks.LaneOffsets[lane], SlotHeight),
                shape.Rotation(HurdleRowT));
            anchor.AddComponent<SimpleObjectSpawner>().mo_Prefab = obstacle;
        }
        var block = root.GetComponent<PathComponent>()!;
        block.NumberOfObstacles = TrackBlocks.LaneOffsets.Count;
        return root;
    }
}
