using Zeph.Engine;

namespace Zeph.Content;

/// <summary>Registers the lane runner: its track kit, obstacles, generators, game UI and gameplay scene.</summary>
public static class LaneRunnerContent
{
    public static void Register()
    {
        TrackContent.Register();
        LaneRunnerObstacles.Register();
        LaneRunnerBlocks.Register();
        LaneRunnerGenerators.Register();
        LaneRunnerCharacters.Register();
        LaneRunnerGameUi.Register();
        ContentRegistry.RegisterScene(LaneRunnerScene.Name, LaneRunnerScene.Build);
    }
}
