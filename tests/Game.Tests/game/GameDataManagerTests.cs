/*
 * Checks that GameDataManager, which holds its own GameData record, loads, saves and resets the
 * file at SavePath. Each test starts a SaveDataHost, places a file at that path and then looks at
 * the record through the manager.
 */
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class GameDataManagerTests
{
    [Fact]
    public void TheSecondHolderReadsPadsWritesAndResetsTheSameFile()
    {
        using var save = SaveDataHost.Start();
        var manager = GameDataManager.Instance;
        Assert.Same(manager, GameDataManager.Instance);

        var old = new GameData();
        old.CurrentPlayerData.Coins = 55;
        File.WriteAllBytes(save.SavePath, XmlSaveFile.Serialize(old));
        manager.LoadGameData();
        Assert.Equal(55, manager.GameData.CurrentPlayerData.Coins);
        // The file was made from a new record with an empty best list, so these six entries come
        // from padding during the load. After the next save and load there must still be six, not
        // twelve.
        Assert.Equal(6, manager.GameData.CurrentPlayerData.RunsBestData.Count);

        manager.GameData.CurrentPlayerData.Coins = 66;
        manager.SaveGameData();
        manager.LoadGameData();
        Assert.Equal(66, manager.GameData.CurrentPlayerData.Coins);
        Assert.Equal(6, manager.GameData.CurrentPlayerData.RunsBestData.Count);

        manager.ResetSaveGameData();
        Assert.False(File.Exists(save.SavePath));
        Assert.Equal(0, manager.GameData.CurrentPlayerData.Coins);
        Assert.Equal([true, false, false, false], manager.GameData.CurrentPlayerData.CharacterLockStatus);
        Assert.Empty(save.Host.Errors());
    }

    [Fact]
    public void AnUnreadableFileKeepsTheRecordAndIsKeptAside()
    {
        using var save = SaveDataHost.Start();
        var manager = GameDataManager.Instance;
        manager.GameData.CurrentPlayerData.Coins = 12;
        File.WriteAllText(save.SavePath, "<GameData><Curr");

        manager.LoadGameData();

        // The failed load leaves the record in memory as it was, so the 12 coins survive although
        // they were not saved.
        Assert.Equal(12, manager.GameData.CurrentPlayerData.Coins);
        Assert.True(File.Exists(save.SavePath + ".bad"));
        Assert.NotEmpty(save.Host.Errors());
    }
}
