/*
 * Loads the shipped settings through the Instance properties of the game's settings classes and
 * checks both the files and the values they yield. Each test begins with StartHost, which resets
 * the game's statics and then creates a host whose log shows loading problems. The file test walks
 * the raw JSON beside the loaded object, serialised back to JSON, to find keys that match no
 * field. The other tests check stage tables, store items, unlock levels and switches, with the Row
 * overloads turning table rows into tuples that compare by value.
 */
using System.Text.Json;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Game;
using Zeph.Game.Assets;

namespace Zeph.Content.Tests;

/// <summary>The shipped settings files and build configuration, read through the game's own settings classes.</summary>
public sealed class SettingsFilesTests
{
    /// <summary>
    /// The store must list its boosts in exactly this sequence; the same names in another order
    /// fail.
    /// </summary>
    private static readonly string[] s_boostOrder = ["Magnet", "Invulnerability", "BigCoin", "TimeBonus", "CoinMultiplier", "SpeedBoost"];
    /// <summary>
    /// System.Text.Json leaves out public fields by default, and without this option the key check
    /// would not find them in the serialised settings.
    /// </summary>
    private static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };

    /// <summary>
    /// The loaders are delegates so that Instance is first touched inside the test, after StartHost
    /// has reset the statics, and not while the rows are being listed.
    /// </summary>
    public static TheoryData<string, Func<object>> ShippedFiles => new()
    {
        { "ZephData/GameSettings.json", () => GameSettings_Data.Instance },
        { "ZephData/StoreSettings.json", () => Store_Data.Instance },
        { "ZephData/AdsSettings.json", () => AdManager_Data.Instance },
        { "ZephData/GeneralSettings.json", () => ChasePudgeGameManager_Data.Instance },
        { "ZephData/PudgeSettings.json", () => Pudge_Data.Instance },
        { "ZephData/MainCharacterSettings.json", () => ChasePudgeMC_Data.Instance },
        { "ZephData/HWLevelsData.json", () => HWGame_Data.Instance },
        { "ZephData/BW_GameSettings.json", () => BrineGameManager_Data.Instance },
        { "Config/buildconfigs.json", () => BuildConfig_Data.Instance },
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedFileLoadsCleanlyAndEachOfItsKeysNamesAField(string path, Func<object> load)
    {
        using var host = StartHost();
        // The raw text is read separately from the settings class, because a loaded object no
        // longer shows which keys were ignored.
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", path));

        var settings = load();

        // These checks must follow load(), since that call is what would log a problem with the
        // file.
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
        using var file = JsonDocument.Parse(text);
        var loaded = JsonSerializer.SerializeToElement(settings, settings.GetType(), s_fields);
        AssertKeysAreFields(file.RootElement, loaded, path);
        AssertStringsHoldNoWhitespace(file.RootElement, path);
    }

    [Fact]
    public void StageTablesHold31RowsThatFollowTheBuiltInRowsAndRepeatRow20()
    {
        using var host = StartHost();
        // Objects made with new hold the rows built into the classes, which serve as the baseline
        // for the rows that Instance gives.
        var builtInChase = new ChasePudgeGameManager_Data().DifficultyLevels;
        var builtInLane = new BrineGameManager_Data().BWLevelDatas;

        var chase = ChasePudgeGameManager_Data.Instance.DifficultyLevels;
        var lane = BrineGameManager_Data.Instance.BWLevelDatas;
        var stealth = HWGame_Data.Instance.Levels!;

        Assert.Equal(31, chase.Length);
        Assert.Equal(31, lane.Length);
        Assert.Equal(31, stealth.Count);
        for (int stage = 0; stage < 31; stage++)
        {
            // Stage 7 is compared with built-in row 7, but stage 25 gives Math.Min(25, 20) = 20,
            // so stages 20 to 30 must all equal built-in row 20.
            int builtIn = Math.Min(stage, 20);
            Assert.Equal(Row(builtInChase[builtIn]), Row(chase[stage]));
            Assert.Equal(Row(builtInLane[builtIn]), Row(lane[stage]));
            // The stealth table has no baseline here. Its rows are checked by name, by limits
            // above zero, and by a red distance strictly below the yellow one.
            Assert.Equal("Stage" + stage, stealth[stage].Name);
            Assert.True(stealth[stage].TimeLimit > 0 && stealth[stage].Length > 0 && stealth[stage].PlayerMaxRunSpeed > 0, "stealth stage " + stage);
            Assert.True(stealth[stage].LibrarianXDistanceForRed < stealth[stage].LibrarianXDistanceForYellow, "stealth stage " + stage);
        }
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheStoreHasSixBoostsOfThreeLevelsInPowerupOrderAndThreeSecondChancePacks()
    {
        using var host = StartHost();

        var store = Store_Data.Instance;

        var boosts = store.TabBoosts!.Items!;
        Assert.Equal(s_boostOrder, boosts.Select(item => item.TypeName));
        Assert.All(boosts, item =>
        {
            Assert.Equal(3, item.Levels!.Count);
            Assert.False(string.IsNullOrEmpty(item.Icon));
            Assert.All(item.Levels, level =>
            {
                // Magnet needs "Boost_Magnet_Title" at all three levels, while its description key
                // need only begin with "Boost_Magnet_Desc" and may differ from level to level.
                Assert.Equal("Boost_" + item.TypeName + "_Title", level.TitleKey);
                Assert.StartsWith("Boost_" + item.TypeName + "_Desc", level.DescriptionKey, StringComparison.Ordinal);
                Assert.InRange(level.UnlockLevel, 0, 48);
                Assert.True(level.Price >= 0);
            });
            // Comparing the list with its sorted copy proves that unlock levels do not fall from
            // one boost level to the next. Equal neighbours would pass here; the next test rules
            // them out.
            Assert.Equal(item.Levels.Select(l => l.UnlockLevel).Order(), item.Levels.Select(l => l.UnlockLevel));
        });
        var packs = store.TabItems!.Items!;
        Assert.Equal(3, packs.Count);
        Assert.All(packs, pack => Assert.Equal("SecondChance", pack.TypeName));
        Assert.Equal([1, 3, 10], packs.Select(pack => pack.ItemQuantity));
        Assert.All(packs, pack => Assert.True(pack.CoinCost > 0));
    }

    [Fact]
    public void NoTwoBoostLevelsShareAnUnlockLevelAndNoneHidesACharacterUnlock()
    {
        using var host = StartHost();

        var unlocks = Store_Data.Instance.TabBoosts!.Items!.SelectMany(item => item.Levels!).Select(level => level.UnlockLevel).ToList();
        // The first character's entry is left out, so the comparison uses the three later unlock
        // levels: 5, 19 and 39.
        var characterUnlocks = GameSettings_Data.Instance.CharacterUnlockLevel.Skip(1).ToList();

        // Six boosts of three levels give 18 entries. Checking the count first keeps the duplicate
        // test from passing on a short list.
        Assert.Equal(18, unlocks.Count);
        Assert.Equal(unlocks.Count, unlocks.Distinct().Count());
        Assert.Equal([5, 19, 39], characterUnlocks);
        Assert.DoesNotContain(unlocks, characterUnlocks.Contains);
    }

    [Fact]
    public void TheShippedSwitchesAreTheDocumentedOnes()
    {
        using var host = StartHost();

        Assert.True(AdManager_Data.Instance.CorvaneBannerEnabled);
        Assert.False(BuildConfig_Data.Instance.StoreDebugMenu);
        Assert.Equal(0f, BuildConfig_Data.Instance.OverrideScareCardAppearingChance);
        Assert.Equal([0, 500, 5000, 10000], GameSettings_Data.Instance.CharacterPrice);
        // The literals and the loaded values are both floats, so 0.1 can be compared exactly,
        // without a tolerance.
        Assert.Equal((0.1f, 0f), (ChasePudgeMC_Data.Instance.AccelerationValues[^1].Speed, ChasePudgeMC_Data.Instance.AccelerationValues[^1].Acceleration));
        Assert.Equal(5, BrineGameManager_Data.Instance.AccelerationValues.Length);
        Assert.Equal(2, BrineGameManager_Data.Instance.UrchinSpeedInfo.Length);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The reset comes first so that
    /// settings kept by an earlier test are not reused. The scene's builder is empty because these
    /// tests use the host for its log.
    /// </summary>
    private static HeadlessHost StartHost()
    {
        ResetSettings();
        return new HeadlessHost(new HeadlessOptions
        {
            RegisterContent = static () => ContentRegistry.RegisterScene("SettingsFiles", static () => { }),
        });
    }

    private static void ResetSettings()
    {
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Tuples compare by value, so rows from two different arrays are equal when all eleven values
    /// match. A field added to DifficultyLevel is not compared until it is listed here.
    /// </summary>
    private static (float, float, float, float, float, float, float, int, int, int, float) Row(DifficultyLevel row) =>
        (row.ObstacleSpawnPercent, row.GameTime, row.TimeToRidePudge, row.TimeToRidePudgeVariation, row.MainCharacterTopSpeed,
         row.PudgeSpeedDifferenceFactor, row.PudgeRideDifficulty, row.ScoreForOneStar, row.ScoreForTwoStar, row.ScoreForThreeStar,
         row.PudgeGrabTimer);

    /// <summary>
    /// The zone distances are joined into a string because an array inside a tuple would be
    /// compared by reference.
    /// </summary>
    private static (float, float, int, int, int, string) Row(BWLevelData row) =>
        (row.GameTime, row.MainCharacterTopSpeed, row.ScoreForOneStar, row.ScoreForTwoStar, row.ScoreForThreeStar,
         string.Join(",", row.DistanceToTravelPerZone!));

    /// <summary>Every key of the file is present at the same place in the loaded object (a misspelt key would be ignored).</summary>
    private static void AssertKeysAreFields(JsonElement file, JsonElement loaded, string where)
    {
        // Only objects and arrays are followed. Numbers, strings and other plain values end the
        // recursion, and their values are not compared.
        switch (file.ValueKind)
        {
            case JsonValueKind.Object:
                Assert.True(loaded.ValueKind == JsonValueKind.Object, where + " is not an object in the settings class");
                foreach (var property in file.EnumerateObject())
                {
                    // The lookup is case-sensitive, so a key that differs from its field only in
                    // case is reported as well.
                    Assert.True(loaded.TryGetProperty(property.Name, out var field), $"{where}: \"{property.Name}\" names no field");
                    AssertKeysAreFields(property.Value, field, where + "." + property.Name);
                }
                break;
            case JsonValueKind.Array:
                Assert.True(loaded.ValueKind == JsonValueKind.Array, where + " is not a list in the settings class");
                int index = 0;
                foreach (var element in file.EnumerateArray())
                {
                    // Elements are paired by position, and indexing throws if the loaded list is
                    // shorter than the file's. The index goes into the place text, giving endings
                    // such as "Levels[3]".
                    AssertKeysAreFields(element, loaded[index], $"{where}[{index}]");
                    index++;
                }
                break;
        }
    }

    /// <summary>
    /// Looks at string values, not at property names. Any white-space character fails, tabs and
    /// line breaks included, so the files can hold keys and names but no sentences.
    /// </summary>
    private static void AssertStringsHoldNoWhitespace(JsonElement element, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                Assert.False(element.GetString()!.Any(char.IsWhiteSpace), $"{where}: \"{element.GetString()}\" holds whitespace");
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    AssertStringsHoldNoWhitespace(property.Value, where + "." + property.Name);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    AssertStringsHoldNoWhitespace(item, where);
                break;
        }
    }
}
