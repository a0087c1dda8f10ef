using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class SettingsReaderWarmUpTests
{
    [Fact]
    public void AReadWhileTheWarmUpRunsOnAWorkerGetsTheFileAndTheWarmUpChangesNoSettings()
    {
        using var env = SettingsHost.Start(
            ("ZephData/PudgeSettings.json", """{ "MinRunSpeedPercent": 0.5, "AccelerationPercent": 3 }"""),
            ("ZephData/StoreSettings.json", """{ "TabItems": { "Items": [ { "TypeName": "Magnet", "CoinCost": 9 } ] } }"""));
        using var started = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            started.Set();
            SettingsReaderWarmUp.Run();
        });
        worker.Start();
        started.Wait();

        var pudge = Pudge_Data.Instance;
        var store = Store_Data.Instance;
        worker.Join();

        Assert.Equal((0.5f, 3f, 0.01f), (pudge.MinRunSpeedPercent, pudge.AccelerationPercent, pudge.StopMovementDistance));
        Assert.Equal(("Magnet", 9), (Assert.Single(store.TabItems!.Items!).TypeName, store.TabItems.Items![0].CoinCost));
        Assert.Same(pudge, Pudge_Data.Instance);
        Assert.Same(store, Store_Data.Instance);
        Assert.Equal(["PudgeSettings", "StoreSettings"], ZephWrapper.Instance!.DataLoadedEvents.Keys.Order(StringComparer.Ordinal));
        env.Host.AssertNoErrors();
    }
}
