using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>The track generator's request for one track block's bundle, polled through <see cref="CDNLoadingComponentInfo{T}.IsLoadingFinished"/>.</summary>
public class CDNLoadingPathInfo : CDNLoadingComponentInfo<PathComponent>
{
    /// <summary>The loaded block's component, or none.</summary>
    public PathComponent? Path => LoadedComponent;
}
