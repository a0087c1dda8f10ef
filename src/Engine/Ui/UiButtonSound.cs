/*
 * Plays a clip when the chosen pointer event reaches this component. Each handler compares Trigger
 * with its own event and, for hover and press, the direction given by the bool, so one trigger
 * value answers one event. Matches end in Play, which can still drop the sound.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Engine.Ui;

/// <summary>When a button sound plays.</summary>
public enum UiSoundTrigger
{
    OnClick,
    OnMouseOver,
    OnMouseOut,
    OnPress,
    OnRelease,
}

/// <summary>Plays a clip on a button event through the UI's audio source.</summary>
public sealed class UiButtonSound : UiControl
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public UiSoundTrigger Trigger { get; set; } = UiSoundTrigger.OnClick;

    protected override void HandleClick()
    {
        if (Trigger == UiSoundTrigger.OnClick)
            Play();
    }

    protected override void HandleHover(bool hovered)
    {
        if ((hovered && Trigger == UiSoundTrigger.OnMouseOver) || (!hovered && Trigger == UiSoundTrigger.OnMouseOut))
            Play();
    }

    protected override void HandlePress(bool pressed)
    {
        if ((pressed && Trigger == UiSoundTrigger.OnPress) || (!pressed && Trigger == UiSoundTrigger.OnRelease))
            Play();
    }

    private void Play()
    {
        // Matches only a button that exists and is disabled; an object without one still plays.
        if (SceneObject.GetComponent<UiButton>() is { IsEnabled: false })
            return;
        UiSound.Play(Clip, Volume);
    }
}
