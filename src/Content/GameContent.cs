using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>Registers every scene, template and asset of the game with the engine.</summary>
public static class GameContent
{
    /// <summary>The scene the program opens when none is named.</summary>
    public const string StartScene = StartUpScenes.SplashScene;

    public static void Register()
    {
        // The first registered scene is the engine's default; the program starts on StartScene.
        ContentRegistry.RegisterScene(DemoScene.Name, DemoScene.Build);
        GameLayers.Register();
        UiSkin.Register();
        LoadingScreenBlack.Register();
        GameplayLoadingScreens.Register();
        LocalizationContent.Register();
        AudioContent.Register();
        QualityContent.Register();
        ScareCardsContent.Register();
        BundleContent.Register();
        DeliveryContent.Register();
        InGameUiContent.Register();
        TrackContent.Register();
        LaneRunnerContent.Register();
        ChaseContent.Register();
        StealthContent.Register();
        ResultsContent.Register();
        FrontendContent.Register();
        ContentRegistry.RegisterScene(UiDemoScene.Name, UiDemoScene.Build);
        ContentRegistry.RegisterScene(PopupDemoScene.Name, PopupDemoScene.Build);
        ContentRegistry.RegisterScene(TestTrackScene.Name, TestTrackScene.Build);
        ContentRegistry.RegisterScene(ResultsDemoScene.Name, ResultsDemoScene.Build);
        ContentRegistry.RegisterScene(LightsDemoScene.Name, LightsDemoScene.Build);
    }
}
