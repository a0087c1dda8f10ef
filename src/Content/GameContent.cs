using Zeph.Engine;

namespace Zeph.Content;

/// <summary>Registers every scene, template and asset of the game with the engine.</summary>
public static class GameContent
{
    /// <summary>The scene the program opens when none is named.</summary>
    public const string StartScene = DemoScene.Name;

    public static void Register()
    {
        GameLayers.Register();
        UiSkin.Register();
        ContentRegistry.RegisterScene(DemoScene.Name, DemoScene.Build);
        ContentRegistry.RegisterScene(UiDemoScene.Name, UiDemoScene.Build);
    }
}
