using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>Owner of the player's options record and its file; kept across scene loads.</summary>
public class SettingsManager : ManagerSingleton<SettingsManager>
{
    public const string kSaveName = "SavedGameSettings";

    private const string kLogOwner = "SettingsManager";

    private GameSettings _gameSettings = new();

    /// <summary>The current options.</summary>
    public GameSettings GameSettings
    {
        get => _gameSettings;
        set => _gameSettings = value ?? new GameSettings();
    }

    /// <summary>Where the options file lives.</summary>
    public static string SavePath => XmlSaveFile.PathOf(kSaveName);

    /// <summary>The current record becomes the defaults, then optionally the file's, and is applied.</summary>
    public void ResetGameSettings(bool loadSettings, bool saveSettings)
    {
        _gameSettings = new GameSettings();
        if (loadSettings)
            Load();
        ApplyGameSettings(saveSettings);
    }

    /// <summary>Hands the volumes to the audio manager and optionally saves.</summary>
    public void ApplyGameSettings(bool saveSettings)
    {
        // The audio manager's set-up may be the one creating this manager; never create it from here.
        if (AudioManager.IsValid() && AudioManager.Instance is { } audio)
        {
            audio.MusicVolumeFactorForSettings = _gameSettings.MusicVolume;
            audio.SFXVolumeFactorForSettings = _gameSettings.SFXVolume;
        }
        if (saveSettings)
            Save();
    }

    /// <summary>Makes the file's record the current one; a missing file keeps the current record.</summary>
    public void Load()
    {
        string path = SavePath;
        var loaded = XmlSaveFile.Read<GameSettings>(path, kLogOwner);
        if (loaded is null)
            return;
        if (loaded.ClampVolumes())
            EngineLog.Error("SettingsManager: volumes out of 0..1 in " + path + " were brought into range");
        if (loaded.ClampAccelerometerSensitivity())
            EngineLog.Error("SettingsManager: tilt sensitivity out of 0..1 in " + path + " was brought into range");
        _gameSettings = loaded;
    }

    /// <summary>Writes the current record when this manager is the singleton; a failed write keeps the old file.</summary>
    public void Save()
    {
        if (IsValid())
            XmlSaveFile.Write(SavePath, _gameSettings, kLogOwner);
    }

    /// <summary>Deletes the file and puts the defaults back in place, without applying or saving them.</summary>
    public void ResetData()
    {
        string path = SavePath;
        try
        {
            if (XmlSaveFile.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, "SettingsManager could not delete " + path);
        }
        _gameSettings.FactoryReset();
    }

    protected override void Init()
    {
        base.Init();
        SceneDirector.KeepAcrossLoads(SceneObject);
        ResetGameSettings(loadSettings: true, saveSettings: false);
    }
}
