using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

/// <summary>Headless hosts for the tool tests: an empty start scene, a seed and optional content.</summary>
internal static class ToolsHost
{
    public const string SceneName = "ToolsTest";

    public static HeadlessHost Start(int seed = 1, bool development = false, Action? content = null, Action? scene = null, double frameTime = 1.0 / 60.0)
    {
        DebugTools.ResetStatics();
        return new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            IsDevelopmentBuild = development,
            FrameTime = frameTime,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, scene ?? (static () => { }));
                content?.Invoke();
            },
        });
    }

    public static SceneObject Object(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        return obj;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
