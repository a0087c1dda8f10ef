using Zeph.Engine.Core;

namespace Zeph.Engine.Audio;

/// <summary>The ears of the scene; spatial sources attenuate by their distance to the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Freezes every audio position; playing sources keep <see cref="AudioSource.IsPlaying"/> and resume in place.</summary>
    public static bool Pause
    {
        get => MediaModule.Require().ListenerPaused;
        set => MediaModule.Require().ListenerPaused = value;
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => MediaModule.Require().ListenerVolume;
        set => MediaModule.Require().ListenerVolume = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when a listener is enabled on an object active in hierarchy.</summary>
    public static bool AnyEnabled => MediaModule.Require().FindListener() is not null;

    internal override void OnEngineAttach() => MediaModule.Require().Listeners.Add(this);

    internal override void OnEngineDetach() => MediaModule.Current?.Listeners.Remove(this);
}
