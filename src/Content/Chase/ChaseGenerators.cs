using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Game.Chase;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>The 31 generator templates "CP_TrackGenerator/TrackGenerator{stage}", all over the chase's one block kit.</summary>
public static class ChaseGenerators
{
    public const int InitialBlockCount = 10;

    public static string PathOf(int stage) =>
        string.Format(CultureInfo.InvariantCulture, ChasePudgeGameManager.kTrackGeneratorResource, stage);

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
        var root = new SceneObject("CP_TrackGenerator" + stage.ToString(CultureInfo.InvariantCulture));
        var generator = root.AddComponent<TrackGenerator>();
        generator._startingComponentPaths = [.. ChaseBlocks.StartPaths];
        generator._pathComponentPaths = [.. ChaseBlocks.OrdinaryPaths];
        generator._endingComponentPaths = [.. ChaseBlocks.EndPaths];
        generator.mi_InitialBlockToSpawnCount = InitialBlockCount;
        generator.IsLoadedFromResources = true;
        generator.IsDebugActivated = false;
        return root;
    }
}
