namespace Zeph.Engine;

// Placeholder with the entry points the engine context and loop call; the platform helper fills it in.
public static class PackagedResources
{
    /// <param name="resourceRoot">The folder holding the packaged "Resources" files.</param>
    internal static void Install(string resourceRoot) { _ = resourceRoot; }

    /// <summary>Frame phase F2: completes asynchronous loads requested in an earlier frame.</summary>
    internal static void PublishPending() { }

    internal static void Reset() { }
}
