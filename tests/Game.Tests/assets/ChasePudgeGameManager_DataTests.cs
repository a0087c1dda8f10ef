/*
 * Checks how the chase game's settings get their difficulty table and how a stage number is turned
 * into a row. A test starts a SettingsHost, with or without a GeneralSettings.json text, and then
 * reads the rows through Instance or GetDifficultyLevel. The file has to be passed at the start,
 * as the settings are read from it afterwards. A usable table ends up with 31 rows, for stages 0
 * to 30, and a shorter one is filled up from its last row. Problems with the data are logged
 * instead of thrown, so the tests count errors as well as values.
 */
using System.Text;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class ChasePudgeGameManager_DataTests
{
    [Fact]
    public void TheBuiltInTableOf21RowsIsCompletedFromRow20WithOneError()
    {
        using var env = SettingsHost.Start();

        var rows = ChasePudgeGameManager_Data.Instance.DifficultyLevels;

        // The built-in rows 0 to 20 cover 21 stages, and the ten missing ones, 21 to 30, take
        // their values from row 20.
        Assert.Equal(31, rows.Length);
        Assert.Equal((90f, 5f, 2.5f, 125000, 150000), (rows[0].GameTime, rows[0].TimeToRidePudge, rows[0].PudgeSpeedDifferenceFactor, rows[0].ScoreForTwoStar, rows[0].ScoreForThreeStar));
        Assert.Equal((220000, 265000), (rows[10].ScoreForTwoStar, rows[10].ScoreForThreeStar));
        // The star scores drop from row 10 to row 11, so the rows don't rise steadily and must not
        // be sorted or checked for growth.
        Assert.Equal((175000, 200000), (rows[11].ScoreForTwoStar, rows[11].ScoreForThreeStar));
        for (int stage = 21; stage <= 30; stage++)
        {
            // A filled row has the values of row 20 but is an object of its own, so changing it
            // does not alter stage 20.
            Assert.NotSame(rows[20], rows[stage]);
            Assert.Equal((180f, 14f, 0.9f, 220000, 245000, 0.803f),
                (rows[stage].GameTime, rows[stage].MainCharacterTopSpeed, rows[stage].PudgeSpeedDifferenceFactor,
                 rows[stage].ScoreForTwoStar, rows[stage].ScoreForThreeStar, rows[stage].PudgeGrabTimer));
        }
        Assert.Single(env.Host.Errors(), e => e.Contains("DifficultyLevels has 21 rows", StringComparison.Ordinal));
    }

    [Fact]
    public void AShortTableFromAFileReplacesTheBuiltInOneAndFallsBackToItsLastRow()
    {
        using var env = SettingsHost.Start(("ZephData/GeneralSettings.json", Table(5)));

        var rows = ChasePudgeGameManager_Data.Instance.DifficultyLevels;
        var stage30 = ChasePudgeGameManager_Data.GetDifficultyLevel(30);

        Assert.Equal(31, rows.Length);
        Assert.Equal(104f, rows[4].GameTime);
        // Table(5) gives game times 100 to 104, so index 5 is the first filled row and repeats the
        // 104 of index 4. The built-in row 5 is not mixed in.
        Assert.Equal(104f, rows[5].GameTime);
        Assert.Equal(104f, stage30!.GameTime);
        // The one error reports the short table. Asking for stage 30 adds none, because the table
        // has been filled up to that index by then.
        Assert.Single(env.Host.Errors());
    }

    [Fact]
    public void AFullTableLoadsWithoutErrors()
    {
        using var env = SettingsHost.Start(("ZephData/GeneralSettings.json", Table(31)));

        Assert.Equal(130f, ChasePudgeGameManager_Data.GetDifficultyLevel(30)!.GameTime);
        Assert.Empty(env.Host.Errors());
    }

    [Fact]
    public void ARowThatOmitsAFieldReadsZeroForIt()
    {
        using var env = SettingsHost.Start(("ZephData/GeneralSettings.json", """{ "DifficultyLevels": [ { "ObstacleSpawnPercent": 1, "PudgeGrabTimer": 2 } ] }"""));

        var row = ChasePudgeGameManager_Data.Instance.DifficultyLevels[0];

        // A row from the file starts from zero, not from the built-in row with the same index, so
        // a file has to state each value it needs.
        Assert.Equal(0f, row.GameTime);
        Assert.Equal(2f, row.PudgeGrabTimer);
    }

    [Fact]
    public void StagesOutsideTheTableUseTheNearestRowWithOneErrorAndNeverThrow()
    {
        using var env = SettingsHost.Start(("ZephData/GeneralSettings.json", Table(31)));

        var below = ChasePudgeGameManager_Data.GetDifficultyLevel(-1);
        var above = ChasePudgeGameManager_Data.GetDifficultyLevel(45);
        // A third stage outside the table, to show that the error is logged once and not per call.
        // The full table itself loads without an error, so the one counted below comes from these
        // lookups.
        _ = ChasePudgeGameManager_Data.GetDifficultyLevel(99);

        // Stage -1 is answered with row 0, game time 100, and stage 45 with row 30, game time 100
        // + 30 = 130.
        Assert.Equal(100f, below!.GameTime);
        Assert.Equal(130f, above!.GameTime);
        Assert.Single(env.Host.Errors());
    }

    [Fact]
    public void AnEmptyTableAnswersNoRowWithoutThrowing()
    {
        using var env = SettingsHost.Start(("ZephData/GeneralSettings.json", """{ "DifficultyLevels": [] }"""));

        // An empty table has no last row to fill from, so callers must be ready for null here.
        Assert.Null(ChasePudgeGameManager_Data.GetDifficultyLevel(3));
        Assert.Equal(2, env.Host.Errors().Count);
    }

    [Fact]
    public void AFileWithAnEmptyRowIsRefusedAndTheBuiltInTableStands()
    {
        using var env = SettingsHost.Start(("ZephData/GeneralSettings.json", """{ "DelayBeforeGameStart": 9, "DifficultyLevels": [ { "GameTime": 40 }, null, { "GameTime": 60 } ] }"""));

        var settings = ChasePudgeGameManager_Data.Instance;

        // The file's valid delay of 9 is dropped as well: one null row refuses the whole file, and
        // no part of it is mixed with the built-in values.
        Assert.Equal(7f, settings.DelayBeforeGameStart);
        Assert.Equal(31, settings.DifficultyLevels.Length);
        Assert.Equal(90f, settings.DifficultyLevels[0].GameTime);
        // Filtered by file name, because the built-in table that stands in has only 21 rows and
        // logs its own error.
        var refusal = Assert.Single(env.Host.Errors(), static e => e.Contains("GeneralSettings.json", StringComparison.Ordinal));
        Assert.Contains("DifficultyLevels[1] is null", refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRowConstructorTakesTheElevenValuesInFieldOrder()
    {
        // Eleven different values, so two swapped parameters would show up in the comparison; the
        // three scores are integers and the others floats.
        var row = new DifficultyLevel(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11);

        Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f, 7f), (row.ObstacleSpawnPercent, row.GameTime, row.TimeToRidePudge,
            row.TimeToRidePudgeVariation, row.MainCharacterTopSpeed, row.PudgeSpeedDifferenceFactor, row.PudgeRideDifficulty));
        Assert.Equal((8, 9, 10, 11f), (row.ScoreForOneStar, row.ScoreForTwoStar, row.ScoreForThreeStar, row.PudgeGrabTimer));
    }

    /// <summary>A settings text whose table has <paramref name="count"/> rows with game times 100, 101, ...</summary>
    private static string Table(int count)
    {
        // The comma goes before each row but the first, so a count of 2 gives game times 100 and
        // 101 and a count of 0 would give an empty array.
        var text = new StringBuilder("{ \"DifficultyLevels\": [");
        for (int i = 0; i < count; i++)
            text.Append(i == 0 ? "" : ",").Append("{ \"GameTime\": ").Append(100 + i).Append(" }");
        return text.Append("] }").ToString();
    }
}
