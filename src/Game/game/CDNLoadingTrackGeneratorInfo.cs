using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>A request for a track generator's bundle, polled through <see cref="CDNLoadingComponentInfo{T}.IsLoadingFinished"/>; nothing uses it.</summary>
public class CDNLoadingTrackGeneratorInfo : CDNLoadingComponentInfo<TrackGenerator>
{
    public TrackGenerator? TrackGenerator => LoadedComponent;
}
