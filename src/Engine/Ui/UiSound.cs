/*
 * Plays interface clips through an AudioSource on a UI camera's object, which FindSource looks up
 * on each call and adds when the camera has none. Without an active camera or source the sound is
 * dropped.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;

namespace Zeph.Engine.Ui;

/// <summary>Interface sounds: one-shots on a two-dimensional audio source beside the UI camera.</summary>
public static class UiSound
{
    /// <summary>Plays a clip once; nothing for no clip or a volume of 0.</summary>
    public static void Play(AudioClip? clip, float volume = 1f)
    {
        if (!clip.IsAlive() || volume <= 0f)
            return;
        var source = FindSource();
        if (source is null)
            return;
        source.PlayOneShot(clip, volume);
    }

    private static AudioSource? FindSource()
    {
        var camera = UiCamera.CurrentCamera;
        // The current camera may be missing or disabled; the first live, enabled one in the
        // module's list then takes over.
        if (!camera.IsAlive() || !camera.IsActiveAndEnabled)
        {
            camera = null;
            var cameras = UiModule.Require().Cameras;
            for (int i = 0; i < cameras.Count && camera is null; i++)
            {
                if (cameras[i].IsAlive() && cameras[i].IsActiveAndEnabled)
                    camera = cameras[i];
            }
        }
        if (camera is null)
            return null;
        var source = camera.SceneObject.GetComponent<AudioSource>();
        if (source is null)
        {
            source = camera.SceneObject.AddComponent<AudioSource>();
            source.PlayOnSetUp = false;
            source.SpatialBlend = 0f;
        }
        // An existing source that is disabled silences interface sounds, since no second one is
        // added beside it.
        return source.IsActiveAndEnabled ? source : null;
    }
}
