using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class SaveFilesWarmUpTests
{
    [Fact]
    public void AFirstSaveWhileTheWarmUpRunsOnAWorkerWritesTheDefaultRecordAndTheWarmUpWritesNothing()
    {
        using var save = SaveDataHost.Start();
        var filesBefore = Directory.GetFiles(save.DataFolder).Order(StringComparer.Ordinal).ToList();
        using var started = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            started.Set();
            SaveFilesWarmUp.Run();
        });
        worker.Start();
        started.Wait();

        // The first launch writes its record at once, whether the worker has built the serializer by then or not.
        var data = GameData.Instance;
        worker.Join();

        byte[] written = File.ReadAllBytes(save.SavePath);
        Assert.Equal(XmlSaveFile.Serialize(data), written);
        var read = XmlSaveFile.Read<GameData>(save.SavePath, "test");
        Assert.Equal((1, 6), (read!.CurrentPlayerData.LaunchCount, read.CurrentPlayerData.RunsBestData.Count));
        Assert.True(GameData.firstLaunch);

        // Run again once the record exists: no file is written, replaced or added.
        SaveFilesWarmUp.Run();
        Assert.Equal(written, File.ReadAllBytes(save.SavePath));
        Assert.Equal([.. filesBefore, save.SavePath], Directory.GetFiles(save.DataFolder).Order(StringComparer.Ordinal));
        Assert.Same(data, GameData.Instance);
        save.Host.AssertNoErrors();
    }
}
