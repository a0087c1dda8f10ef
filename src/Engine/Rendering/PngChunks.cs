using System.Buffers.Binary;

namespace Zeph.Engine.Rendering;

/// <summary>Walks a PNG's chunks, whose lengths the decoder trusts when it reserves memory.</summary>
internal static class PngChunks
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The file up to and with its end chunk when every chunk lies inside the bytes, else null. Empty image data
    /// chunks are left out: they are valid, but the decoder fails on them.
    /// </summary>
    public static byte[]? WholeFile(byte[] bytes)
    {
        if (!bytes.AsSpan().StartsWith(Signature))
            return null;

        using var kept = new MemoryStream(bytes.Length);
        kept.Write(Signature);
        int offset = Signature.Length;
        while (offset + 12 <= bytes.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(offset));
            if (length > (uint)(bytes.Length - offset - 12))
                return null;
            var chunk = bytes.AsSpan(offset, 12 + (int)length);
            var type = chunk.Slice(4, 4);
            offset += chunk.Length;
            if (length > 0 || !type.SequenceEqual("IDAT"u8))
                kept.Write(chunk);
            if (type.SequenceEqual("IEND"u8))
                return kept.ToArray();
        }
        return null;
    }
}
