using Zeph.Engine.Core;

namespace Zeph.Engine.Bundles;

/// <summary>An asynchronous bundle load; done in the platform-events phase of the next frame.</summary>
public sealed class AssetBundleCreateRequest : IWaitable, IDeferredRequest
{
    private readonly Func<AssetBundle?> _load;

    internal AssetBundleCreateRequest(Func<AssetBundle?> load) => _load = load;

    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The bundle once done; null until then and when the load failed.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    void IDeferredRequest.Complete()
    {
        try
        {
            AssetBundle = _load();
        }
        finally
        {
            IsDone = true;
        }
    }
}
