/*
 * Supplies the other tests with a scene whose seed and frame time are fixed by default, and with
 * named objects to put in it; the caller disposes the harness that Start returns.
 */
using Zeph.Engine.Core;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Headless hosts for the tool tests: an empty start scene, a seed and optional content.</summary>
internal static class ToolsHost
{
    public const string SceneName = "ToolsTest";

    /// <summary>
    /// A null scene becomes an empty delegate, while null content is passed on as it is.
    /// </summary>
    public static SceneHarness Start(int seed = 1, bool development = false, Action? content = null, Action? scene = null, double frameTime = 1.0 / 60.0) =>
        GameHarness.Open(SceneName, scene ?? (static () => { }), new HarnessOptions
        {
            Seed = seed,
            Development = development,
            FrameTime = frameTime,
            Content = content,
        });

    public static SceneObject Object(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        return obj;
    }
}
