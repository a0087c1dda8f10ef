namespace Zeph.Engine;

// Placeholder with the entry points the engine context calls; the platform helper fills it in.
public static class PreferenceStore
{
    /// <summary>Loads the store's file from the persistent data folder (after EnginePaths.Install).</summary>
    internal static void Install() { }

    public static void Save() { }

    internal static void Reset() { }
}
