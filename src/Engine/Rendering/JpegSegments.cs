namespace Zeph.Engine.Rendering;

/// <summary>
/// Walks a JPEG's marker segments. The decoder does not check them for truncation: it decodes a cut scan as if it went on,
/// and loops forever on a segment that runs past the end.
/// </summary>
internal static class JpegSegments
{
    /// <summary>
    /// True when the bytes start a JPEG, every segment's length lies inside them and an end-of-image marker follows
    /// the scans. Bytes between segments are skipped, as decoders do.
    /// </summary>
    public static bool AreComplete(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8)
            return false;

        int i = 2;
        while (true)
        {
            // The next marker; entropy-coded data holds only stuffed 0xFF00 and restart markers.
            while (i + 1 < bytes.Length && !(bytes[i] == 0xFF && IsSegmentMarker(bytes[i + 1])))
                i++;
            if (i + 1 >= bytes.Length)
                return false;
            byte marker = bytes[i + 1];
            i += 2;
            if (marker == 0xD9)
                return true;
            if (marker is 0x01 or 0xD8)
                continue; // no length
            if (i + 2 > bytes.Length)
                return false;
            int length = (bytes[i] << 8) | bytes[i + 1];
            if (length < 2 || i + length > bytes.Length)
                return false;
            i += length;
        }
    }

    private static bool IsSegmentMarker(byte code) => code is not (0x00 or 0xFF or (>= 0xD0 and <= 0xD7));
}
