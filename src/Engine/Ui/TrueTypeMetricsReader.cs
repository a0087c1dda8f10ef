/*
 * Turns a font file's bytes into per-character widths and vertical metrics, or null when they
 * can't be used. Read wraps ReadTables, whose helpers index the array directly, so an offset past
 * the end throws and becomes null there. ReadTables finds the tables, checks the divisors, then
 * maps each character to a glyph and that glyph to its advance.
 */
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
        // A table past the end counts as missing.
        int head = FontCharacterMap.FindTable(data, 0x68656164); // head
        int hhea = FontCharacterMap.FindTable(data, 0x68686561); // hhea
        int hmtx = FontCharacterMap.FindTable(data, 0x686D7478); // hmtx
        int cmap = FontCharacterMap.FindTable(data, 0x636D6170); // cmap
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            return null;

        int unitsPerEm = U16(data, head + 18);
        int ascender = S16(data, hhea + 4);
        int descender = S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int metricCount = U16(data, hhea + 34);
        if (unitsPerEm == 0 || metricCount == 0)
            return null;
        // The descender is normally negative, so subtracting it adds its depth; a negative gap
        // counts as 0. This height divides every metric below: ascender 1900, descender -500 and
        // gap 100 give 2500, so an advance of 1250 becomes 0.5.
        float lineHeight = ascender - descender + Math.Max(0, lineGap);
        if (lineHeight <= 0)
            return null;

        var glyphs = FontCharacterMap.ReadTable(data, cmap);
        if (glyphs is null)
            return null;

        var advances = new float[0x10000];
        var hasGlyph = new bool[0x10000];
        // Glyphs at or past metricCount have no advance record of their own and share the last
        // one.
        int lastAdvance = U16(data, hmtx + (metricCount - 1) * 4);
        for (int c = 0; c < advances.Length; c++)
        {
            int glyph = glyphs[c];
            int advance = glyph < metricCount ? U16(data, hmtx + glyph * 4) : lastAdvance;
            // Control characters other than tab take no width, whatever glyph the font maps them
            // to.
            advances[c] = c < 32 && c != '\t' ? 0f : advance / lineHeight;
            hasGlyph[c] = glyph != 0;
        }
        return new UiFontMetrics(advances, ascender / lineHeight, -descender / lineHeight, Math.Max(0, lineGap) / lineHeight, isFallback: false)
        {
            EmHeight = unitsPerEm / lineHeight,
            Glyphs = hasGlyph,
        };
    }

    private static int U16(byte[] d, int o) => (d[o] << 8) | d[o + 1];

    /// <summary>
    /// The cast to short restores the sign: bytes FF 38 give -200, not 65336.
    /// </summary>
    private static int S16(byte[] d, int o) => (short)((d[o] << 8) | d[o + 1]);

    private static uint U32(byte[] d, int o) => (uint)((d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3]);
}
