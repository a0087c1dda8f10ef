using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Line breaking and measuring with a font's advances; widths are in line heights.</summary>
internal static class UiTextLayout
{
    /// <summary>
    /// Breaks a text into lines at line feeds and at the two characters backslash-n, wraps at
    /// <paramref name="maxWidth"/> (0 or less: no wrap; words longer than a line break between characters)
    /// and keeps at most <paramref name="maxLines"/> lines (0: all), each as its start and length in the text.
    /// </summary>
    public static void Layout(UiFont font, ReadOnlySpan<char> text, float maxWidth, int maxLines, List<(int Start, int Length)> lines,
        List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        if (text.IsEmpty)
            return;
        var metrics = font.Resolved.Metrics;
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            int breakLength = 0;
            if (i == text.Length)
                breakLength = 1;
            else if (text[i] == '\n')
                breakLength = 1;
            else if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
                breakLength = 2;
            if (breakLength == 0)
                continue;
            if (!AddParagraph(metrics, text, paragraphStart, i, maxWidth, maxLines, lines, widths))
                return;
            paragraphStart = i + breakLength;
            i += breakLength - 1;
        }
    }

    /// <summary>Width (line heights) of the widest line and the line count, without wrapping.</summary>
    public static Vector2 Measure(UiFont font, string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Vector2.Zero;
        var metrics = font.Resolved.Metrics;
        float widest = 0f, width = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool lineBreak = c == '\n';
            if (c == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
            {
                lineBreak = true;
                i++;
            }
            if (lineBreak)
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            if (c != '\r')
                width += metrics.GetAdvance(c);
        }
        return new Vector2(MathF.Max(widest, width), lines);
    }

    /// <summary>Width of a piece of text on one line, in line heights.</summary>
    public static float MeasureLine(UiFontMetrics metrics, string text)
    {
        float width = 0f;
        foreach (char c in text)
            width += metrics.GetAdvance(c);
        return width;
    }

    /// <summary>Adds one paragraph's lines; false once the line limit is reached.</summary>
    private static bool AddParagraph(UiFontMetrics metrics, ReadOnlySpan<char> text, int start, int end, float maxWidth, int maxLines,
        List<(int Start, int Length)> lines, List<float> widths)
    {
        if (end > start && text[end - 1] == '\r')
            end--;
        int lineStart = start;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            float advance = metrics.GetAdvance(c);
            if (maxWidth > 0f && lineWidth + advance > maxWidth && i > lineStart)
            {
                if (c == ' ')
                {
                    if (!Emit(lineStart, i, lineWidth, maxLines, lines, widths))
                        return false;
                    lineStart = i + 1;
                    lineWidth = 0f;
                    lastSpace = -1;
                    continue;
                }
                if (lastSpace > lineStart)
                {
                    if (!Emit(lineStart, lastSpace, widthBeforeSpace, maxLines, lines, widths))
                        return false;
                    lineStart = lastSpace + 1;
                    lineWidth = 0f;
                    for (int k = lineStart; k < i; k++)
                        lineWidth += metrics.GetAdvance(text[k]);
                }
                else
                {
                    if (!Emit(lineStart, i, lineWidth, maxLines, lines, widths))
                        return false;
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
            }
            lineWidth += advance;
        }
        return Emit(lineStart, end, lineWidth, maxLines, lines, widths);
    }

    private static bool Emit(int start, int end, float width, int maxLines, List<(int Start, int Length)> lines, List<float> widths)
    {
        if (maxLines > 0 && lines.Count >= maxLines)
            return false;
        lines.Add((start, end - start));
        widths.Add(width);
        return maxLines <= 0 || lines.Count < maxLines;
    }
}
