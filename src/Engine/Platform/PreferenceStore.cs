/*
 * Holds the preferences in one static dictionary that the getters and setters use directly; the
 * disk is touched only by Install, which loads, and Save, which writes. Changes not followed by
 * Save are lost on Reset or exit. Entries of all types share one key space, so setting an int
 * under a key replaces a string stored there. PreferenceFile handles the XML; SafeFile does the
 * bounded read, the replacing write and the renaming of a bad file.
 */
using System.Xml;

namespace Zeph.Engine.Platform;

/// <summary>
/// Key-value preferences kept in "preferences.xml" in <see cref="EnginePaths.PersistentData"/>.
/// Each value keeps its type; a getter of another type than stored answers its default.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "preferences.xml";

    private static readonly Dictionary<string, object> s_values = new(StringComparer.Ordinal);
    private static string? s_filePath;

    /// <summary>The store's file, or null before <see cref="Install"/>.</summary>
    internal static string? FilePath => s_filePath;

    /// <summary>Loads the store's file from the persistent data folder (after EnginePaths.Install).</summary>
    internal static void Install()
    {
        // Emptied first because a missing file adds nothing in Load and must leave an empty store,
        // not the values of an earlier Install.
        s_values.Clear();
        s_filePath = Path.Combine(EnginePaths.PersistentData, FileName);
        Load(s_filePath);
    }

    internal static void Reset()
    {
        s_values.Clear();
        s_filePath = null;
    }

    public static string GetString(string key, string defaultValue = "") =>
        s_values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    /// <summary>
    /// No conversion takes place: after SetFloat("a", 3f), GetInt("a", 7) returns 7.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        s_values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        s_values.TryGetValue(key, out var value) && value is float number ? number : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as an empty string, so the dictionary holds no null values, which
        // PreferenceFile.Write could not give a type.
        s_values[key] = value ?? "";
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        s_values[key] = value;
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        s_values[key] = value;
    }

    public static bool HasKey(string key) => s_values.ContainsKey(key);

    public static void DeleteKey(string key) => s_values.Remove(key);

    public static void DeleteAll() => s_values.Clear();

    /// <summary>Writes the store's file (atomically). A failure is logged as an error; the values stay in memory.</summary>
    public static void Save()
    {
        if (s_filePath is null)
        {
            EngineLog.Error("Preferences could not be saved: the persistent data folder is not set up.");
            return;
        }
        try
        {
            SafeFile.WriteAllBytes(s_filePath, PreferenceFile.Write(s_values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved to \"{s_filePath}\": {e.Message}");
        }
    }

    private static void Load(string path)
    {
        // A missing file is normal, as before the first Save, and is not logged.
        if (!File.Exists(path))
            return;
        try
        {
            foreach (var (key, value) in PreferenceFile.Read(SafeFile.ReadAllBytes(path, SafeFile.MaxDataBytes)))
                s_values[key] = value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or FormatException)
        {
            // Once renamed, the unreadable file is out of reach of the next Save, which would
            // otherwise replace it. A file over the size cap arrives here too, as an IOException.
            s_values.Clear();
            string kept = SafeFile.KeepAsBad(path)
                ? $"kept as \"{SafeFile.BadPath(path)}\""
                : "it could not be renamed";
            EngineLog.Error($"Preferences file \"{path}\" could not be read ({e.Message}); {kept}; starting with empty preferences.");
        }
    }
}
