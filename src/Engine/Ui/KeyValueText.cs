namespace Zeph.Engine.Ui;

/// <summary>
/// Reads "key = value" text: lines end at a carriage return or a line feed; characters below 32 at the start of a
/// line are skipped; a line splits at its first "="; a line with nothing before or nothing after that "=", or
/// without one, is ignored; key and value are trimmed; a later key replaces an earlier one. There are no
/// comments and no escapes.
/// </summary>
public static class KeyValueText
{
    public static Dictionary<string, string> Parse(string? text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        ParseInto(text, result);
        return result;
    }

    public static Dictionary<string, string> Parse(byte[] utf8) => Parse(System.Text.Encoding.UTF8.GetString(utf8));

    /// <summary>Adds the text's pairs to an existing dictionary (its keys may be replaced).</summary>
    public static void ParseInto(string? text, IDictionary<string, string> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrEmpty(text))
            return;
        int position = 0;
        if (text[0] == '\uFEFF')
            position = 1;
        while (position < text.Length)
        {
            int end = position;
            while (end < text.Length && text[end] != '\r' && text[end] != '\n')
                end++;
            AddLine(text, position, end, target);
            position = end + 1;
        }
    }

    private static void AddLine(string text, int start, int end, IDictionary<string, string> target)
    {
        while (start < end && text[start] < ' ')
            start++;
        int equals = text.IndexOf('=', start, end - start);
        if (equals <= start || equals >= end - 1)
            return;
        string key = text[start..equals].Trim();
        string value = text[(equals + 1)..end].Trim();
        target[key] = value;
    }
}
