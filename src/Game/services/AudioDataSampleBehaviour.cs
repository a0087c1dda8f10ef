using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>Marker on an object of the audio configuration: declares one sample of the group formed by its object.</summary>
public class AudioDataSampleBehaviour : Behaviour
{
    /// <summary>Reference source inside the configuration, used when the bundle path is empty.</summary>
    public AudioSource? AudioSourceRef;

    /// <summary>Path of the reference source's asset in a bundle; empty for a source inside the configuration.</summary>
    public string AudioSourceRefBundlePath = "";
}
