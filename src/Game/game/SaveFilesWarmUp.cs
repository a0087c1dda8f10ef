using System.Threading;
using Zeph.Game.Assets;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// Builds the serializers of the save files on a worker thread at start-up and writes and reads a fresh record of each
/// in memory, so the first load or save of the player's data neither generates nor compiles them inside a frame. A
/// load that comes first waits for the serializer being built.
/// </summary>
public static class SaveFilesWarmUp
{
    /// <summary>
    /// Starts the warm-up on a worker. Each serializer counts as being built from now on, so a save made in a frame
    /// before the worker reaches it is kept rather than waiting for it.
    /// </summary>
    public static void Start()
    {
        XmlSaveFile.SetBuilding<LocalAssetPathDatas>(true);
        XmlSaveFile.SetBuilding<GameSettings>(true);
        XmlSaveFile.SetBuilding<GameData>(true);
        ThreadPool.QueueUserWorkItem(static _ => Run());
    }

    /// <summary>
    /// The warm-up on the calling thread; it touches no save file and no game state. The first scene writes the asset
    /// paths and reads the settings, the player's data is read frames later: the serializers are built in that order,
    /// so the first frame does not wait behind the player's data, the longest to build.
    /// </summary>
    public static void Run()
    {
        XmlSaveFile.Prepare(static () => new LocalAssetPathDatas { Datas = [new LocalAssetPathData()] });
        XmlSaveFile.Prepare(static () => new GameSettings());
        XmlSaveFile.Prepare(FreshGameData);
    }

    // A record as a first launch makes it, every list padded, so the writer's code for each item is compiled too.
    private static GameData FreshGameData()
    {
        var data = new GameData();
        data.Complete();
        return data;
    }
}
