using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>A second holder of a save record over the save file; the game itself goes through <see cref="Zeph.Game.Runner.GameData"/>.</summary>
public class GameDataManager
{
    private const string kLogOwner = "GameDataManager";

    private static GameDataManager? s_instance;

    private GameData _gameData = new();

    public static GameDataManager Instance => s_instance ??= new GameDataManager();

    public GameData GameData => _gameData;

    /// <summary>Takes the file's record; a missing or unreadable file keeps the current one.</summary>
    public void LoadGameData()
    {
        var loaded = XmlSaveFile.Read<GameData>(GameData.SavePath, kLogOwner);
        if (loaded is null)
            return;
        loaded.Complete();
        _gameData = loaded;
    }

    /// <summary>Writes the record over the file; a failed write keeps the old file.</summary>
    public void SaveGameData() => XmlSaveFile.Write(GameData.SavePath, _gameData, kLogOwner);

    /// <summary>Deletes the file and keeps a new, initialised record.</summary>
    public void ResetSaveGameData()
    {
        string path = GameData.SavePath;
        try
        {
            if (XmlSaveFile.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, "GameDataManager could not delete " + path);
        }
        _gameData = new GameData();
        _gameData.Complete();
    }

    internal static void ResetStatics() => s_instance = null;
}
