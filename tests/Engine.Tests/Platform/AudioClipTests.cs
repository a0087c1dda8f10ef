/*
 * Checks AudioClip on three sides: decoding WAV bytes, building a clip from floats, and copying
 * samples out. The WAV tables feed FromWav, which gives a clip for the accepted formats and null
 * with one logged error for the rest. Lengths and offsets count frames, one sample for each
 * channel, while buffers hold interleaved floats.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Platform;

public sealed class AudioClipTests
{
    /// <summary>
    /// The last number is frames: four bytes of 8-bit stereo make 2. 16-bit values are divided by
    /// 32768; 8-bit ones are unsigned around 128, so 255 gives 127/128 and 0 gives -1. Bytes that
    /// do not fill a frame are dropped.
    /// </summary>
    public static TheoryData<string, byte[], int, int, int, float[]> Wavs => new()
    {
        { "16-bit mono", TestMedia.Wav(1, 1, 8000, 16, TestMedia.Int16Samples(0, 16384, -32768, 32767)), 1, 8000, 4,
            [0f, 0.5f, -1f, 32767f / 32768f] },
        { "8-bit stereo", TestMedia.Wav(1, 2, 11025, 8, [128, 0, 255, 192]), 2, 11025, 2,
            [0f, -1f, 127f / 128f, 0.5f] },
        { "float stereo", TestMedia.Wav(3, 2, 44100, 32, TestMedia.FloatSamples(0.25f, -0.75f)), 2, 44100, 1,
            [0.25f, -0.75f] },
        { "extensible 16-bit", TestMedia.Wav(1, 1, 22050, 16, TestMedia.Int16Samples(-16384), extensible: true), 1, 22050, 1,
            [-0.5f] },
        { "odd chunk before data", TestMedia.Wav(1, 1, 8000, 16, TestMedia.Int16Samples(8192), false, ("LIST", [1, 2, 3])), 1, 8000, 1,
            [0.25f] },
        { "trailing half frame", TestMedia.Wav(1, 2, 8000, 16, [.. TestMedia.Int16Samples(16384, 0), 7, 7]), 2, 8000, 1,
            [0.5f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void FromWavReadsTheSamples(string kind, byte[] bytes, int channels, int frequency, int samples, float[] data)
    {
        var clip = AudioClip.FromWav(kind, bytes);

        Assert.NotNull(clip);
        Assert.Equal((kind, channels, frequency, samples), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal((float)samples / frequency, clip.Length);
        var buffer = new float[data.Length];
        Assert.True(clip.GetData(buffer, 0));
        Assert.Equal(data, buffer);
    }

    /// <summary>
    /// The last row keeps 36 bytes, which is the RIFF header (12) and a plain fmt chunk (24), so
    /// the data chunk is cut off.
    /// </summary>
    public static TheoryData<string, byte[]> BadWavs => new()
    {
        { "not riff", "RIFX....WAVEfmt "u8.ToArray() },
        { "too short", "RIFF"u8.ToArray() },
        { "24-bit", TestMedia.Wav(1, 1, 8000, 24, new byte[6]) },
        { "adpcm", TestMedia.Wav(2, 1, 8000, 4, new byte[4]) },
        { "64-bit float", TestMedia.Wav(3, 1, 8000, 64, new byte[8]) },
        { "no channels", TestMedia.Wav(1, 0, 8000, 16, new byte[4]) },
        { "no data chunk", TestMedia.Wav(1, 1, 8000, 16, [])[..36] },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void FromWavRefusesOtherFilesWithOneError(string kind, byte[] bytes)
    {
        using var log = new LogCapture();

        Assert.Null(AudioClip.FromWav(kind, bytes));

        var error = Assert.Single(log.Errors);
        // The error must name the clip, so that a reader of the log can tell which file was
        // refused.
        Assert.Contains(kind, error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void CreateCopiesTheSamplesAndPadsWithSilence()
    {
        float[] data = [0.1f, 0.2f, 0.3f];
        var clip = AudioClip.Create("tone", 4, 1, 4, data);
        // Changing the source array afterwards shows that the clip holds a copy.
        data[0] = 9f;

        Assert.Equal(1f, clip.Length);
        var buffer = new float[4];
        clip.GetData(buffer, 0);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0f], buffer);
    }

    [Fact]
    public void GetDataStartsAtTheOffsetAndFillsSilencePastTheEnd()
    {
        var clip = AudioClip.Create("stereo", 3, 2, 100, [1, 2, 3, 4, 5, 6]);
        // The nines show which entries GetData writes. Offset 1 skips one stereo frame, two
        // floats; four remain and the last two entries become 0.
        var buffer = new float[] { 9, 9, 9, 9, 9, 9 };

        Assert.True(clip.GetData(buffer, 1));
        Assert.Equal([3f, 4f, 5f, 6f, 0f, 0f], buffer);

        // Offset 3 is the clip's length in frames, so it is refused just as -1 is, and the buffer
        // stays untouched.
        Assert.False(clip.GetData(buffer, 3));
        Assert.False(clip.GetData(buffer, -1));
        Assert.Equal([3f, 4f, 5f, 6f, 0f, 0f], buffer);
    }

    [Theory]
    [InlineData(-1, 1, 100)]
    [InlineData(1, 0, 100)]
    [InlineData(1, 1, 0)]
    public void CreateRefusesImpossibleShapes(int samples, int channels, int frequency)
    {
        // Assert.Throws wants this exact exception type, so a complaint about the null data would
        // not pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", samples, channels, frequency, null));
    }
}
