using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>
/// Base of the JSON settings classes. Each class has one process-wide object, read through <see cref="Instance"/>:
/// its built-in defaults (the constructor), overlaid with the packaged copy of its file and registered with the
/// delivery wrapper, so that a delivered copy would replace it wholesale. A copy that is not a settings object of
/// the class's shape, or any of whose lists holds a null row, is refused whole with one logged error.
/// </summary>
public abstract class AssetBundleJSONDataLoader<T> where T : AssetBundleJSONDataLoader<T>, new()
{
    /// <summary>Called with the path of a delivered copy of the file.</summary>
    public delegate void DataLoaded(string filePath);

    private const string kLocalHostPrefix = "file://localhost";

    private static T? _instance;
    private static bool _isFirstAccess = true;
    private static bool _isDataLoaded;
    private static DataLoaded? _dataLoadedCallback;
    private static MappedAhead<T> _mappedAhead = new();

    /// <summary>The current settings object; the first access loads the class.</summary>
    public static T Instance
    {
        get
        {
            _instance ??= new T();
            if (_isFirstAccess)
                LoadData();
            return _instance;
        }
    }

    /// <summary>Set while a delivered copy is being read.</summary>
    public static bool IsDataLoaded => _isDataLoaded;

    /// <summary>Path of the packaged copy among the packaged resources.</summary>
    public virtual string? ResourcesFileName => null;

    /// <summary>The file's name with its ".json" extension.</summary>
    public virtual string? FileName => null;

    /// <summary><see cref="FileName"/> without its extension; null when there is no file name.</summary>
    public string? FileNameWithoutExtension =>
        string.IsNullOrEmpty(FileName) ? null : Path.GetFileNameWithoutExtension(FileName);

    private static T Current => _instance ??= new T();

    /// <summary>Registers the file (its name without extension) and the callback with the delivery wrapper.</summary>
    public abstract void DownloadFile(string? file, DataLoaded callback);

    /// <summary>Runs after every load of the class.</summary>
    public abstract void OnTestData();

    /// <summary>Remembers where a delivered copy lives.</summary>
    public virtual void SaveAssetPathInfo(string filePath)
    {
    }

    /// <summary>Loads the class: defaults, packaged copy, registration with the delivery wrapper.</summary>
    public static void LoadData()
    {
        _isFirstAccess = false;
        T loader = Instance;
        LoadDefaultValue();
        _dataLoadedCallback ??= OnDataLoadedEvent;
        loader.DownloadFile(loader.FileNameWithoutExtension, _dataLoadedCallback);
        _isDataLoaded = false;
    }

    /// <summary>The built-in defaults, replaced by the packaged copy when one can be read.</summary>
    public static void LoadDefaultValue()
    {
        string? path = Current.ResourcesFileName;
        var asset = string.IsNullOrEmpty(path) ? null : PackagedResources.Load<TextAsset>(path);
        if (asset is not null && asset.Text.Length > 0)
        {
            if (_mappedAhead.Take(asset.Text) is { } ahead)
                _instance = ahead;
            else if (TryMap(asset.Text, path, out T mapped))
                _instance = mapped;
        }
        Current.OnTestData();
    }

    /// <summary>
    /// Maps the packaged copy's text on the calling thread (a start-up worker) for the next load of the class, which
    /// takes the object when it reads the same text and waits for it when the mapping is under way. Only the first
    /// call since the last reset maps; it logs nothing, and a text the load would refuse leaves the load to refuse it.
    /// </summary>
    public static void MapAhead(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _mappedAhead.Map(text, static t => SettingsJson.TryMapQuietly(CleanupJson(t), out T mapped) ? mapped : null);
    }

    /// <summary>The settings text cleaning: no carriage return, line feed or space is left.</summary>
    public static string CleanupJson(string text) => SettingsJson.Clean(text);

    /// <summary>The whole text of the file, or null when the path is empty, the file is missing or unreadable.</summary>
    public static string? ReadJsonFile(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return null;
        string path = filePath.Replace(kLocalHostPrefix, "", StringComparison.Ordinal);
        try
        {
            return File.Exists(path) ? SafeFile.ReadAllText(path, SafeFile.MaxDataBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Exception(e, DebugText("could not read " + path));
            return null;
        }
    }

    /// <summary>A delivered copy of the file: it replaces the settings wholesale when it can be read.</summary>
    public static void OnDataLoadedEvent(string filePath)
    {
        _isDataLoaded = true;
        string? text = ReadJsonFile(filePath);
        if (string.IsNullOrEmpty(text))
        {
            EngineLog.Warning(string.Format("Invalid File found ({0}) for {1} {2} ", Current.ResourcesFileName, typeof(T).Name, filePath));
            return;
        }
        if (!TryMap(text, filePath, out T mapped))
            return;
        _instance = mapped;
        mapped.OnTestData();
        mapped.SaveAssetPathInfo(filePath);
    }

    public static void DebugLogAssetBundleJSONDataLoader(string message) => EngineLog.Info(DebugText(message));

    /// <summary>Registers the file with the delivery wrapper, the loader's callback wrapped in the wrapper's type.</summary>
    protected static void RegisterDownloadFile(string? file, DataLoaded callback)
    {
        if (string.IsNullOrEmpty(file))
            return;
        if (EngineContext.Current is null)
        {
            DebugLogAssetBundleJSONDataLoader("no engine is running: " + file + " is not registered with the delivery wrapper");
            return;
        }
        var wrapper = ZephWrapper.Instance;
        if (!wrapper.IsAlive())
        {
            EngineLog.Error(DebugText("the delivery wrapper is missing: " + file + " is not registered"));
            return;
        }
        wrapper.RegisterDownloadFile(file, new ZephWrapperEvent.DataLoaded(callback));
    }

    /// <summary>True while an object mapped ahead waits for the next load.</summary>
    internal static bool HasMappedAhead => _mappedAhead.HasMapped;

    /// <summary>Forgets the settings object, so the next access loads the class again.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _isFirstAccess = true;
        _isDataLoaded = false;
        _dataLoadedCallback = null;
        _mappedAhead = new MappedAhead<T>();
    }

    private static bool TryMap(string text, string? source, out T mapped) =>
        SettingsJson.TryMap(CleanupJson(text), "AssetBundleJSONDataLoader<" + typeof(T).Name + ">", source, out mapped);

    private static string DebugText(string message) =>
        string.Format("AssetBundleJSONDataLoader<{1}> {0}", message, typeof(T).Name);
}
