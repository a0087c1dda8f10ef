/*
 * Checks the starting values of the HUD data singleton and which property writes call UpdateHUD on
 * its registered windows. Each test opens a bare harness without a lane-runner scene. The theory
 * looks its property up in a table of writers, writes first an unchanged and then a changed value,
 * and reads the refresh counts of two counting windows.
 */
using Zeph.Engine.Core;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The lane runner's HUD data: its starting values and which writes refresh the registered windows.</summary>
public sealed class BW_HUDDataTests
{
    /// <summary>
    /// Stands in for a real window: UpdateHUD only counts, so the count is the number of refreshes
    /// sent to it.
    /// </summary>
    private sealed class CountingWindow : UIWindow
    {
        public int Refreshes;

        public override void UpdateHUD() => Refreshes++;
    }

    /// <summary>
    /// The keys are the names used in the theory's cases. For flags, change != current writes the
    /// same value when change is false and the opposite when it is true. The ratios use half plus
    /// 0.1, so from 1 two changes give 0.6 and then 0.4, a new value each time.
    /// </summary>
    private static readonly Dictionary<string, Action<BW_HUDData, bool>> Writers = new()
    {
        // Each writer stores the property's current value (false) or a different one (true).
        ["GameTimerRatio"] = static (d, change) => d.GameTimerRatio = change ? d.GameTimerRatio * 0.5f + 0.1f : d.GameTimerRatio,
        ["UrchinCount"] = static (d, change) => d.UrchinCount = change ? d.UrchinCount + 1 : d.UrchinCount,
        ["StartGameTimer"] = static (d, change) => d.StartGameTimer = change ? d.StartGameTimer - 1 : d.StartGameTimer,
        ["IsStartTimerObjectVisible"] = static (d, change) => d.IsStartTimerObjectVisible = change != d.IsStartTimerObjectVisible,
        ["TrackProgressionRatio"] = static (d, change) => d.TrackProgressionRatio = change ? d.TrackProgressionRatio * 0.5f + 0.1f : d.TrackProgressionRatio,
        ["IsGameTimerVisible"] = static (d, change) => d.IsGameTimerVisible = change != d.IsGameTimerVisible,
        ["IsUrchinGaugeVisible"] = static (d, change) => d.IsUrchinGaugeVisible = change != d.IsUrchinGaugeVisible,
        ["IsPowerupPaused"] = static (d, change) => d.IsPowerupPaused = change != d.IsPowerupPaused,
        ["CurrentPowerup"] = static (d, change) => d.CurrentPowerup = change ? PowerupType.Magnet : d.CurrentPowerup,
        ["PercentPowerupLeft"] = static (d, change) => d.PercentPowerupLeft = change ? d.PercentPowerupLeft + 0.25f : d.PercentPowerupLeft,
        ["ClockStarted"] = static (d, change) => d.ClockStarted = change != d.ClockStarted,
        ["IsPauseEnabled"] = static (d, change) => d.IsPauseEnabled = change != d.IsPauseEnabled,
    };

    /// <summary>A bare host for the data singleton; the game's statics are reset around it.</summary>
    private static SceneHarness NewHost() => GameHarness.Open(static () => { }, new HarnessOptions { FrameTime = 0.02 });

    [Fact]
    public void AFreshDataHoldsItsStartingValues()
    {
        using var host = NewHost();
        var data = BW_HUDData.Instance!;
        Assert.Equal(1f, data.GameTimerRatio);
        Assert.Equal(0, data.UrchinCount);
        Assert.Equal(5, data.StartGameTimer);
        Assert.False(data.IsStartTimerObjectVisible);
        Assert.Equal(1f, data.TrackProgressionRatio);
        Assert.True(data.IsGameTimerVisible);
        Assert.True(data.IsUrchinGaugeVisible);
        Assert.False(data.IsPowerupPaused);
        Assert.Equal(PowerupType.None, data.CurrentPowerup);
        Assert.Equal(0f, data.PercentPowerupLeft);
        Assert.False(data.ClockStarted);
        Assert.True(data.IsPauseEnabled);
    }

    /// <summary>
    /// With always set, a write refreshes even when the value stays the same; callers use that to
    /// force a refresh or to advance the powerup's blinking. The other properties refresh only when
    /// the value differs.
    /// </summary>
    [Theory]
    [InlineData("GameTimerRatio", false)]
    [InlineData("UrchinCount", false)]
    [InlineData("StartGameTimer", false)]
    [InlineData("IsStartTimerObjectVisible", false)]
    [InlineData("TrackProgressionRatio", false)]
    [InlineData("IsGameTimerVisible", false)]
    [InlineData("IsUrchinGaugeVisible", false)]
    [InlineData("IsPowerupPaused", false)]
    [InlineData("CurrentPowerup", true)]
    [InlineData("PercentPowerupLeft", true)]
    [InlineData("ClockStarted", true)]
    [InlineData("IsPauseEnabled", true)]
    public void AWriteRefreshesEveryRegisteredWindowOnChangeOrAlways(string property, bool always)
    {
        using var host = NewHost();
        var data = BW_HUDData.Instance!;
        // Two windows, so a refresh that reached only the first or the last one registered would
        // fail.
        var first = new SceneObject("First").AddComponent<CountingWindow>();
        var second = new SceneObject("Second").AddComponent<CountingWindow>();
        data.Register(first);
        data.Register(second);

        // The unchanged write tells the two kinds apart: one refresh for an always property, none
        // for the rest.
        Writers[property](data, false);
        Assert.Equal(always ? 1 : 0, first.Refreshes);
        Assert.Equal(always ? 1 : 0, second.Refreshes);

        Writers[property](data, true);
        Assert.Equal(always ? 2 : 1, first.Refreshes);
        Assert.Equal(always ? 2 : 1, second.Refreshes);

        data.Unregister(second);
        // The third write is again a real change for the change-only properties. The first
        // window's count goes up by one while the unregistered window's stays where it was.
        Writers[property](data, true);
        Assert.Equal(always ? 3 : 2, first.Refreshes);
        Assert.Equal(always ? 2 : 1, second.Refreshes);
    }
}
