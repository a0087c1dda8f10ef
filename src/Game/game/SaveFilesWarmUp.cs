using System.Threading;
using Zeph.Game.Assets;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// Builds the serializers of the save files on a worker thread at start-up, so the first load or save of the player's
/// data does not generate them inside a frame. A load that comes first waits for the one being built.
/// </summary>
public static class SaveFilesWarmUp
{
    public static void Start() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        XmlSaveFile.Prepare<GameData>();
        XmlSaveFile.Prepare<GameSettings>();
        XmlSaveFile.Prepare<LocalAssetPathDatas>();
    });
}
