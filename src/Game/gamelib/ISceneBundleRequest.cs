namespace Zeph.Game.Gamelib;

/// <summary>
/// The request for the bundle a scene needs before it can be swapped in (the asset layer's CDN scene request),
/// polled once per frame until <see cref="IsLoadingFinished"/>.
/// </summary>
public interface ISceneBundleRequest
{
    bool IsLoadingFinished { get; }

    /// <summary>Whether the bundle was loaded and holds a scene.</summary>
    bool IsSceneLoaded { get; }

    /// <summary>Releases what the request holds; the game flow calls it before the next scene change.</summary>
    void Reset();
}
