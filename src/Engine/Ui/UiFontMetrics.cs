namespace Zeph.Engine.Ui;

/// <summary>
/// A font's horizontal metrics for the Basic Multilingual Plane, in units of the font's line height
/// (ascent + descent + line gap = 1), so text measured with them is the same on every host.
/// </summary>
public sealed class UiFontMetrics
{
    private readonly float[] _advances;

    internal UiFontMetrics(float[] advances, float ascent, float descent, float lineGap, bool isFallback)
    {
        if (advances.Length != 0x10000)
            throw new ArgumentException("Advances cover the 65536 code units of the Basic Multilingual Plane.", nameof(advances));
        _advances = advances;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        IsFallback = isFallback;
    }

    /// <summary>Baseline distance from the top of a line, in line heights.</summary>
    public float Ascent { get; }

    /// <summary>Distance below the baseline, in line heights (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines, in line heights.</summary>
    public float LineGap { get; }

    /// <summary>True for the built-in table used when no font file could be read.</summary>
    public bool IsFallback { get; }

    /// <summary>The em square's height, in line heights (glyphs of two fonts drawn at the same em match in size).</summary>
    public float EmHeight { get; internal init; } = 1f / 1.15f;

    /// <summary>Per code unit, whether the file maps it to a real glyph (null: the built-in table, which has them all).</summary>
    internal bool[]? Glyphs { get; init; }

    /// <summary>Horizontal advance of a character, in line heights.</summary>
    public float GetAdvance(char c) => _advances[c];

    /// <summary>True when the font has a glyph of its own for the character, not the missing-glyph box.</summary>
    public bool HasGlyph(char c) => Glyphs?[c] ?? c >= ' ';

    /// <summary>
    /// The metrics of a chain of fonts drawn as one: each character takes its advance from the first font that has
    /// its glyph (at <paramref name="main"/>'s em size), the lines keep <paramref name="main"/>'s ascent, descent and
    /// gap. <paramref name="fileOf"/> receives the index of the font each character comes from (-1: none has it).
    /// </summary>
    internal static UiFontMetrics Chain(IReadOnlyList<UiFontMetrics> fonts, int main, sbyte[] fileOf)
    {
        var primary = fonts[main];
        var advances = new float[0x10000];
        var glyphs = new bool[0x10000];
        for (int c = 0; c < advances.Length; c++)
        {
            int from = -1;
            for (int i = 0; i < fonts.Count && from < 0; i++)
            {
                if (fonts[i].HasGlyph((char)c))
                    from = i;
            }
            fileOf[c] = (sbyte)from;
            glyphs[c] = from >= 0;
            advances[c] = from < 0 ? primary._advances[c] : fonts[from]._advances[c] * primary.EmHeight / fonts[from].EmHeight;
        }
        return new UiFontMetrics(advances, primary.Ascent, primary.Descent, primary.LineGap, isFallback: false)
        {
            EmHeight = primary.EmHeight,
            Glyphs = glyphs,
        };
    }

    /// <summary>Reads a TrueType or OpenType (glyf or CFF) file's metrics; null when the bytes are not a readable font.</summary>
    public static UiFontMetrics? FromFontFile(byte[] bytes) => TrueTypeMetricsReader.Read(bytes);

    /// <summary>The built-in metric table: a plain sans-serif approximation.</summary>
    public static UiFontMetrics Fallback => s_fallback ??= BuildFallback();

    private static UiFontMetrics? s_fallback;

    private static UiFontMetrics BuildFallback()
    {
        // Widths in thousandths of an em; line height 1.15 em.
        const float lineHeight = 1.15f;
        var advances = new float[0x10000];
        for (int c = 0; c < advances.Length; c++)
            advances[c] = FallbackWidth(c) / 1000f / lineHeight;
        return new UiFontMetrics(advances, 0.93f / lineHeight, 0.22f / lineHeight, 0f, isFallback: true) { EmHeight = 1f / lineHeight };
    }

    private static int FallbackWidth(int c)
    {
        if (c < 32 || c == 0x7F)
            return 0;
        if (c >= 0x2E80 && c <= 0xFFEF)
            return 1000;
        if (c >= 0x80)
            return 600;
        char ch = (char)c;
        if (ch == ' ')
            return 318;
        if ("il.,:;'!|".Contains(ch))
            return 278;
        if ("fjtI[]()`\"".Contains(ch))
            return 352;
        if ("rsz*-/\\".Contains(ch))
            return 440;
        if ("mwMW@".Contains(ch))
            return 900;
        if (ch >= 'A' && ch <= 'Z')
            return 700;
        if (ch >= '0' && ch <= '9')
            return 636;
        return 600;
    }
}
