using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// Keeps, by file name, the local paths of files delivered to the device, saves the list as XML in the persistent
/// data folder and calls subscribers back with a file's path once the list is ready. Kept across scene loads.
/// </summary>
public class LocalAssetPathManager : ManagerSingleton<LocalAssetPathManager>
{
    public const string kSaveName = "LocalAssetPathInfoList";

    private const string kLocalHostPrefix = "file://localhost";
    private const string kLogOwner = "LocalAssetPathManager";

    private static LocalAssetPathDatas _localAssetPathData = new();

    private bool _isLoaded;
    private ZephWrapper? _wrapper;

    /// <summary>Where the list is saved: the persistent data folder followed by "/LocalAssetPathInfoList".</summary>
    public static string SavePath => XmlSaveFile.PathOf(kSaveName);

    /// <summary>The entries, in list order.</summary>
    public static IReadOnlyList<LocalAssetPathData> Datas => _localAssetPathData.Datas;

    /// <summary>Writing true saves the list and raises every entry's callbacks first.</summary>
    public bool IsLoaded
    {
        get => _isLoaded;
        set
        {
            if (value)
            {
                Save();
                StartAssetsReplacement();
            }
            _isLoaded = value;
        }
    }

    public void Initialize()
    {
    }

    /// <summary>The first entry with that name; a new entry without a path is appended when there is none.</summary>
    public LocalAssetPathData GetLocalAssetPathInfo(string fileName) => FindOrAdd(fileName);

    /// <summary>A delivered file: its entry takes the local path.</summary>
    public void DownloadedFileReceived(string fileName, string filePath) =>
        FindOrAdd(fileName).FilePath = filePath?.Replace(kLocalHostPrefix, "", StringComparison.Ordinal);

    public void GlobalDownloadDidFinishEvent()
    {
        EngineLog.Info("LocalAssetPathManager - GlobalDownloadDidFinishEvent");
        IsLoaded = true;
    }

    /// <summary>Raises each entry's callbacks, in list order.</summary>
    public void StartAssetsReplacement()
    {
        foreach (var entry in _localAssetPathData.Datas.ToArray())
        {
            if (entry.HasSubscribers)
                entry.CallLoad();
        }
    }

    /// <summary>Subscribes to the file's entry; once the list is loaded, calls back at once with what is known.</summary>
    public void RequestForLoad(string fileName, LocalAssetPathData.LocalAssetPathDelegate callback)
    {
        var entry = FindOrAdd(fileName);
        entry.FileLoaded += callback;
        if (IsLoaded)
            callback(entry.FileName, entry.FilePath);
    }

    public void CancelRequest(string fileName, LocalAssetPathData.LocalAssetPathDelegate callback)
    {
        EngineLog.Info("CancelRequest(" + fileName);
        FindOrAdd(fileName).FileLoaded -= callback;
    }

    /// <summary>Writes the list (through a temporary file); a failure is logged and the list stays as it is.</summary>
    public static void Save()
    {
        if (!IsValid())
            return;
        string path = SavePath;
        XmlSaveFile.Write(path, _localAssetPathData, kLogOwner, () =>
        {
            ZephBinding.AddSkipBackupAttributeToItemAtURL(path);
            DebugLog("Save - saved " + path);
        });
    }

    /// <summary>
    /// Reads the saved list. No file keeps the list; an unreadable file is kept as ".bad" and a fresh list is
    /// written in its place.
    /// </summary>
    public static void Load()
    {
        string path = SavePath;
        if (!XmlSaveFile.Exists(path))
        {
            EngineLog.Info("LocalAssetPathManager.Load - Path not found: '" + path + "', skipping Load.");
            return;
        }
        var loaded = XmlSaveFile.Read<LocalAssetPathDatas>(path, kLogOwner);
        if (loaded is null)
        {
            Save();
            return;
        }
        loaded.Datas ??= [];
        loaded.Datas.RemoveAll(entry => entry is null);
        _localAssetPathData = loaded;
    }

    /// <summary>Deletes the saved file and empties the list.</summary>
    public static void ResetData()
    {
        string path = SavePath;
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, kLogOwner + " could not delete " + path);
        }
        _localAssetPathData = new LocalAssetPathDatas();
    }

    public static void DebugLog(string message) => EngineLog.Info(string.Format("LocalAssetPathManager {0}", message));

    /// <summary>The entry with that name, appended without a path when missing.</summary>
    internal static LocalAssetPathData FindOrAdd(string fileName)
    {
        var entry = _localAssetPathData.Datas.Find(data => data.FileName == fileName);
        if (entry is null)
        {
            entry = new LocalAssetPathData { FileName = fileName };
            _localAssetPathData.Datas.Add(entry);
        }
        return entry;
    }

    protected override void Init()
    {
        base.Init();
        Load();
        _wrapper = ZephWrapper.Instance;
        if (_wrapper.IsAlive())
        {
            _wrapper.DownloadOtherFileReceivedEvent += DownloadedFileReceived;
            _wrapper.GlobalDownloadDidFinishEvent += GlobalDownloadDidFinishEvent;
        }
        SceneDirector.KeepAcrossLoads(SceneObject);
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        IsLoaded = true;
    }

    protected override void OnDestroyed()
    {
        if (_wrapper.IsAlive())
        {
            _wrapper.DownloadOtherFileReceivedEvent -= DownloadedFileReceived;
            _wrapper.GlobalDownloadDidFinishEvent -= GlobalDownloadDidFinishEvent;
        }
        _wrapper = null;
        base.OnDestroyed();
    }

    internal static void ResetStatics() => _localAssetPathData = new LocalAssetPathDatas();
}
