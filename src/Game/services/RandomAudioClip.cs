using Zeph.Engine.Audio;

namespace Zeph.Game.Services;

/// <summary>A candidate clip of a <see cref="SoundScript"/> with its weight.</summary>
public class RandomAudioClip
{
    public AudioClip? Sound;
    public float Percentage = 1f;
}
