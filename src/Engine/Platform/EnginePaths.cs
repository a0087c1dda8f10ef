namespace Zeph.Engine.Platform;

/// <summary>The folders the engine context hands to the game. Paths are absolute, without a trailing separator.</summary>
public static class EnginePaths
{
    private static string? s_persistentData;
    private static string? s_data;
    private static string? s_streamingAssets;

    /// <summary>Per-user data folder; exists once installed.</summary>
    public static string PersistentData => s_persistentData ?? throw NotInstalled();

    /// <summary>The output's "Data" folder.</summary>
    public static string Data => s_data ?? throw NotInstalled();

    /// <summary>Read-only streaming folder.</summary>
    public static string StreamingAssets => s_streamingAssets ?? throw NotInstalled();

    internal static bool IsInstalled => s_persistentData is not null;

    /// <param name="persistentData">Per-user data folder (created if missing).</param>
    /// <param name="data">The output's "Data" folder.</param>
    /// <param name="streamingAssets">Read-only streaming folder.</param>
    internal static void Install(string persistentData, string data, string streamingAssets)
    {
        string persistent = Normalize(persistentData, nameof(persistentData));
        Directory.CreateDirectory(persistent);
        s_persistentData = persistent;
        s_data = Normalize(data, nameof(data));
        s_streamingAssets = Normalize(streamingAssets, nameof(streamingAssets));
    }

    internal static void Reset()
    {
        s_persistentData = null;
        s_data = null;
        s_streamingAssets = null;
    }

    private static string Normalize(string path, string argument)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("A folder path is required.", argument);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }

    private static InvalidOperationException NotInstalled() =>
        new("The engine folders are not set up; create an engine context first.");
}
