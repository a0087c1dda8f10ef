/*
 * Checks where the build configuration is read from and what it holds when a source is missing or
 * unreadable. A file beside the data folder is tried first, then the packaged copy, then the
 * built-in defaults. BuildConfig_Data.Instance reads once and keeps the result, so each test puts
 * its files in place before the first access, except the one that proves the caching.
 */
using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class BuildConfig_DataTests
{
    private const string kPackagedPath = "Config/buildconfigs.json";

    [Fact]
    public void WithNoFileTheDefaultsStand()
    {
        using var env = SettingsHost.Start();

        var config = BuildConfig_Data.Instance;

        Assert.False(config.StoreDebugMenu);
        Assert.Equal(0f, config.OverrideScareCardAppearingChance);
        Assert.True(config.UseReleaseGameCenterIDs);
        Assert.Equal("", config.ZephServer);
        Assert.Equal("", config.BurstlyPublisherId);
        Assert.Equal("1.1", BuildConfig_Data.kGameVersion);
    }

    [Fact]
    public void ThePackagedCopyIsReadWhenNoOutsideFileExists()
    {
        using var env = SettingsHost.Start((kPackagedPath, """{ "OverrideScareCardAppearingChance": 50, "ZephServer": "packaged server" }"""));

        var config = BuildConfig_Data.Instance;

        Assert.Equal(50f, config.OverrideScareCardAppearingChance);
        // Spaces inside string values are removed on reading, so "packaged server" becomes
        // "packagedserver".
        Assert.Equal("packagedserver", config.ZephServer);
        Assert.False(config.StoreDebugMenu);
    }

    [Fact]
    public void AnOutsideFileBesideTheDataFolderWinsAndKeepsEveryOtherDefault()
    {
        using var env = SettingsHost.Start((kPackagedPath, """{ "OverrideScareCardAppearingChance": 50, "StoreDebugMenu": false }"""));
        env.WriteFile("App/buildconfigs.json", """{ "StoreDebugMenu": true, "GameVersion": "1 . 1" }""");

        var config = BuildConfig_Data.Instance;

        Assert.True(config.StoreDebugMenu);
        // The two files are not layered: the packaged 50 is ignored once the outside file is used,
        // and the value falls back to the default 0.
        Assert.Equal(0f, config.OverrideScareCardAppearingChance);
        Assert.Equal("1.1", config.GameVersion);
        Assert.True(env.Host.Log.Contains(LogLevel.Info, "File path : " + env.AppFolder + "/buildconfigs.json"));
    }

    [Fact]
    public void AnUnreadableOutsideFileIsPassedOverForThePackagedOne()
    {
        using var env = SettingsHost.Start((kPackagedPath, """{ "OverrideScareCardAppearingChance": 50 }"""));
        // The JSON breaks off inside a literal, so parsing fails; that costs one logged error and
        // the packaged file is read instead.
        env.WriteFile("App/buildconfigs.json", """{ "StoreDebugMenu": tru""");

        var config = BuildConfig_Data.Instance;

        Assert.Equal(50f, config.OverrideScareCardAppearingChance);
        Assert.Single(env.Host.Errors());
    }

    [Fact]
    public void TheConfigurationIsReadOnceAndKept()
    {
        using var env = SettingsHost.Start();
        var first = BuildConfig_Data.Instance;
        // Written after the first access, so the kept instance must not pick it up.
        env.WriteFile("App/buildconfigs.json", """{ "StoreDebugMenu": true }""");

        Assert.Same(first, BuildConfig_Data.Instance);
        Assert.False(BuildConfig_Data.Instance.StoreDebugMenu);
    }
}
