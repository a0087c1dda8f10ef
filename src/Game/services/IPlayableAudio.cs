namespace Zeph.Game.Services;

/// <summary>Everything that can be played: audio tree nodes and scene sound components.</summary>
public interface IPlayableAudio
{
    /// <summary>Starts from the beginning.</summary>
    void Play();

    /// <summary>Starts from the beginning; the delay holds back the fade.</summary>
    void Play(float delay);

    /// <summary>Plays the clip once as an overlay.</summary>
    void PlayOneShot(float volume, float pitch);

    /// <summary>Starts after the delay and raises the fade level to 1 over the given seconds.</summary>
    void FadeIn(float delay, float time);

    /// <summary>Lowers the fade level to 0 over the given seconds, then stops.</summary>
    void FadeOut(float time);

    void Stop();

    /// <summary>Playing, or a start is pending.</summary>
    bool IsPlaying();
}
