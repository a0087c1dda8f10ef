/*
 * Tests the mixer's bookkeeping: where a voice's cursor starts, when it is corrected, and what
 * lands in the output buffer. Start builds a headless host whose one speaker plays a ramp, so a
 * sample's value reveals its position in the clip. Each test steps the host to move the engine's
 * voices on, calls Sync to bring the cursors in line with them, then Mix to fill a buffer of left
 * and right samples in turn. Sync comes before Mix, since it is what gives a new voice its cursor.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Hosting;

namespace Zeph.Desktop.Tests;

/// <summary>The mixer against the engine's real voice list, on a headless host (no device needed).</summary>
public sealed class VoiceMixerTests
{
    /// <summary>
    /// Samples per second, and also the clip's length in samples, so the ramp lasts one second and
    /// a host step of 0.1 s is worth 100 samples.
    /// </summary>
    private const int Rate = 1000;

    private static HeadlessHost Start(out AudioSource source, bool loop = false, float pan = 0f)
    {
        // A lambda cannot capture an out parameter, so the scene callback fills this local and the
        // method copies it out after the host is built.
        AudioSource? made = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.1,
            RegisterContent = () => ContentRegistry.RegisterScene("Sound", () =>
            {
                new SceneObject("Ears").AddComponent<AudioListener>();
                made = new SceneObject("Speaker").AddComponent<AudioSource>();
                // A ramp: sample i holds i / 1000, so a mixed value tells the position it came from.
                var ramp = new float[Rate];
                for (int i = 0; i < ramp.Length; i++)
                    ramp[i] = i / (float)Rate;
                made.Clip = AudioClip.Create("Ramp", Rate, 1, Rate, ramp);
                made.Loop = loop;
                made.StereoPan = pan;
            }),
        });
        source = made!;
        return host;
    }

    private static IReadOnlyList<AudioVoice> Voices(HeadlessHost host) => host.Context.GetModule<MediaModule>()!.Mixer.Voices;

    [Fact]
    public void ANewVoiceStartsAtThePositionTheEngineReportsAndRunsOnFromItsOwnCursor()
    {
        using var host = Start(out _);
        // The voice must have moved past sample 0; otherwise a mixer that wrongly started at the
        // beginning of the clip would pass as well.
        host.Step(3);
        var voices = Voices(host);
        Assert.Single(voices);
        double reported = voices[0].SamplePosition;
        Assert.True(reported > 0);

        var mixer = new VoiceMixer(Rate);
        mixer.Sync(voices);
        // Ten frames of two samples. Index 18 is the left sample of the tenth frame, nine
        // positions after the first, and the cursor ends ten positions on.
        var buffer = new float[2 * 10];
        mixer.Mix(voices, paused: false, buffer);

        Assert.Equal((float)(reported / Rate), buffer[0], 3);
        Assert.Equal((float)((reported + 9) / Rate), buffer[18], 3);
        Assert.Equal(buffer[0], buffer[1]);
        Assert.Equal(reported + 10, mixer.CursorOf(voices[0].Id)!.Value, 6);

        // The next frame reports a position 0.1 s on; the cursor is within the drift allowance and keeps its place.
        host.Step();
        // The engine has moved about 100 samples and the mixer 10. That gap of about 90 samples,
        // 0.09 s, must not move the cursor.
        mixer.Sync(Voices(host));
        Assert.Equal(reported + 10, mixer.CursorOf(voices[0].Id)!.Value, 6);
    }

    [Fact]
    public void ACursorFarFromTheReportedPositionSnapsBackAndStoppedVoicesAreForgotten()
    {
        using var host = Start(out var source);
        host.Step();
        var mixer = new VoiceMixer(Rate);
        mixer.Sync(Voices(host));
        long id = Voices(host)[0].Id;
        // Mixing 600 frames pushes the cursor 0.6 s ahead while the engine's next step adds only
        // 0.1 s. The gap of about 500 samples is too wide, so Sync takes the reported position
        // again.
        mixer.Mix(Voices(host), paused: false, new float[2 * 600]);

        host.Step();
        mixer.Sync(Voices(host));
        Assert.Equal(Voices(host)[0].SamplePosition, mixer.CursorOf(id)!.Value, 6);

        // The stop is followed by a step so that the voice leaves the engine's list; Sync then
        // drops the cursor of a voice it no longer finds there.
        source.Stop();
        host.Step();
        mixer.Sync(Voices(host));
        Assert.Null(mixer.CursorOf(id));
        Assert.Equal(0, mixer.CursorCount);
    }

    [Fact]
    public void PausedOutputIsSilentAndPanMovesTheSoundToOneSide()
    {
        using var host = Start(out _, pan: 1f);
        host.Step(2);
        var voices = Voices(host);
        var mixer = new VoiceMixer(Rate);
        mixer.Sync(voices);

        var silent = new float[8];
        // Filled with a non-zero value first, so the check proves that a paused Mix writes zeros
        // rather than leaving the buffer alone.
        Array.Fill(silent, 0.5f);
        mixer.Mix(voices, paused: true, silent);
        Assert.All(silent, s => Assert.Equal(0f, s));

        var right = new float[8];
        mixer.Mix(voices, paused: false, right);
        // With the pan fully right, even indexes (left) are silent and odd ones (right) carry the
        // sound. The two steps above move the voice off sample 0, whose ramp value is zero as
        // well.
        Assert.Equal(0f, right[0]);
        Assert.True(right[1] > 0f);
    }

    [Fact]
    public void ALoopingVoiceWrapsAndAOneShotClipEndsInSilence()
    {
        using (var host = Start(out _, loop: true))
        {
            // Nine steps make 0.9 s, short of the clip's one second, so the voice is still playing
            // when it is mixed.
            host.Step(9);
            var voices = Voices(host);
            var mixer = new VoiceMixer(Rate);
            mixer.Sync(voices);
            double start = voices[0].SamplePosition;
            int frames = Rate + 50;
            var buffer = new float[2 * frames];
            mixer.Mix(voices, paused: false, buffer);
            // A whole clip length after the start, the loop is back at the same sample: from 800,
            // (800 + 1000) % 1000 = 800. The extra 50 frames keep that index inside the buffer.
            double expected = (start + Rate) % Rate;
            Assert.Equal((float)(expected / Rate), buffer[2 * Rate], 3);
        }
        using (var host = Start(out _, loop: false))
        {
            host.Step(9);
            var voices = Voices(host);
            var mixer = new VoiceMixer(Rate);
            mixer.Sync(voices);
            // One clip length of frames, begun partway through the clip, must run past its end;
            // the last frame's left sample is therefore silence.
            var buffer = new float[2 * Rate];
            mixer.Mix(voices, paused: false, buffer);
            Assert.Equal(0f, buffer[^2]);
        }
    }
}
