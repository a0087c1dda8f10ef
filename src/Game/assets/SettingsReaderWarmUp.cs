namespace Zeph.Game.Assets;

/// <summary>
/// Readies the settings reader for every settings file on the calling thread (meant for a worker at start-up), so
/// the first real read in a frame finds its contracts built and its code compiled. It touches no settings object in
/// use, and a read on another thread meanwhile is answered as without it.
/// </summary>
public static class SettingsReaderWarmUp
{
    public static void Run()
    {
        SettingsJson.Prepare<AdManager_Data>();
        SettingsJson.Prepare<BrineGameManager_Data>();
        SettingsJson.Prepare<BuildConfig_Data>();
        SettingsJson.Prepare<ChasePudgeGameManager_Data>();
        SettingsJson.Prepare<ChasePudgeMC_Data>();
        SettingsJson.Prepare<GameSettings_Data>();
        SettingsJson.Prepare<HWGame_Data>();
        SettingsJson.Prepare<Pudge_Data>();
        SettingsJson.Prepare<Store_Data>();
    }
}
