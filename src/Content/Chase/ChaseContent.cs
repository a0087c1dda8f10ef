using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Registers the chase: its obstacles, blocks, tutorial, generators, player templates, mascot rig, gameplay scene and props scene.</summary>
public static class ChaseContent
{
    public static void Register()
    {
        ChaseObstacles.Register();
        ChaseBlocks.Register();
        ChaseTutorialBlocks.Register();
        ChaseTutorial.Register();
        ChaseGenerators.Register();
        ChaseCharacters.Register();
        ChasePudgeRig.Register();
        ContentRegistry.RegisterScene(ChaseScene.Name, ChaseScene.Build);
        ContentRegistry.RegisterScene(ChasePropsScene.Name, ChasePropsScene.Build);
    }
}
