/*
 * Encodes tiny media files in memory, so tests can choose every header field and pixel without
 * stored samples. Png filters and compresses the scanlines and wraps them in checksummed chunks;
 * Jpeg writes its segments and then packs Huffman codes bit by bit; Wav nests chunks in a RIFF
 * body. Sizes and row data are not checked against each other, which lets callers build invalid
 * files on purpose. The methods share no state. PNG and JPEG numbers are big-endian, WAV numbers
 * little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Tests.Platform;

/// <summary>Builds small PNG, JPEG and WAV files byte by byte.</summary>
internal static class TestMedia
{
    /// <summary>
    /// A non-interlaced PNG. <paramref name="rows"/> are the unfiltered scanlines, top first; row y is stored with
    /// filter type filters[y % filters.Length].
    /// </summary>
    public static byte[] Png(int width, int height, byte colorType, byte[][] rows, byte bitDepth = 8,
        byte[]? palette = null, byte[]? transparency = null, params byte[] filters)
    {
        if (filters.Length == 0)
            filters = [0];
        // Filters look back one whole pixel, but at least one byte. RGB at 16 bits gives 3 * 16 /
        // 8 = 6; one-bit grey gives 0, which is raised to 1.
        int bytesPerPixel = System.Math.Max(1, colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 } * bitDepth / 8);
        using var filtered = new MemoryStream();
        // The loop follows rows, not height, so a caller can supply fewer rows than the header
        // promises.
        for (int y = 0; y < rows.Length; y++)
        {
            byte filter = filters[y % filters.Length];
            filtered.WriteByte(filter);
            byte[] row = rows[y];
            byte[]? above = y > 0 ? rows[y - 1] : null;
            for (int x = 0; x < row.Length; x++)
            {
                // Predictors use the unfiltered bytes, which a decoder has already restored at
                // this point. Neighbours left of the row or above the first row count as 0.
                int left = x >= bytesPerPixel ? row[x - bytesPerPixel] : 0;
                int up = above?[x] ?? 0;
                int upLeft = above is not null && x >= bytesPerPixel ? above[x - bytesPerPixel] : 0;
                // An unknown filter type is still written before the row, with its bytes
                // unchanged, so a decoder can be tested on refusing it.
                int predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256: 10 - 200 is stored as 66, and a decoder gets 66
                // + 200 = 266, again 10.
                filtered.WriteByte((byte)(row[x] - predictor));
            }
        }

        using var compressed = new MemoryStream();
        // The inner using closes the zlib stream before the bytes are taken, since closing writes
        // the last block and the checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(filtered.ToArray());

        // The last three bytes stay 0: compression method, filter method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        // PNG requires the palette before the transparency and both before the image data.
        if (palette is not null)
            WriteChunk(png, "PLTE", palette);
        if (transparency is not null)
            WriteChunk(png, "tRNS", transparency);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The given PNG, one without palette or transparency chunks, with an empty image data chunk after its header
    /// and another before its end chunk.
    /// </summary>
    public static byte[] WithEmptyDataChunks(byte[] png)
    {
        using var chunk = new MemoryStream();
        WriteChunk(chunk, "IDAT", []);
        byte[] empty = chunk.ToArray();
        // The first 33 bytes are the 8-byte signature and the 25-byte header chunk (length 4, type
        // 4, data 13, CRC 4). The last 12 are the end chunk, which has no data.
        return [.. png[..33], .. empty, .. png[33..^12], .. empty, .. png[^12..]];
    }

    /// <summary>A transparent black RGBA PNG of the given size.</summary>
    public static byte[] PngHeaderOnly(int width, int height) =>
        Png(width, height, 6, Enumerable.Range(0, height).Select(_ => new byte[width * 4]).ToArray());

    /// <summary>
    /// A JPEG of flat 8x8 blocks: YCbCr without subsampling, quantisation 1, DC coefficients only. A baseline
    /// frame (0xC0) has one scan with an end-of-block code per block; a progressive one (0xC2) has only its DC scan.
    /// <paramref name="blockColour"/> gives the colour of the block at (column, row), top row first; grey by default.
    /// </summary>
    public static byte[] Jpeg(int width, int height, byte frameMarker = 0xC0, bool withHuffmanTableFirst = false,
        Func<int, int, Rgba32>? blockColour = null)
    {
        // The usual luminance DC table (categories 0-11) and an AC table holding only the end-of-block code.
        byte[] dcCounts = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
        var (dcCode, dcLength) = HuffmanCodes(dcCounts, 12);
        // The segment length of 49 counts itself (2), the DC table (1 + 16 + 12) and the AC table
        // (1 + 16 + 1). The AC table's one code has length 1, so end-of-block is a single 0 bit.
        byte[] huffmanTables =
        [
            0xFF, 0xC4, 0x00, 49,
            0x00, .. dcCounts, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11,
            0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00,
        ];
        bool progressive = frameMarker == 0xC2;

        using var jpeg = new MemoryStream();
        jpeg.Write([0xFF, 0xD8]);
        jpeg.Write([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00]);
        if (withHuffmanTableFirst)
        {
            jpeg.WriteByte(0xFF); // a fill byte before the marker
            jpeg.Write(huffmanTables);
        }
        jpeg.Write([0xFF, 0xDB, 0x00, 67, 0x00]);
        jpeg.Write(Enumerable.Repeat((byte)1, 64).ToArray());
        // The length 0x11 is 17: 8 fixed bytes and 3 for each of three components. Height comes
        // before width, each in 16 bits, so 65535 is the largest size that fits.
        jpeg.Write([0xFF, frameMarker, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03,
            0x01, 0x11, 0x00, 0x02, 0x11, 0x00, 0x03, 0x11, 0x00]);
        if (!withHuffmanTableFirst)
            jpeg.Write(huffmanTables);
        // The scan covers coefficients 0 to 63 in a baseline file, but only coefficient 0 in a
        // progressive one.
        jpeg.Write([0xFF, 0xDA, 0x00, 0x0C, 0x03, 0x01, 0x00, 0x02, 0x00, 0x03, 0x00, 0x00, (byte)(progressive ? 0 : 63), 0x00]);

        int accumulator = 0, used = 0;
        // Appends the low bits of a number, highest first, and writes a byte whenever eight have
        // gathered. The unfinished byte stays in the two variables above between calls.
        void Put(int bits, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                accumulator = (accumulator << 1) | ((bits >> i) & 1);
                if (++used < 8)
                    continue;
                jpeg.WriteByte((byte)accumulator);
                // In scan data 0xFF would start a marker, so a zero byte is stuffed after it.
                if (accumulator == 0xFF)
                    jpeg.WriteByte(0x00);
                accumulator = 0;
                used = 0;
            }
        }

        // DC values are coded as the difference from the previous block of the same component, so
        // each component keeps its own, starting at 0.
        var previous = new int[3];
        // Sizes are rounded up to whole blocks: a width of 13 takes two columns. A zero size
        // writes no blocks at all.
        for (int row = 0; row < (height + 7) / 8; row++)
        {
            for (int column = 0; column < (width + 7) / 8; column++)
            {
                var c = blockColour?.Invoke(column, row) ?? new Rgba32(128, 128, 128);
                double[] ycbcr =
                [
                    0.299 * c.R + 0.587 * c.G + 0.114 * c.B,
                    128 - 0.168736 * c.R - 0.331264 * c.G + 0.5 * c.B,
                    128 + 0.5 * c.R - 0.418688 * c.G - 0.081312 * c.B,
                ];
                for (int k = 0; k < 3; k++)
                {
                    // A flat block's DC coefficient is 8 times its level-shifted value.
                    int dc = System.Math.Clamp((int)System.Math.Round(8 * (ycbcr[k] - 128)), -1024, 1016);
                    int diff = dc - previous[k];
                    previous[k] = dc;
                    // The category is the bit length of the difference. The clamp keeps
                    // differences within 2040, so it is at most 11, the last symbol of the DC
                    // table.
                    int category = diff == 0 ? 0 : 32 - int.LeadingZeroCount(System.Math.Abs(diff));
                    Put(dcCode[category], dcLength[category]);
                    // Negative differences are shifted so that their top bit is 0: -5 has category
                    // 3 and is stored as -5 + 7 = 2, bits 010, while 5 is 101. Category 0 adds no
                    // bits.
                    Put(diff >= 0 ? diff : diff + (1 << category) - 1, category);
                    if (!progressive)
                        Put(0, 1); // end of block
                }
            }
        }
        // The last byte is filled with 1 bits, as JPEG expects; with 5 bits used, three ones
        // follow. Going through Put also stuffs the byte if it becomes 0xFF.
        if (used > 0)
            Put((1 << (8 - used)) - 1, 8 - used);
        jpeg.Write([0xFF, 0xD9]);
        return jpeg.ToArray();
    }

    /// <summary>A RIFF/WAVE file; extra chunks go before the data chunk.</summary>
    public static byte[] Wav(ushort format, ushort channels, int frequency, ushort bits, byte[] data,
        bool extensible = false, params (string Id, byte[] Body)[] extraChunks)
    {
        // Bytes per frame over all channels: 16-bit stereo gives 2 * 16 / 8 = 4.
        int blockAlign = channels * bits / 8;
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), frequency * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        if (extensible)
        {
            // In the extensible layout the tag at the start is 0xFFFE and the real format moves to
            // offset 24. The 22 counts the bytes after this size field: 18 + 22 = 40.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), format);
        }

        using var body = new MemoryStream();
        body.Write("WAVE"u8);
        WriteRiffChunk(body, "fmt ", fmt);
        foreach (var (id, chunk) in extraChunks)
            WriteRiffChunk(body, id, chunk);
        WriteRiffChunk(body, "data", data);

        using var wav = new MemoryStream();
        wav.Write("RIFF"u8);
        var size = new byte[4];
        // The body is built first because the RIFF size must count all that follows it, including
        // the "WAVE" tag.
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)body.Length);
        wav.Write(size);
        wav.Write(body.ToArray());
        return wav.ToArray();
    }

    /// <summary>
    /// Packs samples as data for Wav, low byte first: 1 and -2 become 01 00 FE FF.
    /// </summary>
    public static byte[] Int16Samples(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), samples[i]);
        return bytes;
    }

    public static byte[] FloatSamples(params float[] samples)
    {
        var bytes = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), samples[i]);
        return bytes;
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        var crc = new byte[4];
        // The CRC covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. typeBytes, .. data]));
        stream.Write(crc);
    }

    private static void WriteRiffChunk(Stream stream, string id, byte[] body)
    {
        stream.Write(Encoding.ASCII.GetBytes(id));
        var size = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
        stream.Write(size);
        stream.Write(body);
        // RIFF chunks start at even offsets, so an odd body gets a padding byte that its size
        // field does not count.
        if (body.Length % 2 == 1)
            stream.WriteByte(0);
    }

    /// <summary>Canonical Huffman codes of symbols 0..count-1, given the number of codes of each length 1-16.</summary>
    private static (int[] Code, int[] Length) HuffmanCodes(byte[] countsByLength, int count)
    {
        var codes = new int[count];
        var lengths = new int[count];
        int code = 0, symbol = 0;
        // Codes count up within a length and gain a 0 bit when the length grows. With the DC
        // counts, length 2 has 00, length 3 runs from 010 to 110, and length 4 starts at 1110.
        for (int length = 1; length <= 16; length++, code <<= 1)
        {
            for (int i = 0; i < countsByLength[length - 1]; i++, symbol++, code++)
            {
                codes[symbol] = code;
                lengths[symbol] = length;
            }
        }
        return (codes, lengths);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        // Ties go to left, then up, then upper left. A decoder uses the same order, so changing it
        // would corrupt rows with equal distances.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, one bit at a time, lowest bit first, starting from all ones and
    /// inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
