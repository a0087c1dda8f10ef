/*
 * Checks the advertising settings object in two fresh SettingsHost environments: one without a
 * packaged file, where the built-in defaults show, and one whose file overrides two keys.
 */
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class AdManager_DataTests
{
    [Fact]
    public void TheDefaultsShowTheBannerAndCarryTheOtherSwitches()
    {
        using var env = SettingsHost.Start();

        var ads = AdManager_Data.Instance;

        Assert.True(ads.CorvaneBannerEnabled);
        Assert.False(ads.BurstlyMainMenuBannerEnabled);
        Assert.False(ads.IAdMenuBannerEnabled);
        Assert.True(ads.BurstlyPauseMenuBannerEnabled);
        Assert.Equal(10, ads.FullScreenEndLevelImageLevel);
        Assert.Equal("Open ads", ads.FullScreenEndLevelLabelURL);
    }

    [Fact]
    public void TheOpenAdsLabelReadFromAFileArrivesWithoutItsSpace()
    {
        using var env = SettingsHost.Start(("ZephData/AdsSettings.json", """{ "FullScreenEndLevelLabelURL": "Open ads", "CorvaneBannerEnabled": false }"""));

        // The built-in label keeps its space, but text from a file goes through the JSON clean-up,
        // which strips spaces inside string values too.
        Assert.Equal("Openads", AdManager_Data.Instance.FullScreenEndLevelLabelURL);
        Assert.False(AdManager_Data.Instance.CorvaneBannerEnabled);
    }
}
