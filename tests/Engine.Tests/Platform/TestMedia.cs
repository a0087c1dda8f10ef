using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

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
        int bytesPerPixel = System.Math.Max(1, colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 } * bitDepth / 8);
        using var filtered = new MemoryStream();
        for (int y = 0; y < rows.Length; y++)
        {
            byte filter = filters[y % filters.Length];
            filtered.WriteByte(filter);
            byte[] row = rows[y];
            byte[]? above = y > 0 ? rows[y - 1] : null;
            for (int x = 0; x < row.Length; x++)
            {
                int left = x >= bytesPerPixel ? row[x - bytesPerPixel] : 0;
                int up = above?[x] ?? 0;
                int upLeft = above is not null && x >= bytesPerPixel ? above[x - bytesPerPixel] : 0;
                int predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                filtered.WriteByte((byte)(row[x] - predictor));
            }
        }

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(filtered.ToArray());

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        if (palette is not null)
            WriteChunk(png, "PLTE", palette);
        if (transparency is not null)
            WriteChunk(png, "tRNS", transparency);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG whose image data is not checked: only the header counts.</summary>
    public static byte[] PngHeaderOnly(int width, int height) =>
        Png(width, height, 6, [new byte[width * 4]]);

    /// <summary>SOI, a JFIF segment, optional other segments, then a frame header with the size.</summary>
    public static byte[] Jpeg(int width, int height, byte frameMarker = 0xC0, bool withHuffmanTableFirst = false)
    {
        using var jpeg = new MemoryStream();
        jpeg.Write([0xFF, 0xD8]);
        jpeg.Write([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00]);
        if (withHuffmanTableFirst)
            jpeg.Write([0xFF, 0xFF, 0xC4, 0x00, 0x05, 0x00, 0x01, 0x02]); // with a fill byte before the marker
        jpeg.Write([0xFF, frameMarker, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03,
            0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01]);
        jpeg.Write([0xFF, 0xDA, 0x00, 0x02, 0x12, 0x34, 0xFF, 0xD9]);
        return jpeg.ToArray();
    }

    /// <summary>A RIFF/WAVE file; extra chunks go before the data chunk.</summary>
    public static byte[] Wav(ushort format, ushort channels, int frequency, ushort bits, byte[] data,
        bool extensible = false, params (string Id, byte[] Body)[] extraChunks)
    {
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
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)body.Length);
        wav.Write(size);
        wav.Write(body.ToArray());
        return wav.ToArray();
    }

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
        if (body.Length % 2 == 1)
            stream.WriteByte(0);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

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
