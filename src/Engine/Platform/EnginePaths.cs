namespace Zeph.Engine;

// Placeholder with the entry points the engine context calls; the platform helper fills it in.
public static class EnginePaths
{
    /// <param name="persistentData">Per-user data folder (created if missing).</param>
    /// <param name="data">The output's "Data" folder.</param>
    /// <param name="streamingAssets">Read-only streaming folder.</param>
    internal static void Install(string persistentData, string data, string streamingAssets)
    {
        _ = persistentData; _ = data; _ = streamingAssets;
    }

    internal static void Reset() { }
}
