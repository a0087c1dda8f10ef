using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>The text cleaning and field-by-name mapping shared by the settings files and the build configuration.</summary>
internal static class SettingsJson
{
    /// <summary>How deep <see cref="FindNullRow(object)"/> looks into nested objects and lists; settings files nest a few levels.</summary>
    private const int kMaxDepth = 32;

    /// <summary>The compiled contracts first; any other type maps by reflection, with the same rules.</summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver()),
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
    /// when the text is not a JSON object of that shape, or when any list in it, at any depth, holds a null row: the
    /// game indexes its lists and reads every row, so such a file is refused whole like any other bad file.
    /// </summary>
    public static bool TryMap<T>(string cleanedText, string owner, string? source, out T result) where T : class
    {
        result = null!;
        try
        {
            var mapped = JsonSerializer.Deserialize<T>(cleanedText, s_options);
            if (mapped is null)
            {
                EngineLog.Error($"{owner} could not read \"{source}\": the text holds no settings object");
                return false;
            }
            if (FindNullRow(mapped) is { } row)
            {
                EngineLog.Error($"{owner} could not read \"{source}\": {row} is null, and a settings list holds no empty row");
                return false;
            }
            result = mapped;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"{owner} could not read \"{source}\": {e.Message}");
        }
        return false;
    }

    /// <summary>Builds the reader's contract of <typeparamref name="T"/> and runs it over the type's defaults, writing and reading them back.</summary>
    internal static void Prepare<T>() where T : class, new()
    {
        string text = JsonSerializer.Serialize(new T(), s_options);
        if (JsonSerializer.Deserialize<T>(text, s_options) is { } read)
            _ = FindNullRow(read);
    }

    /// <summary>As <see cref="TryMap"/>, logging nothing: false when the text is not of the shape or a list holds a null row.</summary>
    public static bool TryMapQuietly<T>(string cleanedText, out T result) where T : class
    {
        result = null!;
        try
        {
            if (JsonSerializer.Deserialize<T>(cleanedText, s_options) is not { } mapped || FindNullRow(mapped) is not null)
                return false;
            result = mapped;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Where the first null row of a list (or null value of a dictionary) of the settings object is, following the
    /// members the reader maps, as "AccelerationValues[1]" or "TabBoosts.Items[0].Levels[2]"; null when there is none.
    /// </summary>
    public static string? FindNullRow(object settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return FindNullRowUnder(settings, "", 0);
    }

    private static string? FindNullRowUnder(object value, string path, int depth)
    {
        if (depth > kMaxDepth)
            return null;
        var info = s_options.GetTypeInfo(value.GetType());
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var member in info.Properties)
                {
                    if (member.Get?.Invoke(value) is not { } child)
                        continue;
                    if (FindNullRowUnder(child, path.Length == 0 ? member.Name : path + "." + member.Name, depth + 1) is { } found)
                        return found;
                }
                return null;
            case JsonTypeInfoKind.Dictionary when value is IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    string entryPath = path + "[" + entry.Key + "]";
                    if (entry.Value is null)
                        return entryPath;
                    if (FindNullRowUnder(entry.Value, entryPath, depth + 1) is { } found)
                        return found;
                }
                return null;
            case JsonTypeInfoKind.Enumerable when value is IEnumerable rows:
                int index = 0;
                foreach (object? row in rows)
                {
                    string rowPath = path + "[" + index + "]";
                    if (row is null)
                        return rowPath;
                    if (FindNullRowUnder(row, rowPath, depth + 1) is { } found)
                        return found;
                    index++;
                }
                return null;
            default:
                return null;
        }
    }
}
