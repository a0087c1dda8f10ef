/*
 * Checks the level table and the light values that HWGame_Data reads from HWLevelsData.json. The
 * tests start a SettingsHost with a text that is missing, short or complete, then query rows,
 * distances and multipliers through the static lookups. A complete table has 31 rows, indexes 0 to
 * 30, and lookups outside it answer null or zero instead of throwing. The Levels helper writes
 * numbers that depend on the row, so an expected value shows which row was read.
 */
using System.Text;
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class HWGame_DataTests
{
    private static readonly string s_threeLevels = Levels(3);

    [Fact]
    public void WithoutAFileNoLevelIsFoundAndNothingThrows()
    {
        using var env = SettingsHost.Start();

        Assert.Null(HWGame_Data.Instance.Levels);
        Assert.Null(HWGame_Data.GetLevelInfo(0));
        Assert.Null(HWGame_Data.GetLevelInfo());
        Assert.Equal(0f, HWGame_Data.GetDistanceForLight(Detectometer.DetectionLights.Red, 0));
        Assert.Equal(0f, HWGame_Data.Instance.ScorePerSecond);
        // Unlike the general settings, which fall back to defaults silently, a missing level file
        // is logged as an error.
        Assert.NotEmpty(env.Host.Errors());
    }

    [Fact]
    public void AShortLevelListIsCompletedFromItsLastRow()
    {
        using var env = SettingsHost.Start(("ZephData/HWLevelsData.json", s_threeLevels));

        var levels = HWGame_Data.Instance.Levels!;

        // Three rows are given, so indexes 3 to 30 are filled from row 2, which is why the last
        // one is also named Stage2.
        Assert.Equal(31, levels.Count);
        Assert.Equal("Stage2", levels[30].Name);
        // The filler must be a separate object, or a change to one row would show up in the
        // others.
        Assert.NotSame(levels[2], levels[30]);
        Assert.Single(env.Host.Errors());
    }

    [Fact]
    public void TheLevelWithoutArgumentIsTheSelectedStage()
    {
        using var env = SettingsHost.Start(("ZephData/HWLevelsData.json", Levels(31)));
        // Set after the host starts, because Start runs GameStatics.ResetAll, and before the
        // lookup without argument, which takes its index from here.
        GameManager.SelectedDifficulty = 7;

        Assert.Equal("Stage7", HWGame_Data.GetLevelInfo()!.Name);
        Assert.Empty(env.Host.Errors());
    }

    [Fact]
    public void ALevelOutsideTheListGivesNoRowWithOneAssertion()
    {
        using var env = SettingsHost.Start(("ZephData/HWLevelsData.json", Levels(31)));

        Assert.Null(HWGame_Data.GetLevelInfo(31));
        Assert.Null(HWGame_Data.GetLevelInfo(-1));

        // Only the index past the end is logged; -1 answers null silently. The text is compared
        // exactly, including its closing line break.
        Assert.Equal(["level index is out of bounds! ()31\n"], env.Host.Errors());
    }

    /// <summary>
    /// Row s holds red 10 + s and yellow 20 + s, so level 1 gives 11 and 21. Green has no distance
    /// and gives 0, as do the levels -1 and 31 on either side of the table.
    /// </summary>
    [Theory]
    [InlineData(Detectometer.DetectionLights.Red, 1, 11f)]
    [InlineData(Detectometer.DetectionLights.Yellow, 1, 21f)]
    [InlineData(Detectometer.DetectionLights.Green, 1, 0f)]
    [InlineData(Detectometer.DetectionLights.Red, -1, 0f)]
    [InlineData(Detectometer.DetectionLights.Red, 31, 0f)]
    public void GetDistanceForLightReadsTheLevelRow(Detectometer.DetectionLights light, int level, float expected)
    {
        using var env = SettingsHost.Start(("ZephData/HWLevelsData.json", Levels(31)));

        Assert.Equal(expected, HWGame_Data.GetDistanceForLight(light, level));
    }

    /// <summary>
    /// The six cells hold the different values 1 to 6, so swapping light and sound type, or two
    /// lights, would give a wrong number. Count is not a light and gives 0.
    /// </summary>
    [Theory]
    [InlineData(Detectometer.DetectionLights.Green, HWLibrarian.SoundType.FootStep, 1f)]
    [InlineData(Detectometer.DetectionLights.Yellow, HWLibrarian.SoundType.FootStep, 2f)]
    [InlineData(Detectometer.DetectionLights.Red, HWLibrarian.SoundType.FootStep, 3f)]
    [InlineData(Detectometer.DetectionLights.Green, HWLibrarian.SoundType.Obstacle, 4f)]
    [InlineData(Detectometer.DetectionLights.Yellow, HWLibrarian.SoundType.Obstacle, 5f)]
    [InlineData(Detectometer.DetectionLights.Red, HWLibrarian.SoundType.Obstacle, 6f)]
    [InlineData(Detectometer.DetectionLights.Count, HWLibrarian.SoundType.Obstacle, 0f)]
    public void GetLightMultiplierReadsTheGridBySoundTypeAndLight(Detectometer.DetectionLights light, HWLibrarian.SoundType type, float expected)
    {
        using var env = SettingsHost.Start(("ZephData/HWLevelsData.json", """
            { "MultiplierLightGreenFootsteps": 1, "MultiplierLightYellowFootsteps": 2, "MultiplierLightRedFootsteps": 3,
              "MultiplierLightGreenObstacles": 4, "MultiplierLightYellowObstacles": 5, "MultiplierLightRedObstacles": 6,
              "Levels": [ { "Name": "Only" } ] }
            """));

        Assert.Equal(expected, HWGame_Data.GetLightMultiplier(light, type));
    }

    /// <summary>A settings text with <paramref name="count"/> levels "Stage{s}" whose red distance is 10 + s and yellow 20 + s.</summary>
    private static string Levels(int count)
    {
        var text = new StringBuilder("{ \"Levels\": [");
        for (int s = 0; s < count; s++)
        {
            // The comma goes before each row but the first, which keeps the text valid JSON for
            // any count, zero included.
            text.Append(s == 0 ? "" : ",")
                .Append("{ \"Name\": \"Stage").Append(s).Append("\", \"LibrarianXDistanceForRed\": ").Append(10 + s)
                .Append(", \"LibrarianXDistanceForYellow\": ").Append(20 + s).Append(" }");
        }
        return text.Append("] }").ToString();
    }
}
