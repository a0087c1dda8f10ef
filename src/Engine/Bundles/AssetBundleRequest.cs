using Zeph.Engine.Core;

namespace Zeph.Engine.Bundles;

/// <summary>An asynchronous load of assets from a bundle; done in the platform-events phase of the next frame.</summary>
public sealed class AssetBundleRequest : IWaitable, IDeferredRequest
{
    private readonly Func<EngineObject[]> _load;

    internal AssetBundleRequest(Func<EngineObject[]> load) => _load = load;

    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The first loaded asset, or null.</summary>
    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    /// <summary>Every loaded asset; empty until done.</summary>
    public EngineObject[] AllAssets { get; private set; } = [];

    void IDeferredRequest.Complete()
    {
        try
        {
            AllAssets = _load();
        }
        finally
        {
            IsDone = true;
        }
    }
}
