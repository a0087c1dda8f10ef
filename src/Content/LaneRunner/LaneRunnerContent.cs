using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>
/// Registers the lane runner: its obstacles, blocks (built on the track kit, which registers itself), the tutorial's
/// blocks and window manager, generators, runners, game UI and gameplay scene.
/// </summary>
public static class LaneRunnerContent
{
    public static void Register()
    {
        LaneRunnerObstacles.Register();
        LaneRunnerBlocks.Register();
        LaneRunnerTutorialBlocks.Register();
        LaneRunnerTutorial.Register();
        LaneRunnerGenerators.Register();
        LaneRunnerCharacters.Register();
        LaneRunnerGameUi.Register();
        ContentRegistry.RegisterScene(LaneRunnerScene.Name, LaneRunnerScene.Build);
    }
}
