/*
 * Exercises the shared JSON settings loader through its concrete settings classes. Each test
 * starts a SettingsHost, with or without packaged files under ZephData, and only then reads a
 * class's Instance, because that first read loads the file and registers a callback with
 * ZephWrapper. Tests of delivered copies go on from there: they run the callback through the
 * wrapper's event or call OnDataLoadedEvent directly, then compare the object held before with the
 * one Instance returns after.
 */
using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class AssetBundleJSONDataLoaderTests
{
    /// <summary>One settings class: its names and a way to load it and read its registration key back.</summary>
    public sealed record SettingsClass(string FileName, string Key, Func<(string? Resources, string? File, string? Key)> Names, Action Load)
    {
        /// <summary>
        /// The test runner shows a theory argument by its text, so the file name tells which row
        /// failed.
        /// </summary>
        public override string ToString() => FileName;
    }

    /// <summary>
    /// Names and Load are delegates, so building this table reads no Instance; the reads happen
    /// inside the test, after its host has started.
    /// </summary>
    public static TheoryData<SettingsClass> Classes => new()
    {
        new("GameSettings.json", "GameSettings", () => Names(GameSettings_Data.Instance), () => _ = GameSettings_Data.Instance),
        new("StoreSettings.json", "StoreSettings", () => Names(Store_Data.Instance), () => _ = Store_Data.Instance),
        new("AdsSettings.json", "AdsSettings", () => Names(AdManager_Data.Instance), () => _ = AdManager_Data.Instance),
        new("GeneralSettings.json", "GeneralSettings", () => Names(ChasePudgeGameManager_Data.Instance), () => _ = ChasePudgeGameManager_Data.Instance),
        new("PudgeSettings.json", "PudgeSettings", () => Names(Pudge_Data.Instance), () => _ = Pudge_Data.Instance),
        new("MainCharacterSettings.json", "MainCharacterSettings", () => Names(ChasePudgeMC_Data.Instance), () => _ = ChasePudgeMC_Data.Instance),
        new("BW_GameSettings.json", "BW_GameSettings", () => Names(BrineGameManager_Data.Instance), () => _ = BrineGameManager_Data.Instance),
        new("HWLevelsData.json", "HWLevelsData", () => Names(HWGame_Data.Instance), () => _ = HWGame_Data.Instance),
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void EachClassNamesItsPackagedFileAndRegistersItWithTheWrapper(SettingsClass settings)
    {
        using var env = SettingsHost.Start();
        // Load throws the instance away: reading it is enough to load the settings and register
        // the key.
        settings.Load();

        var (resources, file, key) = settings.Names();
        Assert.Equal(settings.FileName, file);
        Assert.Equal("ZephData/" + settings.FileName, resources);
        Assert.Equal(settings.Key, key);
        var wrapper = ZephWrapper.Instance;
        Assert.NotNull(wrapper);
        Assert.True(wrapper.DataLoadedEvents.ContainsKey(settings.Key));
        // A single entry shows that reading one settings class does not register the others.
        Assert.Single(wrapper.DataLoadedEvents);
    }

    /// <summary>A packaged file holding one key, and a check that the key changed and a neighbour kept its default.</summary>
    public sealed record PackagedCase(string FileName, string Json, Func<bool> Check)
    {
        public override string ToString() => FileName;
    }

    /// <summary>
    /// Each check pairs the overridden key with a neighbour that must keep its default. The
    /// GameSettings row also expects CharacterPrice[2] to be 7000, so that array has to follow the
    /// loaded price field and not the default one.
    /// </summary>
    public static TheoryData<PackagedCase> SingleKeyFiles => new()
    {
        new("GameSettings.json", """{ "PriceCharacter_Wemble": 7000 }""", () =>
            GameSettings_Data.Instance.PriceCharacter_Wemble == 7000 && GameSettings_Data.Instance.PriceCharacter_Ferris == 10000
            && GameSettings_Data.Instance.CharacterPrice[2] == 7000),
        new("StoreSettings.json", """{ "TabItems": { "Items": [ { "TypeName": "SecondChance", "ItemQuantity": 1, "CoinCost": 99 } ] } }""", () =>
            Store_Data.Instance.TabItems!.Items![0].CoinCost == 99 && Store_Data.Instance.TabBoosts is null),
        new("AdsSettings.json", """{ "CorvaneBannerEnabled": false }""", () =>
            !AdManager_Data.Instance.CorvaneBannerEnabled && AdManager_Data.Instance.FullScreenEndLevelImageSize == 1024),
        new("GeneralSettings.json", """{ "DelayBeforeGameStart": 9 }""", () =>
            ChasePudgeGameManager_Data.Instance.DelayBeforeGameStart == 9f && ChasePudgeGameManager_Data.Instance.MaximumFallOffBuffer == 1f
            && ChasePudgeGameManager_Data.Instance.DifficultyLevels[0].GameTime == 90f),
        new("PudgeSettings.json", """{ "MaxDistanceBetweenCharacters": 30 }""", () =>
            Pudge_Data.Instance.MaxDistanceBetweenCharacters == 30f && Pudge_Data.Instance.StopMovementDistance == 0.01f),
        new("MainCharacterSettings.json", """{ "JumpForceUp": 20 }""", () =>
            ChasePudgeMC_Data.Instance.JumpForceUp == 20f && ChasePudgeMC_Data.Instance.SlideTime == 0.5775f
            && ChasePudgeMC_Data.Instance.AccelerationValues.Length == 5),
        new("BW_GameSettings.json", """{ "Gravity": 60 }""", () =>
            BrineGameManager_Data.Instance.Gravity == 60f && BrineGameManager_Data.Instance.JumpStartYVelocity == 15.5f),
        new("HWLevelsData.json", """{ "ScorePerCoin": 600 }""", () =>
            HWGame_Data.Instance.ScorePerCoin == 600f && HWGame_Data.Instance.ScorePerSecond == 0f),
    };

    [Theory]
    [MemberData(nameof(SingleKeyFiles))]
    public void APackagedKeyChangesItsFieldAlone(PackagedCase file)
    {
        // The file must be in place before Check runs, since Check makes the first read of
        // Instance.
        using var env = SettingsHost.Start(("ZephData/" + file.FileName, file.Json));

        Assert.True(file.Check());
    }

    /// <summary>
    /// The clean-up works on the raw text and pays no heed to quotes, so in the fourth row the
    /// value "x y" becomes "xy" along with the layout around it. A non-breaking space goes like an
    /// ordinary one, while a raw tab stays.
    /// </summary>
    [Theory]
    [InlineData("a b", "ab")]
    [InlineData("a\r\nb\n", "ab")]
    [InlineData("a\u00A0b", "ab")]
    [InlineData("{ \"K\" :\r\n  \"x y\" }", "{\"K\":\"xy\"}")]
    [InlineData("a\tb", "a\tb")]
    public void CleanupJsonRemovesLineBreaksAndEverySpace(string text, string expected)
    {
        Assert.Equal(expected, Pudge_Data.CleanupJson(text));
    }

    [Fact]
    public void StringValuesLoseSpacesAndLineBreaksButKeepEscapedTabs()
    {
        using var env = SettingsHost.Start(("ZephData/AdsSettings.json",
            "{ \"FullScreenEndLevelLabelURL\": \"Open ads\", \"CorvaneBannerURL\": \"two\nlines\u00A0here\", \"FullScreenEndLevelURL\": \"a\\tb\" }"));

        var ads = AdManager_Data.Instance;

        Assert.Equal("Openads", ads.FullScreenEndLevelLabelURL);
        Assert.Equal("twolineshere", ads.CorvaneBannerURL);
        Assert.Equal("a\tb", ads.FullScreenEndLevelURL);
    }

    [Fact]
    public void APackagedArrayReplacesTheDefaultOneWholeEvenWhenShorter()
    {
        using var env = SettingsHost.Start(("ZephData/MainCharacterSettings.json",
            """{ "AccelerationValues": [ { "Speed": 0.2, "Acceleration": 5 }, { "Speed": 0.9 } ] }"""));

        var points = ChasePudgeMC_Data.Instance.AccelerationValues;

        // The default array has five points. Merging by index would leave five, so a length of 2
        // proves the whole array was replaced.
        Assert.Equal(2, points.Length);
        Assert.Equal((0.2f, 5f), (points[0].Speed, points[0].Acceleration));
        // A key absent from a row leaves that field at zero.
        Assert.Equal((0.9f, 0f), (points[1].Speed, points[1].Acceleration));
    }

    /// <summary>
    /// The rows are cut-off text, a value of the wrong type, an array where an object is expected,
    /// and a literal null, which is valid JSON but gives no object. Each must end in the defaults
    /// and one logged error.
    /// </summary>
    [Theory]
    [InlineData("{ \"Gravity\": ")]
    [InlineData("{ \"Gravity\": \"high\" }")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("null")]
    public void AnUnreadablePackagedFileKeepsTheDefaultsWithOneErrorAndTheOtherFilesStillLoad(string json)
    {
        // The second file is valid, which shows that a failure in one settings class does not
        // spill over into another.
        using var env = SettingsHost.Start(
            ("ZephData/BW_GameSettings.json", json),
            ("ZephData/PudgeSettings.json", """{ "AccelerationPercent": 3 }"""));

        var lane = BrineGameManager_Data.Instance;
        var mascot = Pudge_Data.Instance;

        Assert.Equal(55f, lane.Gravity);
        Assert.Equal(0.7875f, lane.SlideTime);
        Assert.Equal(3f, mascot.AccelerationPercent);
        // Errors are filtered by file name, so the count of one covers only messages about the
        // broken file.
        var readErrors = env.Host.Errors().Where(e => e.Contains("BW_GameSettings.json", StringComparison.Ordinal)).ToList();
        Assert.Single(readErrors);
        Assert.Contains("AssetBundleJSONDataLoader<BrineGameManager_Data>", readErrors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void LoadingTwiceMakesANewObjectAndRegistersASecondCallback()
    {
        using var env = SettingsHost.Start(("ZephData/PudgeSettings.json", """{ "AccelerationPercent": 3 }"""));
        var first = Pudge_Data.Instance;

        // Reading Instance has already loaded once. LoadData loads again regardless and adds its
        // callback to the same key, so the event ends up with two entries in its invocation list.
        Pudge_Data.LoadData();
        var second = Pudge_Data.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(3f, second.AccelerationPercent);
        var wrapperEvent = ZephWrapper.Instance!.DataLoadedEvents["PudgeSettings"];
        Assert.Equal(2, wrapperEvent.dataLoadedEvent!.GetInvocationList().Length);
    }

    [Fact]
    public void ADeliveredCopyReplacesTheSettingsWholesale()
    {
        using var env = SettingsHost.Start(("ZephData/PudgeSettings.json",
            """{ "MaxDistanceBetweenCharacters": 30, "AccelerationPercent": 3 }"""));
        var packaged = Pudge_Data.Instance;
        // The delivered copy leaves out MaxDistanceBetweenCharacters so that its source can be
        // told from its value: 30 would mean a merge with the packaged settings, 27 means a fresh
        // object with built-in defaults.
        string delivered = env.WriteFile("Delivered/PudgeSettings.json", """{ "AccelerationPercent": 4 }""");

        // This lookup depends on the read of Instance above, which registered the PudgeSettings
        // callback.
        bool called = ZephWrapper.Instance!.DataLoadedEvents["PudgeSettings"].CallDataLoadedEvent(delivered);

        Assert.True(called);
        var current = Pudge_Data.Instance;
        Assert.NotSame(packaged, current);
        Assert.Equal(4f, current.AccelerationPercent);
        // A key the delivered copy lacks falls back to the built-in default, not to the packaged value.
        Assert.Equal(27f, current.MaxDistanceBetweenCharacters);
        // A reference kept from before reads the older values.
        Assert.Equal(30f, packaged.MaxDistanceBetweenCharacters);
        Assert.True(Pudge_Data.IsDataLoaded);
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing")]
    public void AnEmptyOrMissingDeliveredCopyWarnsAndKeepsTheSettings(string content)
    {
        using var env = SettingsHost.Start(("ZephData/PudgeSettings.json", """{ "AccelerationPercent": 3 }"""));
        var before = Pudge_Data.Instance;
        // The word "missing" is a marker, not file content: it selects a path that is never
        // written, while the other row's content goes into a real file.
        string path = content == "missing" ? Path.Combine(env.AppFolder, "nothing.json") : env.WriteFile("empty.json", content);

        Pudge_Data.OnDataLoadedEvent(path);

        Assert.Same(before, Pudge_Data.Instance);
        // The warning names the packaged file first and the rejected path last, followed by a
        // trailing space.
        Assert.True(env.Host.Log.Contains(LogLevel.Warning, $"Invalid File found (ZephData/PudgeSettings.json) for Pudge_Data {path} "));
    }

    [Fact]
    public void AnUnreadableDeliveredCopyKeepsTheSettingsWithALoggedError()
    {
        using var env = SettingsHost.Start(("ZephData/PudgeSettings.json", """{ "AccelerationPercent": 3 }"""));
        var before = Pudge_Data.Instance;
        // The array is closed by a brace, so the file has content but cannot be parsed. That ends
        // in a logged error, where an empty or missing copy gives a warning.
        string path = env.WriteFile("broken.json", "{ \"AccelerationPercent\": [ }");

        Pudge_Data.OnDataLoadedEvent(path);

        Assert.Same(before, Pudge_Data.Instance);
        Assert.Single(env.Host.Errors(), e => e.Contains("broken.json", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadJsonFileDropsTheLocalHostPrefixAndAnswersNullForNoFile()
    {
        using var env = SettingsHost.Start();
        string path = env.WriteFile("read.json", "{ }");

        // What follows the prefix is used as a plain file path, so the text comes back exactly as
        // written, space included: no clean-up happens at this stage.
        Assert.Equal("{ }", Pudge_Data.ReadJsonFile("file://localhost" + path));
        Assert.Null(Pudge_Data.ReadJsonFile(""));
        Assert.Null(Pudge_Data.ReadJsonFile(null));
        Assert.Null(Pudge_Data.ReadJsonFile(path + ".missing"));
    }

    [Fact]
    public void DebugLogNamesTheSettingsClass()
    {
        using var env = SettingsHost.Start();

        HWGame_Data.DebugLogAssetBundleJSONDataLoader("hello");

        // The prefix carries the type argument, so messages from the settings classes that share
        // this base can be told apart.
        Assert.True(env.Host.Log.Contains(LogLevel.Info, "AssetBundleJSONDataLoader<HWGame_Data> hello"));
    }

    /// <summary>
    /// The self-referring constraint lets one helper read the names from any settings class. The
    /// order must match the tuple of SettingsClass.Names (Resources, File, Key): all three are
    /// strings, so a swap would still compile and only fail in the test.
    /// </summary>
    private static (string?, string?, string?) Names<T>(AssetBundleJSONDataLoader<T> data) where T : AssetBundleJSONDataLoader<T>, new() =>
        (data.ResourcesFileName, data.FileName, data.FileNameWithoutExtension);
}
