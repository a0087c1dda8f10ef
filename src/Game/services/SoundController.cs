/*
 * Starts copies of named sound templates and tracks them in one list, which all the stop methods
 * work on. PlaySound creates a copy, hands its SoundScript this controller and the pitch, lists it
 * and activates it. An entry leaves the list either through StopSoundByPlayingIndex, which the
 * stops by name and for all sounds go through, or through DeleteFinishedSound, which looks it up
 * by instance id.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>Plays named sound templates at a transform; each copy's <see cref="SoundScript"/> removes itself when done.</summary>
public class SoundController : Behaviour
{
    public List<SoundClip> Sounds = [];

    private readonly List<SoundStructure> _audioPlayingList = [];
    private bool _onScreen;

    /// <summary>Sounds started and not yet removed, in start order.</summary>
    public IReadOnlyList<SoundStructure> AudioPlayingList => _audioPlayingList;

    public bool OnScreen => _onScreen;

    public void PlaySound(string soundName, Transform parent, int animationId, bool parentToTransform, float pitchModifier)
    {
        // The first entry with the name wins; an unknown name or a missing template plays nothing.
        var entry = Sounds.Find(s => s is not null && s.Name == soundName);
        if (entry is null || !entry.Clip.IsAlive())
            return;
        var instance = entry.Clip.Instantiate();
        instance.Transform.Position = parent.Position;
        if (parentToTransform)
            instance.Transform.SetParent(parent, true);
        var script = instance.GetComponent<SoundScript>();
        if (script is null)
            return;
        script.SetSoundController(this);
        script.PitchModifier = pitchModifier;
        // Listed before activation, so that a DeleteFinishedSound call made during Activate finds
        // the entry. Looping is read once here and later decides between fading and stopping.
        _audioPlayingList.Add(new SoundStructure
        {
            AnimationID = animationId,
            Sound = instance,
            SoundName = entry.Name,
            Looping = script.IsLooping(),
        });
        script.Activate();
    }

    public void StopSoundByName(string soundName)
    {
        if (string.IsNullOrEmpty(soundName))
            return;
        // Runs backwards because removing entry i shifts only later ones: with names a, b, a,
        // stopping "a" removes index 2, then index 0.
        for (int i = _audioPlayingList.Count - 1; i >= 0; i--)
        {
            // The bound is checked again so that the index stays valid if a stop has shortened the
            // list further.
            if (i < _audioPlayingList.Count && _audioPlayingList[i].SoundName == soundName)
                StopSoundByPlayingIndex(i);
        }
    }

    /// <summary>A looping sound fades out, any other stops at once; the entry leaves the list.</summary>
    public void StopSoundByPlayingIndex(int index)
    {
        if (index < 0 || index >= _audioPlayingList.Count)
            return;
        var entry = _audioPlayingList[index];
        // When the instance is already gone, only the entry is dropped.
        var script = entry.Sound.IsAlive() ? entry.Sound.GetComponent<SoundScript>() : null;
        if (script is not null)
        {
            if (entry.Looping)
                script.FadeOutSound();
            else
                script.Deactivate();
        }
        _audioPlayingList.RemoveAt(index);
    }

    /// <summary>Stops every killable sound; the others go on.</summary>
    public void StopAllSound()
    {
        for (int i = _audioPlayingList.Count - 1; i >= 0; i--)
        {
            if (i >= _audioPlayingList.Count)
                continue;
            var sound = _audioPlayingList[i].Sound;
            // An entry without a living instance or a SoundScript is passed over and stays listed.
            if (sound.IsAlive() && sound.GetComponent<SoundScript>() is { Killable: true })
                StopSoundByPlayingIndex(i);
        }
    }

    /// <summary>Removes the latest entry whose instance has the id, deactivating its script.</summary>
    public void DeleteFinishedSound(int instanceId)
    {
        for (int i = _audioPlayingList.Count - 1; i >= 0; i--)
        {
            var sound = _audioPlayingList[i].Sound;
            if (sound.IsAlive() && sound.InstanceId == instanceId)
            {
                // Removed before Deactivate, so a nested call with the same id no longer finds
                // this entry.
                _audioPlayingList.RemoveAt(i);
                sound.GetComponent<SoundScript>()?.Deactivate();
                return;
            }
        }
    }

    protected override void OnBecameVisible() => _onScreen = true;

    protected override void OnBecameInvisible() => _onScreen = false;
}
