using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The tutorial's floors: copies of the library's start, hall and end blocks under their own names, carrying the
/// trigger zones that open the tutorial screens, in a fixed order: the speed lessons on the first floor, the crawl and
/// stand-up lessons close together on the second (a crawl is slow), a row of coins with its note, the librarian's note
/// on a bare floor, the canister with its lesson, a last row of coins, and the end block whose zone at the end zone
/// opens the completion screen.
/// </summary>
public static class StealthTutorialBlocks
{
    public const string SpeedPath = StealthBlocks.ResourceFolder + "HW_TutSpeed_01";
    public const string MovesPath = StealthBlocks.ResourceFolder + "HW_TutMoves_01";
    public const string CoinsPath = StealthBlocks.ResourceFolder + "HW_TutCoins_01";
    public const string LibrarianPath = StealthBlocks.ResourceFolder + "HW_TutLibrarian_01";
    public const string CanisterPath = StealthBlocks.ResourceFolder + "HW_TutCanister_01";
    public const string LastPath = StealthBlocks.ResourceFolder + "HW_TutLast_01";
    public const string EndPath = StealthBlocks.ResourceFolder + "HW_TutEnd_01";

    /// <summary>Where the zones stand along their floor (the centre of the zone, from the floor's start).</summary>
    public const float StopAt = 12f;
    public const float CrawlAt = 8f;
    public const float JumpAt = 12f;
    public const float CoinsAt = 1f;
    public const float LibrarianAt = 8f;

    /// <summary>The canister stands in slot 5 of its row (11.25 along): the player is stopped a few steps before it.</summary>
    public const float CanisterAt = 6f;

    public const float ZoneWidth = 0.5f;
    public const float ZoneHeight = 6f;

    /// <summary>The tutorial's floors before the end, start floor first; the generator lays them in this order.</summary>
    public static IReadOnlyList<string> StartPaths =>
    [
        TrackBlocks.AssetPath(SpeedPath), TrackBlocks.AssetPath(MovesPath), TrackBlocks.AssetPath(CoinsPath),
        TrackBlocks.AssetPath(LibrarianPath), TrackBlocks.AssetPath(CanisterPath), TrackBlocks.AssetPath(LastPath),
    ];

    public static IReadOnlyList<string> EndPaths => [TrackBlocks.AssetPath(EndPath)];

    public static IReadOnlyList<string> AllResourcePaths => [SpeedPath, MovesPath, CoinsPath, LibrarianPath, CanisterPath, LastPath, EndPath];

    /// <summary>Every zone: its floor, the window it opens and its distance along the floor.</summary>
    public static IReadOnlyList<(string Block, string Window, float At)> Zones =>
    [
        (SpeedPath, StealthTutorial.Stop, StopAt),
        (MovesPath, StealthTutorial.Crawl, CrawlAt),
        (MovesPath, StealthTutorial.Jump, JumpAt),
        (CoinsPath, StealthTutorial.Coins, CoinsAt),
        (LibrarianPath, StealthTutorial.Librarian, LibrarianAt),
        (CanisterPath, StealthTutorial.Canister, CanisterAt),
        (EndPath, StealthTutorial.Complete, StealthBlocks.EndZoneX),
    ];

    public static void Register()
    {
        Copy(StealthBlocks.StartPath, SpeedPath, patternTypes: null);
        Copy(StealthBlocks.StartPath, MovesPath, patternTypes: null);
        Copy(StealthBlocks.HallPath, CoinsPath, ["coins"]);
        Copy(StealthBlocks.StartPath, LibrarianPath, patternTypes: null);
        Copy(StealthBlocks.HallPath, CanisterPath, ["canister"]);
        Copy(StealthBlocks.HallPath, LastPath, ["coins"]);
        Copy(StealthBlocks.EndPath, EndPath, patternTypes: null);
    }

    private static void Copy(string basePath, string path, string[]? patternTypes) =>
        ContentRegistry.RegisterTemplate(path, () => Build(basePath, path, patternTypes));

    // A copy of a library block under the tutorial's name, with its pattern types (when it has a loader) and its zones.
    private static SceneObject Build(string basePath, string path, string[]? patternTypes)
    {
        if (!ContentRegistry.TryGetTemplateBuilder(basePath, out var builder))
            throw new InvalidOperationException("The library's block " + basePath + " is not registered.");
        var root = builder();
        root.Name = path[StealthBlocks.ResourceFolder.Length..];
        var loader = root.GetComponent<HWPatternLoader>();
        if (loader is not null && patternTypes is not null)
            loader._supportedPatternTypes = patternTypes;
        foreach (var (block, window, at) in Zones)
        {
            if (block == path)
                AddZone(root.Transform, window, at);
        }
        return root;
    }

    // A thin trigger wall across the floor, high enough for a jumping player.
    private static void AddZone(Transform block, string window, float at)
    {
        var zone = TrackPalette.AddEmpty(block, "TutorialEvent_" + window, new Vector3(at, ZoneHeight * 0.5f, 0f), Quaternion.Identity, GameLayers.Trigger);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(ZoneWidth, ZoneHeight, StealthBlocks.FloorDepth);
        zone.AddComponent<HW_TutorialEvent>().StateName = window;
    }
}
