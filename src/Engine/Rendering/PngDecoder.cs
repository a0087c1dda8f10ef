/*
 * Turns PNG bytes into a size and, where the format allows, into an RGBA array. TryDecode starts
 * with TryReadHeader, so both apply the same header rules, but the header alone also succeeds for
 * 16-bit, interlaced or low-depth images that TryDecode answers with null. Decoding then gathers
 * the chunks, inflates the joined image data, undoes the row filters in place and expands each
 * pixel to four bytes. That order is fixed: ToRgba needs unfiltered samples and still expects the
 * filter byte before each row. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Reads a PNG's header and, for non-interlaced 8-bit grey, grey-alpha, RGB, RGBA and palette images,
/// its pixels (RGBA, bottom row first). Other PNGs keep their size only.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Inclusive limit of 67,108,864 pixels, such as 8192 × 8192. At four bytes each that is
    /// 268,435,456 bytes, so the int offsets in Unfilter and ToRgba cannot overflow; raising it
    /// means rechecking them.
    /// </summary>
    private const int MaxPixels = 1 << 26;

    internal readonly record struct Header(int Width, int Height, byte BitDepth, byte ColorType, byte Interlace);

    /// <summary>Checks the signature and the leading IHDR chunk.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> bytes, out Header header)
    {
        header = default;
        // 29 bytes cover the signature, the chunk's length and type, and its 13 data bytes.
        if (bytes.Length < 8 + 8 + 13 || !bytes[..8].SequenceEqual(Signature))
            return false;
        uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]);
        if (length != 13 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        var data = bytes.Slice(16, 13);
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        byte depth = data[8];
        byte colorType = data[9];
        // The upper bound keeps the casts to int below from turning negative.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            return false;
        // Bytes 10 and 11 are the compression and filter methods, for which PNG defines only 0;
        // byte 12 is 0 for plain rows or 1 for interlaced ones.
        if (!IsValidDepth(colorType, depth) || data[10] != 0 || data[11] != 0 || data[12] > 1)
            return false;
        header = new Header((int)width, (int)height, depth, colorType, data[12]);
        return true;
    }

    /// <summary>The pixels as RGBA rows, bottom row first; null when the image is not decodable here.</summary>
    public static byte[]? TryDecode(ReadOnlySpan<byte> bytes)
    {
        if (!TryReadHeader(bytes, out var header))
            return null;
        int channels = ChannelCount(header.ColorType);
        // Multiplied as long, since two large int sides could wrap and slip under the limit.
        if (header.BitDepth != 8 || header.Interlace != 0 || (long)header.Width * header.Height > MaxPixels)
            return null;

        ReadOnlySpan<byte> palette = default;
        ReadOnlySpan<byte> transparency = default;
        using var compressed = new MemoryStream();
        // Starts right after the signature, so IHDR is walked again and, matching no branch,
        // skipped.
        int offset = 8;
        bool ended = false;
        while (offset + 8 <= bytes.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes[offset..]);
            var type = bytes.Slice(offset + 4, 4);
            // The 12 bytes are length, type and checksum. Summing as long avoids wrapping, and the
            // check keeps the slice and the next offset within the input.
            if (length > int.MaxValue || offset + 12L + length > bytes.Length)
                return null;
            var data = bytes.Slice(offset + 8, (int)length);
            // Image data may be split anywhere over several chunks, so the pieces are joined
            // before inflating.
            if (type.SequenceEqual("IDAT"u8))
                compressed.Write(data);
            else if (type.SequenceEqual("PLTE"u8))
                palette = data;
            else if (type.SequenceEqual("tRNS"u8))
                transparency = data;
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
                break;
            }
            offset += 12 + (int)length;
        }
        if (!ended || compressed.Length == 0)
            return null;
        if (header.ColorType == 3 && (palette.Length == 0 || palette.Length % 3 != 0))
            return null;

        int stride = header.Width * channels;
        // Each row carries one filter byte ahead of its samples.
        var raw = new byte[(long)(stride + 1) * header.Height];
        try
        {
            // Writing left the position at the end; without the rewind the inflater would find no
            // data.
            compressed.Position = 0;
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            // Data that ends before the buffer is full throws EndOfStreamException, which becomes
            // null below.
            inflater.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }

        if (!Unfilter(raw, stride, header.Height, channels))
            return null;
        return ToRgba(raw, header, channels, palette, transparency);
    }

    /// <summary>
    /// Works top to bottom and left to right, because each byte is predicted from neighbours
    /// already restored. With a stride of 6, row 1 has its filter byte at 7 and samples from 8, and
    /// the row above starts at 1.
    /// </summary>
    private static bool Unfilter(byte[] raw, int stride, int height, int bytesPerPixel)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            int current = row + 1;
            // Negative for the first row, where the y > 0 tests keep it from being used.
            int previous = current - (stride + 1);
            for (int x = 0; x < stride; x++)
            {
                int left = x >= bytesPerPixel ? raw[current + x - bytesPerPixel] : 0;
                int up = y > 0 ? raw[previous + x] : 0;
                int upLeft = y > 0 && x >= bytesPerPixel ? raw[previous + x - bytesPerPixel] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => -1,
                };
                // Known filters never predict below zero, so −1 can only mean an unknown filter
                // type.
                if (predictor < 0)
                    return false;
                // The cast wraps modulo 256 as PNG requires: 200 + 100 gives 44.
                raw[current + x] = (byte)(raw[current + x] + predictor);
            }
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b − c, ties going to a, then b; another order would
    /// decode wrongly. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and b
    /// (20) wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static byte[]? ToRgba(byte[] raw, Header header, int channels, ReadOnlySpan<byte> palette, ReadOnlySpan<byte> transparency)
    {
        int width = header.Width;
        int height = header.Height;
        int stride = width * channels;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int source = y * (stride + 1) + 1;
            // Flips the rows: at 2 × 3 pixels the first source row lands at byte 16 and the last
            // at 0.
            int target = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++, source += channels, target += 4)
            {
                byte r, g, b, a = 255;
                switch (header.ColorType)
                {
                    case 0:
                        r = g = b = raw[source];
                        // The transparent grey is stored as 16 bits even for 8-bit images; only an
                        // exact match clears alpha.
                        if (transparency.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(transparency) == r)
                            a = 0;
                        break;
                    case 2:
                        r = raw[source];
                        g = raw[source + 1];
                        b = raw[source + 2];
                        if (transparency.Length >= 6
                            && BinaryPrimitives.ReadUInt16BigEndian(transparency) == r
                            && BinaryPrimitives.ReadUInt16BigEndian(transparency[2..]) == g
                            && BinaryPrimitives.ReadUInt16BigEndian(transparency[4..]) == b)
                            a = 0;
                        break;
                    case 3:
                        int index = raw[source];
                        // An index past the palette rejects the whole image: index 5 needs 18
                        // palette bytes.
                        if (index * 3 + 2 >= palette.Length)
                            return null;
                        r = palette[index * 3];
                        g = palette[index * 3 + 1];
                        b = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; later entries stay
                        // opaque.
                        if (index < transparency.Length)
                            a = transparency[index];
                        break;
                    case 4:
                        r = g = b = raw[source];
                        a = raw[source + 1];
                        break;
                    // Only colour type 6 gets here, as IsValidDepth has refused the undefined
                    // types.
                    default:
                        r = raw[source];
                        g = raw[source + 1];
                        b = raw[source + 2];
                        a = raw[source + 3];
                        break;
                }
                pixels[target] = r;
                pixels[target + 1] = g;
                pixels[target + 2] = b;
                pixels[target + 3] = a;
            }
        }
        return pixels;
    }

    /// <summary>
    /// Samples per pixel; a palette pixel is a single index. At 8 bits this is also the byte
    /// distance to the left neighbour in Unfilter.
    /// </summary>
    private static int ChannelCount(byte colorType) => colorType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        _ => 4,
    };

    private static bool IsValidDepth(byte colorType, byte depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };
}
