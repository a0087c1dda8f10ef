namespace Zeph.Game.Assets;

/// <summary>
/// The native bindings of the content-delivery service. Nothing is delivered on this platform: every binding does
/// nothing.
/// </summary>
public static class ZephBinding
{
    public static void ZephManager_Init(string gameObjectName, string version, bool logsEnabled)
    {
    }

    public static void ZephManager_DownloadFiles()
    {
    }

    public static bool ZephManager_DownloadFile(string fileName) => false;

    public static void ZephManager_StopAllDownloads()
    {
    }

    public static void ZephManager_CheckForUpdates(bool skipCheck, bool internetAvailable)
    {
    }

    /// <summary>Would exclude the file from device backups.</summary>
    public static void AddSkipBackupAttributeToItemAtURL(string assetPath)
    {
    }
}
