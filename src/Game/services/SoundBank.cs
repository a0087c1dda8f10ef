using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Maps the short sound names of a character or a pickup to <see cref="AudioSample"/> components on its object.</summary>
public class SoundBank : Behaviour
{
    public SoundGroup[] _soundGroups = [];

    private readonly Dictionary<string, AudioSample> _soundBankSampleDictionary = new(StringComparer.Ordinal);

    public SoundGroup[] SoundGroups => _soundGroups;

    protected override void SetUp() => CreateDictionary();

    /// <summary>One <see cref="AudioSample"/> per group, its path set to the group's path.</summary>
    public void CreateDictionary()
    {
        foreach (var soundGroup in _soundGroups)
        {
            if (soundGroup is null)
                continue;
            var sample = SceneObject.AddComponent<AudioSample>();
            sample.Path = soundGroup._path;
            sample.Prepare();
            _soundBankSampleDictionary[soundGroup._name] = sample;
        }
    }

    /// <summary>Plays the group's sound once.</summary>
    public void Play(string name) => GetAudioNode(name)?.PlayOneShot();

    /// <summary>Plays the group's sound from the start.</summary>
    public void PlayLoop(string name) => GetAudioNode(name)?.Play();

    public void Stop(string name) => GetAudioNode(name)?.Stop();

    /// <summary>The group's component; an unknown name logs a warning and gives none.</summary>
    public AudioSample? GetAudioNode(string name)
    {
        if (name is not null && _soundBankSampleDictionary.TryGetValue(name, out var sample) && sample.IsAlive())
            return sample;
        EngineLog.Warning("SoundBank - no sound group named '" + name + "' on " + DebugTools.GetHierarchy(SceneObject));
        return null;
    }
}
