/*
 * Answers which characters a font file can draw by parsing the file's bytes directly,
 * independently of the window library. A path's first request reads the whole file, finds its cmap
 * table through the table directory, picks a Unicode subtable and collects the characters mapped
 * to a glyph other than 0; later requests get the stored set. Offsets are absolute positions in
 * the byte array, and numbers are big-endian.
 */
namespace Zeph.Desktop.Tests;

/// <summary>
/// The characters a TrueType or OpenType file has a glyph for, read from its Unicode character map (formats 4 and
/// 12, the Basic Multilingual Plane). The window library draws a character the map lacks as nothing or a box.
/// </summary>
internal static class FontCharacters
{
    private static readonly Dictionary<string, HashSet<char>> s_byPath = new(StringComparer.Ordinal);

    /// <summary>
    /// Callers with the same path share one set, so they must not change it. A file that fails to
    /// parse stores nothing.
    /// </summary>
    public static HashSet<char> Of(string path)
    {
        if (!s_byPath.TryGetValue(path, out var characters))
            s_byPath[path] = characters = Read(File.ReadAllBytes(path));
        return characters;
    }

    private static HashSet<char> Read(byte[] data)
    {
        int cmap = FindTable(data, "cmap");
        int count = U16(data, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            int table = cmap + (int)U32(data, record + 4);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the Basic
            // Multilingual Plane and 10 all of Unicode.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            int format = U16(data, table);
            if (format == 12 && format12 < 0)
                format12 = table;
            if (format == 4 && format4 < 0)
                format4 = table;
        }
        var characters = new HashSet<char>();
        if (format12 >= 0)
        {
            long groups = U32(data, format12 + 12);
            for (int g = 0; g < groups; g++)
            {
                int record = format12 + 16 + g * 12;
                // Capping the end keeps the cast to char lossless; a group starting above 0xFFFF
                // then runs zero times.
                long start = U32(data, record), end = Math.Min(U32(data, record + 4), 0xFFFF);
                long glyph = U32(data, record + 8);
                for (long c = start; c <= end; c++)
                {
                    // Glyphs rise with the characters: a group from 65 at glyph 36 gives 67 glyph
                    // 38. Glyph 0 means missing.
                    if (glyph + (c - start) != 0)
                        characters.Add((char)c);
                }
            }
            return characters;
        }
        Assert.True(format4 >= 0, "The font has no Unicode character map.");
        int segments = U16(data, format4 + 6) / 2;
        // Four parallel arrays, with two padding bytes after the first. Three segments put them at
        // 14, 22, 28 and 34 from the subtable's start.
        int ends = format4 + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int start = U16(data, starts + s * 2), end = U16(data, ends + s * 2);
            int delta = (short)U16(data, deltas + s * 2);
            int offsetAt = offsets + s * 2, offset = U16(data, offsetAt);
            // Stops before 0xFFFF, which the closing segment uses as its end mark.
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                // A zero offset means character plus delta, modulo 65536: 65 with delta -29 gives
                // 36. Otherwise the offset counts from its own entry's position: entry at 100,
                // offset 8 and the third character read position 112.
                int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(data, offsetAt + offset + (c - start) * 2);
                // The delta applies only to a glyph that was found; a 0 from the array stays
                // missing.
                if (offset != 0 && glyph != 0)
                    glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0)
                    characters.Add((char)c);
            }
        }
        return characters;
    }

    private static int FindTable(byte[] data, string tag)
    {
        int tables = U16(data, 4);
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header: the tag comes first, the
            // table's file offset at byte 8.
            int record = 12 + i * 16;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
                return (int)U32(data, record + 8);
        }
        throw new InvalidDataException("The font has no " + tag + " table.");
    }

    private static int U16(byte[] d, int o) => (d[o] << 8) | d[o + 1];

    /// <summary>
    /// A top byte of 0x80 or more makes the int negative; the uint cast restores the value before
    /// it widens to long.
    /// </summary>
    private static long U32(byte[] d, int o) => (uint)((d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3]);
}
