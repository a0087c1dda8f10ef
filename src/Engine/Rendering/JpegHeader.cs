/*
 * Walks the marker segments after the start-of-image bytes, skipping each by its stored length,
 * until a frame header gives the size. Image data is not checked, so success does not mean the
 * file is whole.
 */
namespace Zeph.Engine.Rendering;

/// <summary>Finds a JPEG image's size in its first start-of-frame segment.</summary>
internal static class JpegHeader
{
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8)
            return false;

        int i = 2;
        while (i < bytes.Length)
        {
            if (bytes[i] != 0xFF)
                return false;
            while (i < bytes.Length && bytes[i] == 0xFF)
                i++; // fill bytes
            if (i >= bytes.Length)
                return false;
            byte marker = bytes[i++];

            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7))
                continue; // segments without a length
            if (marker == 0xD9 || marker == 0xDA || marker == 0x00)
                return false; // end of image or scan data before any frame header

            if (i + 2 > bytes.Length)
                return false;
            // Big-endian, counting its own two bytes but not the marker: 0x00 0x10 is 16, so 14
            // payload bytes follow.
            int length = (bytes[i] << 8) | bytes[i + 1];
            if (length < 2)
                return false;

            if (IsStartOfFrame(marker))
            {
                // length(2) precision(1) height(2) width(2) components(1)
                if (length < 8 || i + 7 > bytes.Length)
                    return false;
                height = (bytes[i + 3] << 8) | bytes[i + 4];
                width = (bytes[i + 5] << 8) | bytes[i + 6];
                if (width > 0 && height > 0)
                    return true;
                width = 0;
                height = 0;
                return false;
            }
            // i still points at the length bytes, so this lands just past the segment; a length
            // beyond the end stops the loop and gives false.
            i += length;
        }
        return false;
    }

    /// <summary>
    /// C4, C8 and CC fall inside the range but mark Huffman tables, a reserved code and arithmetic
    /// conditioning.
    /// </summary>
    private static bool IsStartOfFrame(byte marker) =>
        marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
}
