using Zeph.Game.Runner;

namespace Zeph.Game.Assets;

/// <summary>A request for a track generator's bundle, polled through <see cref="CDNLoadingComponentInfo{T}.IsLoadingFinished"/>; nothing uses it.</summary>
public class CDNLoadingTrackGeneratorInfo : CDNLoadingComponentInfo<TrackGenerator>
{
    public TrackGenerator? TrackGenerator => LoadedComponent;
}
