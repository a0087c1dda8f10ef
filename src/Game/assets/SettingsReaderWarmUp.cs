using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// Readies the settings reader for every settings file on the calling thread (meant for a worker at start-up), so
/// the first real read in a frame finds its contracts built and its code compiled, and maps each packaged file ahead
/// for the class's first load. It touches no settings object in use, and a read on another thread meanwhile is
/// answered as without it.
/// </summary>
public static class SettingsReaderWarmUp
{
    /// <summary>The classes fall in this many groups, each to be run on a worker of its own.</summary>
    public const int GroupCount = 3;

    /// <summary>
    /// Maps each class's packaged file's text under <paramref name="resourceRoot"/> ahead, for its first load to take
    /// (the rows of the real files reach the list and row code the defaults leave out), or, without a file, the
    /// class's defaults written and read back. The classes come in the order the start-up first reads them.
    /// </summary>
    public static void Run(string? resourceRoot = null)
    {
        for (int group = 0; group < GroupCount; group++)
            RunGroup(resourceRoot, group);
    }

    /// <summary>One group of <see cref="Run"/>'s classes: the first group holds the classes the start-up reads first.</summary>
    public static void RunGroup(string? resourceRoot, int group)
    {
        switch (group)
        {
            case 0:
                Prepare<ChasePudgeGameManager_Data>(resourceRoot);
                Prepare<BrineGameManager_Data>(resourceRoot);
                Prepare<Pudge_Data>(resourceRoot);
                break;
            case 1:
                Prepare<ChasePudgeMC_Data>(resourceRoot);
                Prepare<AdManager_Data>(resourceRoot);
                Prepare<Store_Data>(resourceRoot);
                break;
            case 2:
                Prepare<GameSettings_Data>(resourceRoot);
                Prepare<HWGame_Data>(resourceRoot);
                SettingsJson.Prepare<BuildConfig_Data>();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(group), group, "There are " + GroupCount + " groups.");
        }
    }

    private static void Prepare<T>(string? resourceRoot) where T : AssetBundleJSONDataLoader<T>, new()
    {
        if (resourceRoot is null || new T().ResourcesFileName is not { Length: > 0 } name)
        {
            SettingsJson.Prepare<T>();
            return;
        }
        string file = Path.Combine(resourceRoot, name);
        string text;
        try
        {
            if (!File.Exists(file))
            {
                SettingsJson.Prepare<T>();
                return;
            }
            text = SafeFile.ReadAllText(file, SafeFile.MaxDataBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SettingsJson.Prepare<T>();
            return;
        }
        AssetBundleJSONDataLoader<T>.MapAhead(text);
    }
}
