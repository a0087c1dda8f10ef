using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// Headless hosts for the shared runner gameplay: the game's statics and hooks start fresh, the persistent data
/// folder is a temporary one, and the random source is seeded.
/// </summary>
internal sealed class TrackHost : IDisposable
{
    private TrackHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    public static TrackHost Start(Action? scene = null, Action? content = null, int seed = 7) =>
        new(GameHarness.Open("TrackTest", scene ?? (static () => { }), new HarnessOptions { Seed = seed, Content = content }));

    public void Dispose() => Host.Dispose();
}
