using System.Text.Json;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>The text cleaning and field-by-name mapping shared by the settings files and the build configuration.</summary>
internal static class SettingsJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
    };

    /// <summary>Removes carriage returns and line feeds, turns non-breaking spaces into spaces, then removes every space.</summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\r", "", StringComparison.Ordinal)
            .Replace("\n", "", StringComparison.Ordinal)
            .Replace('\u00A0', ' ')
            .Replace(" ", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// Maps cleaned text onto a new <typeparamref name="T"/> built with its parameterless constructor, so absent keys
    /// keep their defaults. False, with a logged error naming <paramref name="owner"/> and <paramref name="source"/>,
    /// when the text is not a JSON object of that shape.
    /// </summary>
    public static bool TryMap<T>(string cleanedText, string owner, string? source, out T result) where T : class
    {
        result = null!;
        try
        {
            var mapped = JsonSerializer.Deserialize<T>(cleanedText, s_options);
            if (mapped is not null)
            {
                result = mapped;
                return true;
            }
            EngineLog.Error($"{owner} could not read \"{source}\": the text holds no settings object");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"{owner} could not read \"{source}\": {e.Message}");
        }
        return false;
    }
}
