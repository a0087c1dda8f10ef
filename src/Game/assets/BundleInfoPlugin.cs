namespace Zeph.Game.Assets;

/// <summary>The bundle directory, offered to the build configuration reader.</summary>
public static class BundleInfoPlugin
{
    public static string GetBundleDirectory() => BundleTools.GetBundleDirectory();
}
