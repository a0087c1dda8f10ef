/*
 * Checks how the game settings come out of built-in defaults and an optional JSON file, and how
 * stage rows are looked up and built. The settings tests start a SettingsHost with the file
 * content they need before they touch BrineGameManager_Data, because the settings are read through
 * its shared instance. The row constructor is tested alone and needs no host.
 */
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class BrineGameManager_DataTests
{
    [Fact]
    public void AFileThatOmitsTheUrchinProfileKeepsBothEntries()
    {
        using var env = SettingsHost.Start(("ZephData/BW_GameSettings.json", """{ "SlideTime": 1 }"""));

        var profile = BrineGameManager_Data.Instance.UrchinSpeedInfo;

        // A key missing from the file leaves its default array whole: two entries, with total
        // times 6 and 8.
        Assert.Equal(2, profile.Length);
        Assert.Equal(0.65f, profile[0].CharacterSpeedPercent);
        Assert.Equal(6f, profile[0].GetTotalUrchinTime());
        Assert.Equal(8f, profile[1].GetTotalUrchinTime());
    }

    [Fact]
    public void AFileWithOneUrchinEntryReplacesBoth()
    {
        using var env = SettingsHost.Start(("ZephData/BW_GameSettings.json",
            """{ "UrchinSpeedInfo": [ { "CharacterSpeedPercent": 0.5, "CharacterLimpTime": 1 } ] }"""));

        var profile = BrineGameManager_Data.Instance.UrchinSpeedInfo;

        // An array in the file replaces the default one instead of merging by index, so one entry
        // in gives one entry out.
        Assert.Single(profile);
        Assert.Equal(1f, profile[0].GetTotalUrchinTime());
    }

    [Fact]
    public void TheBuiltInTableIsCompletedTo31RowsEachWithItsOwnZones()
    {
        using var env = SettingsHost.Start();

        var rows = BrineGameManager_Data.Instance.BWLevelDatas;

        Assert.Equal(31, rows.Length);
        Assert.Equal([5f, 7f, 15f], rows.Take(3).Select(row => row.MainCharacterTopSpeed));
        Assert.Equal((180f, 15f, 220000, 245000), (rows[30].GameTime, rows[30].MainCharacterTopSpeed, rows[30].ScoreForTwoStar, rows[30].ScoreForThreeStar));
        Assert.Equal([300f, 300f, 300f], rows[30].DistanceToTravelPerZone!);
        // Rows must not share a zone array, or a change to one stage's distances would show up in
        // another.
        Assert.NotSame(rows[20].DistanceToTravelPerZone, rows[30].DistanceToTravelPerZone);
        Assert.NotSame(rows[0].DistanceToTravelPerZone, rows[1].DistanceToTravelPerZone);
        Assert.Single(env.Host.Errors());
    }

    [Fact]
    public void StageLookupsClampWithOneError()
    {
        using var env = SettingsHost.Start(("ZephData/BW_GameSettings.json",
            """{ "BWLevelDatas": [ { "GameTime": 10 }, { "GameTime": 20 } ] }"""));

        Assert.Equal(20f, BrineGameManager_Data.GetLevelData(30)!.GameTime);
        Assert.Single(env.Host.Errors());
        // The index clamps at both ends: -3 gives the first row and 31 the last. Together these
        // two lookups add one error to the one already logged.
        Assert.Equal(10f, BrineGameManager_Data.GetLevelData(-3)!.GameTime);
        Assert.Equal(20f, BrineGameManager_Data.GetLevelData(31)!.GameTime);
        Assert.Equal(2, env.Host.Errors().Count);
    }

    [Fact]
    public void TheRowConstructorCopiesTheZoneArray()
    {
        float[] zones = [100f, 200f];

        var row = new BWLevelData(60, 12, 1, 2, 3, zones);
        // Changing the caller's array after construction must leave the row at 100 and 200.
        zones[0] = 999f;

        Assert.Equal([100f, 200f], row.DistanceToTravelPerZone!);
        Assert.Equal((60f, 12f, 1, 2, 3), (row.GameTime, row.MainCharacterTopSpeed, row.ScoreForOneStar, row.ScoreForTwoStar, row.ScoreForThreeStar));
    }
}
