using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The 31 floor generators "HW_TrackGenerator/HW_TrackGenerator{stage}" over the one floor kit, and the background
/// generator the scene places. The floor generator is the scene's generator singleton; the background one is not.
/// </summary>
public static class StealthGenerators
{
    public const string PathRoot = HWGameManager.kFloorGeneratorResource;

    public const int InitialFloorBlockCount = 3;
    public const int InitialBackgroundBlockCount = 2;

    public static string PathOf(int stage) => PathRoot + stage.ToString(CultureInfo.InvariantCulture);

    public static void Register()
    {
        for (int stage = 0; stage < GameManager.kNumDifficulty; stage++)
        {
            int s = stage;
            ContentRegistry.RegisterTemplate(PathOf(s), () => BuildFloor(s));
        }
    }

    private static SceneObject BuildFloor(int stage)
    {
        var root = new SceneObject("HW_TrackGenerator" + stage.ToString(CultureInfo.InvariantCulture));
        var generator = root.AddComponent<TrackGenerator>();
        // The tutorial lays its own floors in order, then its end block.
        bool tutorial = stage == 0;
        generator._startingComponentPaths = [.. tutorial ? StealthTutorialBlocks.StartPaths : StealthBlocks.StartPaths];
        generator._pathComponentPaths = [.. StealthBlocks.OrdinaryPaths];
        generator._endingComponentPaths = [.. tutorial ? StealthTutorialBlocks.EndPaths : StealthBlocks.EndPaths];
        generator.mi_InitialBlockToSpawnCount = InitialFloorBlockCount;
        generator.IsLoadedFromResources = true;
        generator.IsDebugActivated = false;
        return root;
    }

    /// <summary>The scene's background generator: two kinds of wall, never the singleton.</summary>
    public static TrackGenerator AddBackground(SceneObject owner)
    {
        var generator = owner.AddComponent<TrackGenerator>();
        generator.IsTheSingleton = false;
        generator._startingComponentPaths = [];
        generator._pathComponentPaths = [.. StealthBlocks.BackgroundPaths];
        generator._endingComponentPaths = [];
        generator.mi_InitialBlockToSpawnCount = InitialBackgroundBlockCount;
        generator.IsLoadedFromResources = true;
        generator.IsDebugActivated = false;
        return generator;
    }
}
