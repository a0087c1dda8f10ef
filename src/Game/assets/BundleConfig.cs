using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The bundle system's run-time configuration, created on first use and kept for the process.</summary>
public sealed class BundleConfig
{
    private static BundleConfig? s_instance;

    public static BundleConfig Instance => s_instance ??= new BundleConfig();

    /// <summary>Use the project's assets instead of bundles: only ever in the editor.</summary>
    public bool UseEngineProject => Application.IsEditor;

    internal static void ResetStatics() => s_instance = null;
}
