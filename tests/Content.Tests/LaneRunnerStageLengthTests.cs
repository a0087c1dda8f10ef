/*
 * Adds up the zone distances of each stage from 1 to 30, divides by the stage's top speed and
 * compares the time with the stage's clock.
 */
using Zeph.Game.Assets;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class LaneRunnerStageLengthTests
{
    /// <summary>Every stage's track, run at top speed, ends well inside the stage's clock.</summary>
    [Fact]
    public void EveryStageCanBeFinishedInItsGameTime()
    {
        using var host = GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

        for (int stage = 1; stage <= 30; stage++)
        {
            var row = BrineGameManager_Data.GetLevelData(stage)!;
            var zones = LaneRunnerGenerators.ZonesOf(stage);
            float length = 0f;
            // Only as many distances are added as the generators have zones, so a row with fewer
            // distances than zones fails here with an index error.
            for (int z = 0; z < zones.Count; z++)
                length += row.DistanceToTravelPerZone![z];

            float seconds = length / row.MainCharacterTopSpeed;
            // One fifth of the clock is kept for slower running and mistakes: with 100 s on the
            // clock, the track must take less than 80 s at top speed.
            Assert.True(seconds < 0.8f * row.GameTime, $"stage {stage}: {length} m at {row.MainCharacterTopSpeed} takes {seconds:0} s of {row.GameTime} s");
        }
    }
}
