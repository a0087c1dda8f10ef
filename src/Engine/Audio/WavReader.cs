/*
 * Turns the bytes of a WAVE file into interleaved float samples, reporting unusable input through
 * a false return and a problem text. TryRead checks the header, then walks the chunks, keeping the
 * format fields until it meets the first data chunk, which it hands to TryDecode. TryDecode checks
 * that those fields agree with each other before it converts anything. No state is kept between
 * calls.
 */
using System.Buffers.Binary;

namespace Zeph.Engine.Audio;

/// <summary>Parses RIFF/WAVE files with 8-bit or 16-bit integer PCM or 32-bit float samples.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Samples counts frames, not single values: Data holds Samples × Channels floats, with the
    /// channels of a frame side by side.
    /// </summary>
    internal readonly record struct Wav(int Samples, int Channels, int Frequency, float[] Data);

    public static bool TryRead(ReadOnlySpan<byte> bytes, out Wav wav, out string problem)
    {
        wav = default;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint frequency = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 4)..]);
            int start = offset + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // data chunk still decodes.
            int available = (int)Math.Min(size, (uint)(bytes.Length - start));
            var body = bytes.Slice(start, available);

            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                {
                    problem = "the format chunk is too short";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format tag.
                    if (body.Length < 26)
                    {
                        problem = "the extensible format chunk is too short";
                        return false;
                    }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Decoding starts at once and ends the walk, so the format must already be known
                // here.
                if (!haveFormat)
                {
                    problem = "the data comes before the format";
                    return false;
                }
                return TryDecode(body, format, channels, frequency, bits, blockAlign, out wav, out problem);
            }

            // Chunks are padded to an even length: a 5-byte body starting at 20 puts the next
            // header at 26. The sum is a long because size can exceed the int range.
            long next = start + (long)size + (size & 1);
            if (next > bytes.Length)
                break;
            offset = (int)next;
        }
        problem = haveFormat ? "there is no data chunk" : "there is no format chunk";
        return false;
    }

    private static bool TryDecode(ReadOnlySpan<byte> body, ushort format, ushort channels, uint frequency, ushort bits,
        ushort blockAlign, out Wav wav, out string problem)
    {
        wav = default;
        bool supported = (format == FormatPcm && bits is 8 or 16) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            problem = $"format {format} with {bits} bits per sample is not supported (8-bit or 16-bit PCM, 32-bit float)";
            return false;
        }
        int bytesPerSample = bits / 8;
        // The block align match also keeps the divisor below from being zero; 16-bit stereo must
        // give 4.
        if (channels == 0 || frequency == 0 || frequency > int.MaxValue || blockAlign != channels * bytesPerSample)
        {
            problem = "the format chunk is inconsistent";
            return false;
        }

        // Integer division drops an incomplete last frame: 10 bytes at 4 per frame give 2 frames.
        // An empty body succeeds with 0.
        int frames = body.Length / blockAlign;
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++)
        {
            var sample = body.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0; 16-bit ones
            // are signed, so -32768 gives -1. Floats pass through without clamping.
            data[i] = bits switch
            {
                8 => (sample[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(sample) / 32768f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(sample),
            };
        }
        wav = new Wav(frames, channels, (int)frequency, data);
        problem = "";
        return true;
    }
}
