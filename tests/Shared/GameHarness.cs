using Zeph.Game;

namespace Zeph.Tests.Shared;

/// <summary>The harness for game scenes: the game's process-wide statics are put back before and after each run.</summary>
internal static class GameHarness
{
    public static SceneHarness Open(string sceneName, HarnessOptions? options = null) => SceneHarness.Open(sceneName, WithReset(options));

    public static SceneHarness Open(string sceneName, Action scene, HarnessOptions? options = null) =>
        SceneHarness.Open(sceneName, scene, WithReset(options));

    public static SceneHarness Open(Action scene, HarnessOptions? options = null) => SceneHarness.Open(scene, WithReset(options));

    public static SceneHarness OpenTemplate(string path, HarnessOptions? options = null) => SceneHarness.OpenTemplate(path, WithReset(options));

    /// <summary>The options with <see cref="GameStatics.ResetAll"/> run ahead of their own reset.</summary>
    public static HarnessOptions WithReset(HarnessOptions? options)
    {
        options ??= new();
        var own = options.Reset;
        return options with { Reset = own is null ? GameStatics.ResetAll : () => { GameStatics.ResetAll(); own(); } };
    }
}
