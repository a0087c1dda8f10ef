using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>Collects audio sources at set-up: the listed ones, then its object's (and optionally its descendants').</summary>
public class AudioRegisterer : Behaviour
{
    public List<AudioSource> AudioSourcesToRegister = [];
    public bool AddSibblingAudioSources = true;
    public bool AddChildAudioSources;

    private readonly List<AudioSource> _allAudioSources = [];

    /// <summary>The collected sources; nothing reads them.</summary>
    public IReadOnlyList<AudioSource> AllAudioSources => _allAudioSources;

    protected override void SetUp()
    {
        _allAudioSources.Clear();
        _allAudioSources.AddRange(AudioSourcesToRegister);
        if (AddChildAudioSources)
            _allAudioSources.AddRange(SceneObject.GetComponentsInChildren<AudioSource>(true));
        else if (AddSibblingAudioSources)
            _allAudioSources.AddRange(SceneObject.GetComponents<AudioSource>());
    }

    public void Destroy()
    {
    }
}
