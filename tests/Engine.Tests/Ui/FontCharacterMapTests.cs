/*
 * Checks that FontCharacterMap.Read turns a font file's bytes into a lookup from character to
 * glyph index, and gives null when it finds no usable Unicode map. Maps pairs fonts that TestFonts
 * builds in memory with the glyphs they must give, and Unreadable holds byte arrays that must give
 * null; one theory runs over each. The last test reads an installed system font, so its result
 * depends on the machine.
 */
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class FontCharacterMapTests
{
    /// <summary>
    /// Platform and encoding numbers of the font's cmap table. The pairs (3, 1) and (3, 10) mark
    /// Windows Unicode maps and (1, 0) Macintosh Roman, so Bmp and Mac share a value but fill
    /// different fields.
    /// </summary>
    private const int Unicode = 3, Bmp = 1, Full = 10, Mac = 1, Roman = 0;

    /// <summary>A font, then pairs of a character and the glyph index its map must give (0: none).</summary>
    public static TheoryData<string, byte[], string, int[]> Maps => new()
    {
        {
            "format 4 by delta",
            TestFonts.MinimalTrueType(),
            "ABCD\uFFFF", [1, 2, 3, 0, 0]
        },
        {
            "format 4 through the glyph array, a zero entry kept as no glyph",
            TestFonts.MinimalTrueType(1000, [(Unicode, Bmp, TestFonts.Format4(('a', 'c', 10, [5, 0, 7]), ('x', 'x', 1 - 'x', null)))]),
            "abcx`d", [15, 0, 17, 1, 0, 0]
        },
        {
            "format 12, the groups' Basic Multilingual Plane part",
            TestFonts.MinimalTrueType(1000, [(Unicode, Full, TestFonts.Format12(('0', '9', 20), (0xFFFE, 0x10001, 40)))]),
            "09/:\uFFFE\uFFFF", [20, 29, 0, 0, 40, 41]
        },
        {
            "format 12 before format 4",
            TestFonts.MinimalTrueType(1000, [(Unicode, Bmp, TestFonts.Format4(('A', 'C', 1 - 'A', null))), (Unicode, Full, TestFonts.Format12(('A', 'A', 9)))]),
            "AB", [9, 0]
        },
        {
            "a map of another platform ignored",
            TestFonts.MinimalTrueType(1000, [(Mac, Roman, TestFonts.Format4(('A', 'C', 1 - 'A', null))), (Unicode, Bmp, TestFonts.Format4(('X', 'X', 5 - 'X', null)))]),
            "AX", [0, 5]
        },
        {
            "the platform-neutral Unicode map",
            TestFonts.MinimalTrueType(1000, [(0, 3, TestFonts.Format4(('k', 'l', 2 - 'k', null)))]),
            "kl", [2, 3]
        },
    };

    /// <summary>
    /// In the glyph array case 'a' gives 5 + 10 = 15, while the zero entry for 'b' stays 0 and does
    /// not become 10. With both formats present 'B' gives 0: the format 12 map lacks it, and glyph
    /// 2 of the format 4 map must not fill the gap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void TheMapGivesEachCharacterItsGlyph(string what, byte[] font, string characters, int[] glyphs)
    {
        var map = FontCharacterMap.Read(font);

        Assert.True(map is not null, what);
        Assert.Equal(glyphs, characters.Select(c => (int)map[c]));
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "no Unicode map", TestFonts.MinimalTrueType(1000, [(Mac, Roman, TestFonts.Format4(('A', 'C', 1 - 'A', null)))]) },
        { "format 12 groups past the end", TestFonts.WithU32(TestFonts.MinimalTrueType(1000, [(Unicode, Full, TestFonts.Format12(('A', 'A', 9)))]), TestFonts.Format12GroupCountField, 1000) },
        { "a subtable offset past the end", TestFonts.WithU32(TestFonts.MinimalTrueType(), TestFonts.CmapSubtableOffsetField, 0x7FFF_FFF0) },
        { "a truncated file", TestFonts.MinimalTrueType()[..100] },
        { "bytes without tables", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { "too short for a header", [0, 1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileWithoutAReadableUnicodeMapGivesNone(string what, byte[] font) =>
        Assert.True(FontCharacterMap.Read(font) is null, what);

    [Fact]
    public void TheSystemUiFontMapsLatinAndDigits()
    {
        // Takes the first candidate that exists on this machine; with none the test fails and is
        // not skipped.
        string? path = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists);
        Assert.True(path is not null, "The UI font is not installed (.ci/setup installs it).");
        var map = FontCharacterMap.Read(File.ReadAllBytes(path))!;

        Assert.All("AZaz09€é", c => Assert.NotEqual(0, map[c]));
        Assert.Equal(0, map['\u3042']);
    }
}
