using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Headless hosts for the game library core tests; the game's process-wide statics start fresh in each.</summary>
internal static class CoreHost
{
    public const string SceneName = "CoreTest";

    /// <summary>A host whose start scene is the builder; more scenes and templates come from <paramref name="moreContent"/>.</summary>
    public static SceneHarness Start(Action scene, Action? moreContent = null, double frameTime = 1.0 / 60.0, bool development = false) =>
        GameHarness.Open(SceneName, scene, new HarnessOptions { FrameTime = frameTime, Development = development, Content = moreContent });

    public static SceneHarness Empty(double frameTime = 1.0 / 60.0) => Start(static () => { }, frameTime: frameTime);
}
