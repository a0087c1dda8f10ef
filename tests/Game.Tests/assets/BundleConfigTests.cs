/*
 * Checks the bundle configuration: its defaults, the part chosen for the platform, the language
 * tag, and the scoring that ranks tagged variants of a bundle for a device. Each test that needs
 * the configuration creates a BundleTestHost first, with or without a packaged asset, and then
 * reads or adjusts BundleConfig.Instance. The scoring test goes on to
 * BundleInfo.CalculateBundleTagWeight, which takes the device state from that shared instance, and
 * the last test covers the component that produces the tag names.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class BundleConfigTests
{
    [Fact]
    public void WithoutThePackagedAssetEveryDefaultAppliesAndTheRemoteStepEndsAtOnce()
    {
        using var bundles = new BundleTestHost();
        var config = BundleConfig.Instance;

        Assert.True(config.UseRemoteDictionary);
        Assert.Equal("retina", config.RetinaTag);
        Assert.Equal('+', config.TagsDetectionCharacter);
        Assert.Equal("Bundles", config.BundlesCacheFolder);
        Assert.Equal("BundlesDictionary", config.BundlesDictionaryName);
        Assert.Equal("InitialBundlesDictionary", config.InitialBundlesDictionaryName);
        Assert.Equal("Bundles", config.RuntimeInitialBundlesPath);
        Assert.Equal("Assets/Resources/Bundles", config.BuildTimeInitialBundlesPath);
        Assert.Empty(config.BundleRemotePaths);
        Assert.Null(config.BundleRemotePath);
        Assert.True(config.InitialBundlesAreInResourcesFolder);
        Assert.False(config.UseEngineProject);
        Assert.Equal((1280, 720), (config.CurrentResolutionWidth, config.CurrentResolutionHeight));
        Assert.False(config.CurrentRetinaDisplay);

        // With no remote paths there is nothing to fetch, so the remote step counts as finished as
        // soon as the services have started.
        bundles.StartServices();
        Assert.True(bundles.Library.RemoteBundleDictionaryDownloaded);
        Assert.True(bundles.Library.LocalBundleDictionaryLoaded);
        Assert.True(bundles.Host.Log.Contains("LoadRemoteBundleDictionary() - Remote dictionary loaded"));
    }

    /// <summary>
    /// German has no tag of its own here and falls back to en_us.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, Locales.Code.en_us)]
    [InlineData(SystemLanguage.French, Locales.Code.fr_fr)]
    [InlineData(SystemLanguage.Spanish, Locales.Code.es_es)]
    [InlineData(SystemLanguage.English, Locales.Code.en_us)]
    public void TheLanguageTagComesFromTheSystemLanguage(SystemLanguage language, Locales.Code expected)
    {
        Assert.Equal(expected, Locales.FromSystemLanguage(language));
        using var bundles = new BundleTestHost(language: language);
        Assert.Equal(expected, BundleConfig.Instance.CurrentLanguage);
    }

    [Fact]
    public void ThePackagedAssetGivesThePlatformPartAndTheTagWeights()
    {
        var asset = BundleTestHost.Config("http://127.0.0.1:1/a", "http://127.0.0.1:1/b");
        // The iOS part goes in at index 0, so choosing a part by position instead of by platform
        // would yield "ios" and fail the test.
        asset.PlatformSpecificConfigs.Insert(0, new EngineBundleConfig.PlatformSpecificConfig { Platform = DevicePlatform.IOS, BundleRemotePaths = ["ios"] });
        // D is listed twice with weights 5 and 30; the later entry wins.
        asset.WeightOfTags = [new() { Tag = "D", Weight = 5 }, new() { Tag = "E", Weight = 7 }, new() { Tag = "D", Weight = 30 }];
        using var bundles = new BundleTestHost(asset);
        var config = BundleConfig.Instance;

        Assert.Equal(["http://127.0.0.1:1/a", "http://127.0.0.1:1/b"], config.BundleRemotePaths);
        Assert.Equal(30, config.WeightOfTags["D"]);
        Assert.Equal(7, config.WeightOfTags["E"]);

        Assert.Equal("http://127.0.0.1:1/a", config.BundleRemotePath);
        config.CurrentBundlePathIndex = 1;
        Assert.Equal("http://127.0.0.1:1/b", config.BundleRemotePath);
        // There are two paths, so index 2 lies past the end. The current path is then null rather
        // than an exception, which tells a caller that no location is left.
        config.CurrentBundlePathIndex = 2;
        Assert.Null(config.BundleRemotePath);

        config.AddCurrentTag("D");
        config.AddCurrentTag("D");
        Assert.Equal(["D"], config.CurrentTags);

        // A platform without a part gets a fresh, empty one. It is not added to the asset, so
        // asking for it leaves the packaged data unchanged.
        var missing = config.GetPlatformSpecificConfig(DevicePlatform.Desktop);
        Assert.Equal(DevicePlatform.Desktop, missing.Platform);
        Assert.Empty(missing.BundleRemotePaths);
        Assert.DoesNotContain(missing, asset.PlatformSpecificConfigs);
    }

    /// <summary>
    /// The score is a sum over the variant's tags. A variant whose retina state is "no" on a
    /// non-retina device earns 10, and a mismatch in either direction earns 0. D is a current tag
    /// with weight 30, so D with an unknown tag gives 10 + 30 = 40. The tags es_es and 1136x640
    /// together add 25, giving 35. The constrained rows score int.MinValue whatever the tags, which
    /// puts such a variant below every other score in the table.
    /// </summary>
    public static TheoryData<bool, bool, string[], int> WeightCases => new()
    {
        // retina display, retina constrained, variant tags, expected score on a French device
        { true, false, ["retina", "fr_fr"], 210 },
        { true, false, [], 0 },
        { false, false, [], 10 },
        { false, false, ["retina"], 0 },
        { false, true, ["retina", "fr_fr"], int.MinValue },
        { true, true, [], int.MinValue },
        { false, false, ["es_es", "1136x640"], 35 },
        { false, false, ["D", "Unknown"], 40 },
        { false, false, ["E"], 10 },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void TagWeightsScoreAVariantForTheDevice(bool retina, bool constrained, string[] tags, int expected)
    {
        var asset = BundleTestHost.Config();
        asset.WeightOfTags = [new() { Tag = "D", Weight = 30 }, new() { Tag = "E", Weight = 99 }];
        using var bundles = new BundleTestHost(asset, language: SystemLanguage.French);
        var config = BundleConfig.Instance;
        config.CurrentRetinaDisplay = retina;
        config.CurrentRetinaDisplayConstrained = constrained;
        config.CurrentResolutionWidth = 1136;
        config.CurrentResolutionHeight = 640;
        // Only D becomes a current tag. E has a weight of 99 but is not current, so a variant
        // tagged E stays at 10.
        config.AddCurrentTag("D");

        var record = new BundleInfo("Hero", "", "Hero.bundle", BundleInfo.BundleTypes.Prefab, false, true, true, 1, 0,
            BundleInfo.ZeroDate, [.. tags], []);

        Assert.Equal(expected, record.CalculateBundleTagWeight());
    }

    [Fact]
    public void BundleTagsListTheirTagsInOrderWithoutDuplicatesThenRetina()
    {
        using var bundles = new BundleTestHost();
        var owner = new SceneObject("Tagged");
        var tags = owner.AddComponent<BundleTags>();
        tags.Localizations = [Locales.Code.fr_fr, Locales.Code.fr_fr];
        tags.iDeviceGenerations = [BundleTags.iDeviceGeneration.iPhone5];
        tags.Resolutions = [new BundleTags.Resolution { Width = 1136, Height = 640 }];
        tags.Tags = ["D", "retina", "D"];
        tags.Retina = true;

        // Tags come out by source: localizations, device generations, resolutions, then free tags.
        // Repeats within a list collapse, so fr_fr and D appear once. The Retina flag then appends
        // its own "retina" without checking, which is why the word appears twice here and once
        // when the flag is off.
        Assert.Equal(["fr_fr", "iPhone5", "1136x640", "D", "retina", "retina"], tags.GetTags());
        tags.Retina = false;
        Assert.Equal(["fr_fr", "iPhone5", "1136x640", "D", "retina"], tags.GetTags());
    }
}
