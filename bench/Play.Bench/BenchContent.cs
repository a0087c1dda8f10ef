using Zeph.Content;
using Zeph.Engine.Core;

namespace Zeph.Play.Bench;

/// <summary>The game's content plus an empty scene the cases start in, so a scene's load is a frame of its own.</summary>
internal static class BenchContent
{
    public const string EmptyScene = "PlayBench_Empty";

    public static void Register()
    {
        ContentRegistry.RegisterScene(EmptyScene, static () => { });
        GameContent.Register();
    }
}
