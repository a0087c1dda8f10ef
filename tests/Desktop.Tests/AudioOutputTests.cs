using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class AudioOutputTests
{
    [Fact]
    public void WithoutASoundDeviceThereIsExactlyOneWarningAndTheRunGoesOn() =>
        WindowProcess.Run(typeof(AudioOutputTests), nameof(PlayWithOrWithoutDevice));

    // In the window process.
    private static void PlayWithOrWithoutDevice()
    {
        using var run = DesktopRun.OfScene(() =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            new SceneObject("Ears").AddComponent<AudioListener>();
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("Tone", 44100, 1, 44100, Tone(44100));
            source.Loop = true;
        }, frames: 30, audio: true);

        run.Host.Run();

        int warnings = run.Host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text == DesktopAudioModule.NoDeviceWarning);
        Assert.Equal(run.Host.Audio.HasDevice ? 0 : 1, warnings);
        Assert.Equal(30, run.Host.FrameCount);
        Assert.True(SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    private static float[] Tone(int samples)
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
            data[i] = MathF.Sin(i * 440f * MathF.Tau / 44100f) * 0.5f;
        return data;
    }
}
