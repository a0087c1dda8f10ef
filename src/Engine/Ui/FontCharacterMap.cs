namespace Zeph.Engine.Ui;

/// <summary>
/// The glyph index of every Basic Multilingual Plane character in a TrueType/OpenType file, read from its Unicode
/// character map (format 12 when the file has one, else format 4). Index 0 is the missing-glyph box: no glyph.
/// </summary>
public static class FontCharacterMap
{
    /// <summary>Glyph indices by code unit; null when the bytes hold no readable Unicode map.</summary>
    public static ushort[]? Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12)
            return null;
        try
        {
            int cmap = FindTable(data, 0x636D6170); // cmap
            return cmap < 0 ? null : ReadTable(data, cmap);
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Reads the map at a cmap table's offset; null when it has no Unicode subtable of format 4 or 12.</summary>
    internal static ushort[]? ReadTable(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int format12 = -1, format4 = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(data, record);
            int encoding = U16(data, record + 2);
            long subtable = cmap + (long)U32(data, record + 4);
            if (subtable >= data.Length)
                return null;
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            int offset = (int)subtable;
            int format = U16(data, offset);
            if (format == 12 && format12 < 0)
                format12 = offset;
            else if (format == 4 && format4 < 0)
                format4 = offset;
        }
        var glyphs = new ushort[0x10000];
        if (format12 >= 0)
            return ReadFormat12(data, format12, glyphs) ? glyphs : null;
        if (format4 >= 0)
        {
            ReadFormat4(data, format4, glyphs);
            return glyphs;
        }
        return null;
    }

    /// <summary>Offset of a table in the file's table directory; -1 when the file lacks it or it lies past the end.</summary>
    internal static int FindTable(byte[] data, uint tag)
    {
        int tableCount = U16(data, 4);
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + i * 16;
            if (U32(data, record) != tag)
                continue;
            long at = U32(data, record + 8);
            return at < data.Length ? (int)at : -1;
        }
        return -1;
    }

    private static void ReadFormat4(byte[] data, int table, ushort[] glyphs)
    {
        int segments = U16(data, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2);
            int start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2);
            int rangeOffsetPos = rangeOffsets + s * 2;
            int rangeOffset = U16(data, rangeOffsetPos);
            for (int c = start; c <= end && c <= 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(data, rangeOffsetPos + rangeOffset + (c - start) * 2);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                glyphs[c] = (ushort)glyph;
            }
        }
    }

    private static bool ReadFormat12(byte[] data, int table, ushort[] glyphs)
    {
        long groups = U32(data, table + 12);
        if (table + 16 + groups * 12 > data.Length)
            return false;
        for (int g = 0; g < groups; g++)
        {
            int record = table + 16 + g * 12;
            long start = U32(data, record);
            long end = U32(data, record + 4);
            long glyph = U32(data, record + 8);
            for (long c = start; c <= end && c <= 0xFFFF; c++)
                glyphs[c] = (ushort)(glyph + (c - start));
        }
        return true;
    }

    private static int U16(byte[] d, int o) => (d[o] << 8) | d[o + 1];

    private static int S16(byte[] d, int o) => (short)((d[o] << 8) | d[o + 1]);

    private static uint U32(byte[] d, int o) => (uint)((d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3]);
}
