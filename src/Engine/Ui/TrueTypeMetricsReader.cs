namespace Zeph.Engine.Ui;

/// <summary>
/// Reads the head, hhea, hmtx and cmap tables of a TrueType/OpenType file. Offsets and counts are checked against
/// the file's length; a file that breaks them, or is cut short, gives null.
/// </summary>
internal static class TrueTypeMetricsReader
{
    public static UiFontMetrics? Read(byte[] data)
    {
        try
        {
            return ReadTables(data);
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static UiFontMetrics? ReadTables(byte[] data)
    {
        if (data.Length < 12)
            return null;
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            return null;
        int tableCount = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + i * 16;
            uint tag = U32(data, record);
            // A table past the end counts as missing.
            long at = U32(data, record + 8);
            int offset = at < data.Length ? (int)at : -1;
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            return null;

        int unitsPerEm = U16(data, head + 18);
        int ascender = S16(data, hhea + 4);
        int descender = S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int metricCount = U16(data, hhea + 34);
        if (unitsPerEm == 0 || metricCount == 0)
            return null;
        float lineHeight = ascender - descender + Math.Max(0, lineGap);
        if (lineHeight <= 0)
            return null;

        var glyphs = new ushort[0x10000];
        if (!ReadCharacterMap(data, cmap, glyphs))
            return null;

        var advances = new float[0x10000];
        int lastAdvance = U16(data, hmtx + (metricCount - 1) * 4);
        for (int c = 0; c < advances.Length; c++)
        {
            int glyph = glyphs[c];
            int advance = glyph < metricCount ? U16(data, hmtx + glyph * 4) : lastAdvance;
            advances[c] = c < 32 && c != '\t' ? 0f : advance / lineHeight;
        }
        return new UiFontMetrics(advances, ascender / lineHeight, -descender / lineHeight, Math.Max(0, lineGap) / lineHeight, isFallback: false);
    }

    /// <summary>Fills the glyph index of every BMP code unit from the best Unicode subtable.</summary>
    private static bool ReadCharacterMap(byte[] data, int cmap, ushort[] glyphs)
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
                return false;
            int offset = (int)subtable;
            int format = U16(data, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            if (format == 12 && format12 < 0)
                format12 = offset;
            else if (format == 4 && format4 < 0)
                format4 = offset;
        }
        if (format12 >= 0)
            return ReadFormat12(data, format12, glyphs);
        if (format4 >= 0)
        {
            ReadFormat4(data, format4, glyphs);
            return true;
        }
        return false;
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
                    int address = rangeOffsetPos + rangeOffset + (c - start) * 2;
                    glyph = U16(data, address);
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
