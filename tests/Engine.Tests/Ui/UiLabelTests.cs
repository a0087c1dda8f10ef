/*
 * Checks how labels measure, wrap and draw text, how text set as characters matches text set as a
 * string without allocating, and how fonts are read, chained and replaced by a fallback. Label
 * tests go through MakeLabel, whose built-in metrics keep the expected widths the same on any
 * machine. Font tests get their files from TestFonts, which lays out small TrueType tables byte by
 * byte; tests that need a path write those bytes to the temp folder and delete them afterwards.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class UiLabelTests
{
    // Built-in metrics: 'a' is 600/1000 em on a 1.15 em line, a space 318/1000 em.
    private const float A = 0.6f / 1.15f;
    private const float Space = 0.318f / 1.15f;

    /// <summary>
    /// The size becomes the label's scale on both axes. At the default 28 an 'a' prints 28 * 0.6 /
    /// 1.15 = 14.61 wide and a space 7.74, the numbers behind the line widths used in these tests.
    /// </summary>
    private static UiLabel MakeLabel(UiScene ui, string text, float size = 28f)
    {
        var obj = ui.Add("Label", Vector3.Zero, new Vector2(size, size));
        var label = obj.AddComponent<UiLabel>();
        label.Font = new UiFont("Test", UiFontMetrics.Fallback);
        label.Text = text;
        return label;
    }

    /// <summary>
    /// The third row holds a backslash and an 'n' as two characters, and breaks like a real line
    /// feed. An empty line in the middle counts, but an empty text has no lines and zero size.
    /// </summary>
    [Theory]
    [InlineData("aa", 1)]
    [InlineData("aa\naa", 2)]
    [InlineData("aa\\naa", 2)]
    [InlineData("aa\n\naa", 3)]
    [InlineData("", 0)]
    public void LinesBreakAtLineFeedsAndBackslashN(string text, int lines)
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, text);

        Assert.Equal(lines, label.Lines.Count);
        Assert.Equal(lines, label.RelativeSize.Y);
        // The width is that of the widest line, not the sum: two 'a' in each non-empty row.
        Assert.Equal(lines == 0 ? 0f : 2 * A, label.RelativeSize.X, 4);
    }

    /// <summary>
    /// At scale 28 one word is 58.4 wide, two with a space 124.6 and all three 190.8. So 130 holds
    /// two words, 60 holds one, and a maximum of 2 cuts three lines to two. At scale 18 all three
    /// words take 122.6 and fit in 130. Zero for the width or the line count sets no limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 28f, 1)]
    [InlineData(130, 0, 28f, 2)]
    [InlineData(60, 0, 28f, 3)]
    [InlineData(60, 2, 28f, 2)]
    [InlineData(130, 0, 18f, 1)]
    public void WordsWrapAtTheLineWidthForTheHorizontalScale(int lineWidth, int maxLines, float scaleX, int expectedLines)
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "aaaa aaaa aaaa");
        label.LineWidth = lineWidth;
        label.MaxLineCount = maxLines;
        label.Transform.LocalScale = new Vector3(scaleX, 28f, 1f);

        Assert.Equal(expectedLines, label.Lines.Count);
        Assert.Equal(expectedLines, label.RelativeSize.Y);
        Assert.Equal(expectedLines * 28f, label.PrintedSize.Y, 3);
        if (lineWidth > 0)
            Assert.True(label.PrintedSize.X <= lineWidth, $"printed {label.PrintedSize.X} wider than {lineWidth}");
        // The space at which a line was broken belongs to neither line.
        Assert.All(label.Lines, line => Assert.Equal(line.Trim(), line));
    }

    public static TheoryData<string, int> CharacterTexts => new()
    {
        { "1,234", 0 },
        { "aa\naa", 0 },
        { "aa\\naa a", 0 },
        { "aaaa aaaa aaaa", 60 },
        { "", 0 },
    };

    /// <summary>
    /// Lays out one label from a string and one from characters, then compares size, draw items and
    /// strings. The earlier string and the "stale" characters on the second label must leave no
    /// trace.
    /// </summary>
    [Theory]
    [MemberData(nameof(CharacterTexts))]
    public void TextGivenAsCharactersLaysOutAndDrawsAsTheSameString(string text, int lineWidth)
    {
        using var ui = new UiScene();
        var given = MakeLabel(ui, text);
        given.LineWidth = lineWidth;
        var typed = MakeLabel(ui, "other text");
        typed.LineWidth = lineWidth;
        typed.SetText("stale".AsSpan());
        typed.SetText(text.AsSpan());

        Assert.Equal(given.RelativeSize, typed.RelativeSize);
        UiDrawList.Rebuild();
        // The list holds the runs of both labels, one after the other, so its first half must
        // equal its second. For the empty text both halves are empty.
        var runs = UiDrawList.Items.Select(static item => item.Text).ToList();
        Assert.Equal(0, runs.Count % 2);
        Assert.Equal(runs.Take(runs.Count / 2), runs.Skip(runs.Count / 2));
        // The strings are read only after the rebuild, so the drawing compared above was done
        // before the test asked for them.
        Assert.Equal(given.Lines, typed.Lines);
        Assert.Equal(given.ProcessedText, typed.ProcessedText);
        Assert.Equal(text, typed.Text);
    }

    [Fact]
    public void CharactersWrittenOverEarlierOnesShowTheNewTextAndTheStringsAgree()
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "");
        label.SetText("12".AsSpan());
        // Reading Text here has the label produce the string "12"; the next characters, of the
        // same length, must not leave that string behind.
        Assert.Equal("12", label.Text);
        label.SetText("13".AsSpan());
        UiDrawList.Rebuild();
        Assert.Equal("13", Assert.Single(UiDrawList.Items).Text);
        Assert.Equal(["13"], label.Lines);

        // A string equal to the characters changes nothing; a different one replaces them.
        label.Text = "13";
        Assert.Equal("13", label.ProcessedText);
        label.Text = "7";
        // The reverse of the case above: characters equal to the current string must leave the
        // text as it is.
        label.SetText("7".AsSpan());
        UiDrawList.Rebuild();
        Assert.Equal("7", Assert.Single(UiDrawList.Items).Text);
        Assert.Equal("7", label.Text);
    }

    [Fact]
    public void ANumberGivenAsCharactersEveryFrameAllocatesNothing()
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "0");
        int value = 0;
        // The buffer is made outside the measured code and reused, so any bytes counted come from
        // formatting, the label or the draw list.
        var digits = new char[16];
        // One rebuild before measuring keeps the cost of the first draw out of the count.
        UiDrawList.Rebuild();

        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                value += 7;
                value.TryFormat(digits, out int written);
                label.SetText(digits.AsSpan(0, written));
                UiDrawList.Rebuild();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    /// <summary>
    /// Each label is used once, so this measures the first characters a label ever takes, where the
    /// test above measures repeated writes to one label.
    /// </summary>
    [Fact]
    public void FreshLabelsTakeTheirFirstShortTextAsCharactersWithoutAllocating()
    {
        using var ui = new UiScene();
        var labels = new List<UiLabel>();
        for (int i = 0; i < 40; i++)
            labels.Add(MakeLabel(ui, ""));
        int next = 0;
        char[] digits = "1234567890123456".ToCharArray();

        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            // Ten labels a call and forty in the list: the probe has to run this four times. Fewer
            // would leave empty labels for the check below, more would index past the end.
            for (int i = 0; i < 10; i++)
                labels[next++].SetText(digits);
        });

        Assert.Equal(0, allocated);
        Assert.All(labels, static label => Assert.Equal("1234567890123456", label.Text));
        // Twenty characters, longer than the sixteen measured, must still arrive whole; this write
        // is outside the allocation count.
        labels[0].SetText("12345678901234567890".AsSpan());
        Assert.Equal("12345678901234567890", labels[0].Text);
    }

    /// <summary>
    /// Six 'a' and a space come to 3.918 / 1.15 = 3.407 relative to the scale, so 136.28 at a scale
    /// of 40. The height is one line, 40.
    /// </summary>
    [Fact]
    public void PrintedSizeIsTheRelativeSizeTimesTheScale()
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "aaaa aa", 40f);

        Assert.Equal(6 * A + Space, label.RelativeSize.X, 4);
        Assert.Equal((6 * A + Space) * 40f, label.PrintedSize.X, 3);
        Assert.Equal(40f, label.PrintedSize.Y, 3);
        Assert.Equal(label.PrintedSize, label.Size);
    }

    /// <summary>
    /// Four 'a' take 58.4 of the 60 and a fifth would make 73, so ten characters split into 4, 4
    /// and 2.
    /// </summary>
    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenCharacters()
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "aaaaaaaaaa");
        label.LineWidth = 60;

        Assert.Equal(["aaaa", "aaaa", "aa"], label.Lines);
    }

    /// <summary>
    /// Two words fit in 150 at scale 28, which makes three lines of the five words. Three words
    /// need 6.814 times the scale, so they fit from 22 down (149.9): the loop stops there after six
    /// steps, with lines of three and two words, before its lower bound of 20.
    /// </summary>
    [Fact]
    public void LoweringTheHorizontalScaleFitsTheTextInFewerLines()
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "aaaa aaaa aaaa aaaa aaaa");
        label.LineWidth = 150;
        label.MaxLineCount = 3;
        int allowed = 2;
        // The small tolerance keeps a line count equal to the allowed one from costing another
        // step.
        while (label.Transform.LocalScale.X > 20f && label.RelativeSize.Y - 0.0001f > allowed)
        {
            var s = label.Transform.LocalScale;
            label.Transform.LocalScale = new Vector3(s.X - 1f, s.Y, s.Z);
            label.ProcessText();
        }

        Assert.Equal(2, label.Lines.Count);
        Assert.True(label.Transform.LocalScale.X < 28f);
    }

    [Fact]
    public void AReplacementFontTakesOverTheMeasurement()
    {
        using var ui = new UiScene();
        var label = MakeLabel(ui, "aa");
        float before = label.RelativeSize.X;
        // One advance for every UTF-16 code unit, all equal to the line height, so two characters
        // measure exactly 2.
        var wide = new float[0x10000];
        Array.Fill(wide, 1f);
        label.Font!.Replacement = new UiFont("Wide", TestFonts.Metrics(wide));

        Assert.Equal(2f, label.RelativeSize.X, 4);
        Assert.NotEqual(before, label.RelativeSize.X);
        label.Font.Replacement = null;
        Assert.Equal(before, label.RelativeSize.X, 4);
    }

    /// <summary>
    /// A, B and C map to glyphs 1, 2 and 3, but there are only three horizontal metrics, for glyphs
    /// 0 to 2. So glyph 3 takes the last advance, 0.7, and the unmapped Z takes that of glyph 0,
    /// 0.5. The descender is stored as -200 and comes out as a positive 0.2.
    /// </summary>
    [Fact]
    public void TheFontReaderTakesAdvancesFromTheCharacterMap()
    {
        var metrics = UiFontMetrics.FromFontFile(TestFonts.MinimalTrueType());

        Assert.NotNull(metrics);
        Assert.False(metrics.IsFallback);
        Assert.Equal(0.6f, metrics.GetAdvance('A'), 5);
        Assert.Equal(0.7f, metrics.GetAdvance('B'), 5);
        Assert.Equal(0.7f, metrics.GetAdvance('C'), 5);
        Assert.Equal(0.5f, metrics.GetAdvance('Z'), 5);
        Assert.Equal(0.8f, metrics.Ascent, 5);
        Assert.Equal(0.2f, metrics.Descent, 5);
        Assert.Null(UiFontMetrics.FromFontFile([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]));
    }

    /// <summary>
    /// The offsets cover values that turn negative as a signed 32-bit number and one that stays
    /// positive but lies far past the end. The directory ends at byte 76 and the character map runs
    /// to 120, so cutting at 100 leaves half a map and none of the other tables.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFonts => new()
    {
        { "a table offset past 2 GiB", TestFonts.WithU32(TestFonts.MinimalTrueType(), TestFonts.HeadOffsetField, 0x8000_0000) },
        { "a table offset of 0xFFFFFFFF", TestFonts.WithU32(TestFonts.MinimalTrueType(), TestFonts.HheaOffsetField, 0xFFFF_FFFF) },
        { "a character map subtable offset of 0xFFFFFFFF", TestFonts.WithU32(TestFonts.MinimalTrueType(), TestFonts.CmapSubtableOffsetField, 0xFFFF_FFFF) },
        { "a character map subtable offset past the end", TestFonts.WithU32(TestFonts.MinimalTrueType(), TestFonts.CmapSubtableOffsetField, 0x7FFF_FFF0) },
        { "a truncated file", TestFonts.MinimalTrueType()[..100] },
        { "bytes without tables", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
    };

    /// <summary>
    /// The parser reports refusal by returning null; UiFont.FromFile turns that into a usable font
    /// with the fallback metrics, no path and exactly one warning. The GUID in the name keeps
    /// parallel runs from sharing a file.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFonts))]
    public void ACorruptFontIsRefusedAndFallsBackWithOneWarning(string what, byte[] font)
    {
        using var ui = new UiScene();
        string path = Path.Combine(Path.GetTempPath(), "corrupt-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, font);
        try
        {
            Assert.True(UiFontMetrics.FromFontFile(font) is null, what);
            var loaded = UiFont.FromFile("Corrupt", path);

            Assert.Null(loaded.FontPath);
            Assert.True(loaded.Metrics.IsFallback, what);
            Assert.Single(ui.Host.Log.Warnings);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheDefaultFontIsTheSystemFontOrTheBuiltInTable()
    {
        using var ui = new UiScene();
        var font = UiFont.Default;
        string? found = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists);

        Assert.Equal(found, font.FontPath);
        Assert.Equal(found is null, font.Metrics.IsFallback);
        // Holds for the built-in table as well as for a system font, so the test does not depend
        // on what is installed.
        Assert.True(font.GetAdvance('i') < font.GetAdvance('m'));
        Assert.Same(font, UiFont.Default);
    }

    [Fact]
    public void AChainTakesEachCharacterFromTheFirstFileWithItsGlyph()
    {
        using var ui = new UiScene();
        // The first file maps A..C at 1000 units per em; the main one B..D at 2000, so its em is two line heights.
        string first = WriteFont(TestFonts.MinimalTrueType());
        // The delta 1 - 'B' maps B, C and D to glyphs 1, 2 and 3. With 2000 units per em and a
        // line of 800 + 200 units, the em is 2 line heights.
        string main = WriteFont(TestFonts.MinimalTrueType(2000, [(3, 1, TestFonts.Format4(('B', 'D', 1 - 'B', null)))]));
        try
        {
            // The last argument is the main file's index in the list passed in. The main file sets
            // the line: ascent, descent and em height come from it even where another file
            // supplies the glyph.
            var font = UiFont.FromChain("Chain", [first, main], 1);

            Assert.Equal(main, font.FontPath);
            Assert.Equal([first, main], font.Files);
            // B and C are in both files and go to the earlier one; -1 means that no file has the
            // character. For the advances, A is 0.6 em times the em of 2, so 1.2, and D is 700 /
            // 2000 em times 2, so 0.7.
            Assert.Equal([0, 0, 0, 1, -1], "ABCDE".Select(font.FileOf));
            // Advances of the first file at the main file's em; none has E: the main file's missing-glyph advance.
            Assert.Equal([1.2f, 1.4f, 1.4f, 0.7f, 0.5f], "ABCDE".Select(c => MathF.Round(font.GetAdvance(c), 4)));
            Assert.Equal(0.8f, font.Metrics.Ascent, 5);
            Assert.Equal(2f, font.Metrics.EmHeight, 5);
            Assert.True(font.Metrics.HasGlyph('D'));
            Assert.False(font.Metrics.HasGlyph('E'));
            Assert.Equal(1f, font.FileMetrics(0).EmHeight, 5);
            Assert.Empty(ui.Host.Log.Warnings);

            // A file that cannot be found is dropped with a warning and the rest move up: the main
            // file was passed at index 1 but is file 0 here, and A, which only the other file had,
            // is now in none.
            var alone = UiFont.FromChain("Chain", [Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf"), main], 1);
            Assert.Equal([main], alone.Files);
            Assert.Equal([-1, 0, 0], "ABD".Select(alone.FileOf));
            Assert.Single(ui.Host.Log.Warnings);
        }
        finally
        {
            File.Delete(first);
            File.Delete(main);
        }
    }

    /// <summary>
    /// The caller owns the file and has to delete it.
    /// </summary>
    private static string WriteFont(byte[] font)
    {
        string path = Path.Combine(Path.GetTempPath(), "chain-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, font);
        return path;
    }

    [Fact]
    public void AMissingFontFileFallsBackWithOneWarning()
    {
        using var ui = new UiScene();
        var font = UiFont.FromFile("Missing", Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf"));

        Assert.Null(font.FontPath);
        Assert.True(font.Metrics.IsFallback);
        Assert.Single(ui.Host.Log.Warnings);
    }
}

/// <summary>
/// The field constants count from the layout Assemble writes: a 12-byte header, then 16 bytes per
/// table with the offset at byte 8. They hold for four tables in the order cmap, head, hhea, hmtx,
/// so adding or reordering tables moves them.
/// </summary>
internal static class TestFonts
{
    /// <summary>Where <see cref="MinimalTrueType()"/> keeps the offset of its head table (second directory record).</summary>
    public const int HeadOffsetField = 12 + 1 * 16 + 8;

    /// <summary>Where <see cref="MinimalTrueType()"/> keeps the offset of its hhea table (third directory record).</summary>
    public const int HheaOffsetField = 12 + 2 * 16 + 8;

    /// <summary>Where <see cref="MinimalTrueType()"/> keeps the offset of its one character map subtable.</summary>
    public const int CmapSubtableOffsetField = 12 + 4 * 16 + 8;

    /// <summary>Where a font of one character map record keeps the group count of its format 12 subtable.</summary>
    public const int Format12GroupCountField = 12 + 4 * 16 + 12 + 12;

    /// <summary>A copy of the font with a big-endian 32-bit value written at the position.</summary>
    public static byte[] WithU32(byte[] font, int at, uint value)
    {
        // Works on a copy, so the array passed in keeps its bytes.
        var copy = (byte[])font.Clone();
        Put32(copy, at, value);
        return copy;
    }

    /// <summary>
    /// Ascent 0.8 plus descent 0.2 and no gap make a line height of 1, so the advances given are
    /// also the widths relative to the line.
    /// </summary>
    public static UiFontMetrics Metrics(float[] advances) => new(advances, 0.8f, 0.2f, 0f, isFallback: false);

    /// <summary>A font file with only head, hhea, hmtx and cmap: units per em 1000, ascender 800, descender -200, A..C mapped to glyphs 1..3, three horizontal metrics (500, 600, 700).</summary>
    public static byte[] MinimalTrueType() => MinimalTrueType(1000, [(3, 1, Format4(('A', 'C', 1 - 'A', null)))]);

    /// <summary>
    /// The font of <see cref="MinimalTrueType()"/> with another em size and character map: one record per
    /// (platform, encoding, subtable), in that order.
    /// </summary>
    public static byte[] MinimalTrueType(int unitsPerEm, (int Platform, int Encoding, byte[] Subtable)[] maps)
    {
        var head = new byte[54];
        Put16(head, 18, unitsPerEm);
        var hhea = new byte[36];
        Put16(hhea, 4, 800);
        Put16(hhea, 6, unchecked((ushort)-200));
        Put16(hhea, 34, 3);
        // Four bytes per metric: the advance, then the left side bearing, which stays zero.
        var hmtx = new byte[12];
        Put16(hmtx, 0, 500);
        Put16(hmtx, 4, 600);
        Put16(hmtx, 8, 700);
        // Zeroed room for the header and records comes first, so that cmap.Count is at once the
        // offset of the next subtable from the start of the table: 12 for the first of a single
        // map.
        var cmap = new List<byte>(new byte[4 + maps.Length * 8]);
        var records = new byte[4 + maps.Length * 8];
        Put16(records, 2, maps.Length);
        for (int i = 0; i < maps.Length; i++)
        {
            Put16(records, 4 + i * 8, maps[i].Platform);
            Put16(records, 6 + i * 8, maps[i].Encoding);
            Put32(records, 8 + i * 8, cmap.Count);
            cmap.AddRange(maps[i].Subtable);
        }
        // The finished records replace the zeroed room, now that the subtable offsets are known.
        for (int i = 0; i < records.Length; i++)
            cmap[i] = records[i];
        return Assemble([("cmap", [.. cmap]), ("head", head), ("hhea", hhea), ("hmtx", hmtx)]);
    }

    /// <summary>
    /// A format 4 subtable and its closing 0xFFFF segment: each segment maps its code units by the delta, or with
    /// glyphs through the glyph array (the delta added to each non-zero one).
    /// </summary>
    public static byte[] Format4(params (int First, int Last, int Delta, ushort[]? Glyphs)[] segments)
    {
        int count = segments.Length + 1;
        // Fourteen bytes of header, a two-byte gap after the end codes, and four arrays of two
        // bytes per segment. One segment plus the closing one gives 16 + 2 * 8 = 32, where the
        // glyph array starts.
        int arrays = 16 + count * 8;
        var glyphArray = new List<ushort>();
        var sub = new byte[arrays + segments.Sum(s => s.Glyphs?.Length ?? 0) * 2];
        Put16(sub, 0, 4);
        Put16(sub, 2, sub.Length);
        Put16(sub, 6, count * 2);
        int ends = 14, starts = ends + count * 2 + 2, deltas = starts + count * 2, offsets = deltas + count * 2;
        for (int s = 0; s < count; s++)
        {
            // The closing segment maps 0xFFFF with delta 1, which wraps to glyph 0, the missing
            // glyph.
            var (first, last, delta, glyphs) = s < segments.Length ? segments[s] : (0xFFFF, 0xFFFF, 1, null);
            Put16(sub, ends + s * 2, last);
            Put16(sub, starts + s * 2, first);
            // Deltas are added modulo 65536, so a negative one is kept as its low 16 bits: 1 - 'A'
            // = -64 becomes 0xFFC0, and 65 plus that gives glyph 1.
            Put16(sub, deltas + s * 2, unchecked((ushort)delta));
            if (glyphs is not null)
            {
                int at = offsets + count * 2 + glyphArray.Count * 2;
                // The offset counts from its own position in the array, not from the start of the
                // subtable. For a single segment with glyphs it sits at 28 and the glyphs at 32,
                // so it is 4. Left at zero, it means that the delta alone gives the glyph.
                Put16(sub, offsets + s * 2, at - (offsets + s * 2));
                glyphArray.AddRange(glyphs);
            }
        }
        for (int g = 0; g < glyphArray.Count; g++)
            Put16(sub, offsets + count * 2 + g * 2, glyphArray[g]);
        return sub;
    }

    /// <summary>A format 12 subtable of groups (first and last code point, first glyph).</summary>
    public static byte[] Format12(params (int First, int Last, int Glyph)[] groups)
    {
        // Sixteen bytes of header and twelve per group. Groups are written in the order given, and
        // the format wants them ascending by code point.
        var sub = new byte[16 + groups.Length * 12];
        Put16(sub, 0, 12);
        Put32(sub, 4, sub.Length);
        Put32(sub, 12, groups.Length);
        for (int g = 0; g < groups.Length; g++)
        {
            Put32(sub, 16 + g * 12, groups[g].First);
            Put32(sub, 20 + g * 12, groups[g].Last);
            Put32(sub, 24 + g * 12, groups[g].Glyph);
        }
        return sub;
    }

    /// <summary>
    /// Writes the header and directory, then the tables in the order given. Offsets count from the
    /// start of the file: for the one-map font cmap is at 76, head at 120, hhea at 174 and hmtx at
    /// 210.
    /// </summary>
    private static byte[] Assemble((string Tag, byte[] Data)[] tables)
    {
        int offset = 12 + tables.Length * 16;
        var file = new List<byte>();
        var header = new byte[offset];
        Put32(header, 0, 0x00010000);
        Put16(header, 4, tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            int record = 12 + i * 16;
            for (int k = 0; k < 4; k++)
                header[record + k] = (byte)tables[i].Tag[k];
            Put32(header, record + 8, offset);
            Put32(header, record + 12, tables[i].Data.Length);
            // Must come after the record is written, so that the offset passes this table and
            // points at the next.
            offset += tables[i].Data.Length;
        }
        file.AddRange(header);
        foreach (var table in tables)
            file.AddRange(table.Data);
        return [.. file];
    }

    /// <summary>
    /// Writes the low 16 bits, high byte first as TrueType wants; anything above them is dropped
    /// without an error.
    /// </summary>
    private static void Put16(byte[] b, int o, int v)
    {
        b[o] = (byte)(v >> 8);
        b[o + 1] = (byte)v;
    }

    /// <summary>
    /// Takes a long so that both int lengths and uint values up to 0xFFFFFFFF pass without a cast.
    /// </summary>
    private static void Put32(byte[] b, int o, long v)
    {
        b[o] = (byte)(v >> 24);
        b[o + 1] = (byte)(v >> 16);
        b[o + 2] = (byte)(v >> 8);
        b[o + 3] = (byte)v;
    }
}
