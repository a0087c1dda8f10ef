using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The request for a scene's bundle, polled through <see cref="IsLoadingFinished"/>.</summary>
public class CDNSceneInfo
{
    private string _assetName = "";

    public bool IsLoadingFinished { get; private set; }

    public bool IsSceneLoaded { get; private set; }

    public EngineObject? Asset { get; private set; }

    public string AssetName => _assetName;

    /// <summary>Requests the scene's bundle. No bundle source is connected yet, so the request fails at once.</summary>
    public void Init(string asz_AssetName)
    {
        _assetName = asz_AssetName;
        Asset = null;
        IsSceneLoaded = false;
        IsLoadingFinished = false;
        OnLoadFailed();
    }

    /// <summary>Clears the result and the flags.</summary>
    public void Reset()
    {
        Asset = null;
        IsSceneLoaded = false;
        IsLoadingFinished = false;
    }

    private void OnLoadFailed()
    {
        IsLoadingFinished = true;
        IsSceneLoaded = false;
    }
}
