using Zeph.Engine.Core;
using Zeph.Engine.Hosting;

namespace Zeph.Game.Tests;

/// <summary>Headless hosts for the game library core tests; the game's process-wide statics start fresh in each.</summary>
internal static class CoreHost
{
    public const string SceneName = "CoreTest";

    /// <summary>A host whose start scene is the builder; more scenes and templates come from <paramref name="moreContent"/>.</summary>
    public static HeadlessHost Start(Action scene, Action? moreContent = null, double frameTime = 1.0 / 60.0, bool development = false)
    {
        ResetGameStatics();
        return new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            IsDevelopmentBuild = development,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, scene);
                moreContent?.Invoke();
            },
        });
    }

    public static HeadlessHost Empty(double frameTime = 1.0 / 60.0) => Start(static () => { }, frameTime: frameTime);

    public static void ResetGameStatics() => GameStatics.ResetAll();

    /// <summary>Texts of the error entries, in order.</summary>
    public static List<string> ErrorTexts(this HeadlessHost host) => host.Log.Errors.Select(e => e.Text).ToList();
}
