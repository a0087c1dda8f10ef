/*
 * Checks that the engine runs on without a sound device, logs its own warning once, and lets no
 * message of the native ALSA library reach the output. Each test starts a scene in the window
 * process, where the log and the audio state are checked, and then searches the text that process
 * printed. One test takes the machine as it is, the other hides any sound card through environment
 * variables.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class AudioOutputTests
{
    [Fact]
    public void WithoutASoundDeviceThereIsExactlyOneWarningAndTheRunGoesOn()
    {
        string output = WindowProcess.Run(typeof(AudioOutputTests), nameof(PlayWithOrWithoutDevice));
        Assert.DoesNotContain("ALSA lib", output);
    }

    [Fact]
    public void WhereNoSoundCardIsFoundTheAudioLibraryPrintsNothingOfItsOwn()
    {
        // No card to be found: an ALSA configuration that names none, and no sound server to reach.
        string config = Path.GetTempFileName();
        // The variables belong to the whole process, so the old values are kept and put back in
        // the finally block even when the run fails. A variable that was unset reads as null, and
        // setting null removes it again.
        string? oldConfig = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        string? oldServer = Environment.GetEnvironmentVariable("PULSE_SERVER");
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", config);
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:" + Path.Combine(Path.GetTempPath(), "zeph-no-sound-server"));
        try
        {
            string output = WindowProcess.Run(typeof(AudioOutputTests), nameof(PlayWithoutDevice));
            Assert.DoesNotContain("ALSA lib", output);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", oldConfig);
            Environment.SetEnvironmentVariable("PULSE_SERVER", oldServer);
            File.Delete(config);
        }
    }

    // In the window process, with no sound card to be found.
    private static void PlayWithoutDevice()
    {
        using var run = DesktopRun.OfScene(static () => new SceneObject("Camera").AddComponent<Camera>(), frames: 5, audio: true);

        run.Host.Run();

        Assert.False(run.Host.Audio.HasDevice);
        Assert.Single(run.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == DesktopAudioModule.NoDeviceWarning);
    }

    // In the window process.
    private static void PlayWithOrWithoutDevice()
    {
        using var run = DesktopRun.OfScene(() =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            new SceneObject("Ears").AddComponent<AudioListener>();
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            // Nothing here calls Play, so the check at the end also shows that the source started
            // by itself.
            source.Clip = AudioClip.Create("Tone", 44100, 1, 44100, Tone(44100));
            source.Loop = true;
        }, frames: 30, audio: true);

        run.Host.Run();

        int warnings = run.Host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text == DesktopAudioModule.NoDeviceWarning);
        // The machine decides which case runs: with a device no warning may appear, without one
        // exactly one.
        Assert.Equal(run.Host.Audio.HasDevice ? 0 : 1, warnings);
        Assert.Equal(30, run.Host.FrameCount);
        Assert.True(SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// A 440 Hz sine at half volume. In 44100 samples it makes 440 whole turns, so the looped clip
    /// joins without a jump.
    /// </summary>
    private static float[] Tone(int samples)
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
            data[i] = MathF.Sin(i * 440f * MathF.Tau / 44100f) * 0.5f;
        return data;
    }
}
