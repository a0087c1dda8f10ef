namespace Zeph.Engine.Ui;

/// <summary>The toolkit's dictionary: key to localized text, filled from key = value text.</summary>
public sealed class UiLocalization
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>Name of the loaded language, as given to <see cref="Load(string, string)"/>.</summary>
    public string Language { get; private set; } = "";

    /// <summary>Replaces the dictionary with the pairs of a key = value text.</summary>
    public void Load(string language, string text)
    {
        _entries.Clear();
        KeyValueText.ParseInto(text, _entries);
        Language = language ?? "";
    }

    /// <summary>Replaces the dictionary with a copy of the given one.</summary>
    public void Load(string language, IReadOnlyDictionary<string, string> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries.Clear();
        foreach (var pair in entries)
            _entries[pair.Key] = pair.Value;
        Language = language ?? "";
    }

    public bool Contains(string key) => _entries.ContainsKey(key);

    public bool TryGet(string key, out string value)
    {
        if (key is not null && _entries.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }
        value = key ?? "";
        return false;
    }

    /// <summary>The text of a key, or the key itself when it is missing.</summary>
    public string Get(string key)
    {
        TryGet(key, out var value);
        return value;
    }
}
