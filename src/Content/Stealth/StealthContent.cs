using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Registers the stealth game: its floor kit and generators, characters, librarian, flow machine, tutorial and scene.</summary>
public static class StealthContent
{
    public static void Register()
    {
        StealthPickups.Register();
        StealthPatterns.Register();
        StealthBlocks.Register();
        StealthGenerators.Register();
        StealthCharacters.Register();
        StealthLibrarian.Register();
        StealthFlow.Register();
        StealthTutorial.Register();
        StealthTutorialBlocks.Register();
        ContentRegistry.RegisterScene(StealthScene.Name, StealthScene.Build);
    }
}
