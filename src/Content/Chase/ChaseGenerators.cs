/*
 * Registers one track generator template per difficulty stage. Each factory runs Build, which
 * fills a TrackGenerator with the starting, ordinary and ending block paths for its stage; stage 0
 * takes the first two from the tutorial and shares the endings.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The 31 generator templates "CP_TrackGenerator/TrackGenerator{stage}" over the chase's block kit; stage 0 lays the
/// tutorial's track first and then its obstacle-free blocks.
/// </summary>
public static class ChaseGenerators
{
    public const int InitialBlockCount = 10;

    public static string PathOf(int stage) =>
        string.Format(CultureInfo.InvariantCulture, ChasePudgeGameManager.kTrackGeneratorResource, stage);

    public static void Register()
    {
        for (int stage = 0; stage < GameManager.kNumDifficulty; stage++)
        {
            // A for loop has one variable for all passes, so without this copy every factory would
            // see its final value, kNumDifficulty.
            int s = stage;
            ContentRegistry.RegisterTemplate(PathOf(s), () => Build(s));
        }
    }

    private static SceneObject Build(int stage)
    {
        var root = new SceneObject("CP_TrackGenerator" + stage.ToString(CultureInfo.InvariantCulture));
        var generator = root.AddComponent<TrackGenerator>();
        bool tutorial = stage == 0;
        generator._startingComponentPaths = [.. tutorial ? ChaseTutorialBlocks.TrackPaths : ChaseBlocks.StartPaths];
        generator._pathComponentPaths = [.. tutorial ? ChaseTutorialBlocks.OrdinaryPaths : ChaseBlocks.OrdinaryPaths];
        generator._endingComponentPaths = [.. ChaseBlocks.EndPaths];
        // The tutorial's opening track must be spawned whole: 14 pieces would raise the count to
        // 14, while 6 would leave it at 10.
        generator.mi_InitialBlockToSpawnCount = tutorial ? Math.Max(InitialBlockCount, ChaseTutorialBlocks.TrackPaths.Count) : InitialBlockCount;
        generator.IsLoadedFromResources = true;
        generator.IsDebugActivated = false;
        return root;
    }
}
