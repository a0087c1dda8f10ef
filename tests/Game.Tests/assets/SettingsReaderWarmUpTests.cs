/*
 * Reads settings on the test thread while the reader's warm-up runs on a worker, once without a
 * resource root and once over the packaged files. Whichever thread gets to a file first, the read
 * must return the file's values, and the warm-up must leave no errors, replaced objects or extra
 * registrations behind. The file with a null row is read only after the join, so its error can
 * come from nothing but that read.
 */
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class SettingsReaderWarmUpTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReadWhileTheWarmUpRunsOnAWorkerGetsTheFileAndTheWarmUpChangesNoSettings(bool overThePackagedFiles)
    {
        using var env = SettingsHost.Start(
            ("ZephData/PudgeSettings.json", """{ "MinRunSpeedPercent": 0.5, "AccelerationPercent": 3 }"""),
            ("ZephData/StoreSettings.json", """{ "TabItems": { "Items": [ { "TypeName": "Magnet", "CoinCost": 9 } ] } }"""),
            ("ZephData/HWLevelsData.json", """{ "Levels": [ null ] }"""));
        string? root = overThePackagedFiles ? env.Host.ResourceRoot : null;
        using var started = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            started.Set();
            SettingsReaderWarmUp.Run(root);
        });
        worker.Start();
        // Waits until the worker is running, so that the reads below can overlap with the warm-up.
        started.Wait();

        var pudge = Pudge_Data.Instance;
        var store = Store_Data.Instance;
        worker.Join();
        Assert.Empty(env.Host.Errors());
        // The warm-up maps a file with a null row silently; the real read still refuses it with its error.
        var levels = HWGame_Data.Instance;

        // The file does not set StopMovementDistance, so 0.01 is the value the class starts with.
        Assert.Equal((0.5f, 3f, 0.01f), (pudge.MinRunSpeedPercent, pudge.AccelerationPercent, pudge.StopMovementDistance));
        Assert.Equal(("Magnet", 9), (Assert.Single(store.TabItems!.Items!).TypeName, store.TabItems.Items![0].CoinCost));
        Assert.Same(pudge, Pudge_Data.Instance);
        Assert.Same(store, Store_Data.Instance);
        Assert.Same(levels, HWGame_Data.Instance);
        // Just the three classes read here are registered; one registered by the warm-up would
        // show up as an extra key.
        Assert.Equal(["HWLevelsData", "PudgeSettings", "StoreSettings"], ZephWrapper.Instance!.DataLoadedEvents.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("Levels[0] is null", env.Host.Errors()[0], StringComparison.Ordinal);
    }
}
