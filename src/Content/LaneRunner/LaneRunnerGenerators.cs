using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The 31 generator templates "TrackGenerator/BW_TrackGenerator{stage}": the kit's blocks with the stage's zones
/// (1, 2, 3; the tutorial only zone 1 and a fixed track of start blocks).
/// </summary>
public static class LaneRunnerGenerators
{
    public const string PathRoot = BrinewayGameManager.kTrackGeneratorResource;

    public const int InitialBlockCount = 10;

    /// <summary>The tutorial lays its whole track at once: its start blocks.</summary>
    public static int TutorialBlockCount => LaneRunnerBlocks.TutorialStartPaths.Count;

    public static readonly IReadOnlyList<int> StageZones = [1, 2, 3];
    public static readonly IReadOnlyList<int> TutorialZones = [1];

    /// <summary>
    /// The first stage runs at a top speed of 7 for 90 s, too slow for three 300 m zones (900 m): it lays one zone so
    /// the stage can be won.
    /// </summary>
    public static readonly IReadOnlyList<int> FirstStageZones = [1];

    public static IReadOnlyList<int> ZonesOf(int stage) => stage switch
    {
        0 => TutorialZones,
        1 => FirstStageZones,
        _ => StageZones,
    };

    public static string PathOf(int stage) => PathRoot + stage.ToString(CultureInfo.InvariantCulture);

    public static void Register()
    {
        for (int stage = 0; stage < GameManager.kNumDifficulty; stage++)
        {
            int s = stage;
            ContentRegistry.RegisterTemplate(PathOf(s), () => Build(s));
        }
    }

    private static SceneObject Build(int stage)
    {
        bool tutorial = stage == 0;
        var root = new SceneObject("BW_TrackGenerator" + stage.ToString(CultureInfo.InvariantCulture));
        var generator = root.AddComponent<TrackGenerator>();
        generator._startingComponentPaths = [.. tutorial ? LaneRunnerBlocks.TutorialStartPaths : LaneRunnerBlocks.StartPaths];
        generator._pathComponentPaths = [.. LaneRunnerBlocks.OrdinaryPaths];
        generator._endingComponentPaths = [.. LaneRunnerBlocks.EndPaths];
        generator.mi_InitialBlockToSpawnCount = tutorial ? TutorialBlockCount : InitialBlockCount;
        generator.IsLoadedFromResources = true;
        generator.IsDebugActivated = false;
        var zones = ZonesOf(stage);
        generator.EnvironnementIndexes = [.. zones];

        var data = root.AddComponent<TrackGeneratorData_BW>();
        data.EnvironnementIndexes = [.. zones];
        data._environementProperties = [.. zones.Select(static _ => new TrackGeneratorData_BW.ZoneData())];
        return root;
    }
}
