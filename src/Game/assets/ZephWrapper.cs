using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// The game's side of the content-delivery service: registers the files the game wants, routes each delivered
/// file to whoever asked for it and reports update checks and download progress. Kept across scene loads.
/// </summary>
public class ZephWrapper : ManagerSingletonPlugins<ZephWrapper>
{
    /// <summary>Called with a delivered file's name and path.</summary>
    public delegate void FileReceivedDelegate(string fileName, string filePath);

    /// <summary>Called with an update check's outcome, the download size and the available space.</summary>
    public delegate void CheckForUpdateResultDelegate(bool ok, int size, int availableSpace);

    public const float CHECK_FOR_UPDATE_TIMEOUT = 6f;

    private const string kVersion = "1.1";

    /// <summary>Real time at which a pending update check began; -1 when none.</summary>
    public float CheckForUpdateLastTime = -1f;

    private bool _isDownloadFinished;
    private bool _isCheckForUpdateFinished = true;
    private readonly OrderedDictionary<string, ZephWrapperEvent> _dataLoadedEvents = new(StringComparer.Ordinal);

    /// <summary>Delivered bundle files.</summary>
    public event FileReceivedDelegate? BundleFileReceivedEvent;

    /// <summary>Every other delivered file that nobody registered.</summary>
    public event FileReceivedDelegate? DownloadOtherFileReceivedEvent;

    public event Action? GlobalDownloadDidFinishEvent;

    public static event CheckForUpdateResultDelegate? CheckForUpdateResult;

    public bool IsDownloadFinished
    {
        get => _isDownloadFinished;
        set => _isDownloadFinished = value;
    }

    /// <summary>The update-check flag.</summary>
    public bool IsUpdateAvailable => _isCheckForUpdateFinished;

    /// <summary>Download progress in percent.</summary>
    public int CurrentDownloadRatio { get; set; }

    /// <summary>Registration key (a file name without extension) to its callbacks, in registration order.</summary>
    internal IReadOnlyDictionary<string, ZephWrapperEvent> DataLoadedEvents => _dataLoadedEvents;

    /// <summary>Adds the callback to the key's event, created on the key's first registration.</summary>
    public void RegisterDownloadFile(string fileName, ZephWrapperEvent.DataLoaded callback)
    {
        if (!_dataLoadedEvents.TryGetValue(fileName, out var wrapperEvent))
        {
            wrapperEvent = new ZephWrapperEvent();
            _dataLoadedEvents.Add(fileName, wrapperEvent);
        }
        wrapperEvent.AddEvent(callback);
    }

    public void DownloadFiles()
    {
        IsDownloadFinished = false;
        ZephBinding.ZephManager_DownloadFiles();
    }

    /// <summary>Nothing is requested on this platform; always false.</summary>
    public bool DownloadFile(List<string> fileNames)
    {
        foreach (string fileName in fileNames)
            DebugLogZephWrapper("DownloadFile " + fileName);
        return false;
    }

    public void StopAllDownload()
    {
        ZephBinding.ZephManager_StopAllDownloads();
        IsDownloadFinished = true;
    }

    /// <summary>True when the path's extension is a built bundle's extension.</summary>
    public bool IsBundle(string fileName, string filePath)
    {
        BundleInfo.GetTypeFromExtension(Path.GetExtension(filePath ?? ""), out bool isBundle, out _);
        return isBundle;
    }

    public void DebugLogZephWrapper(string message) => EngineLog.Info(string.Format("ZephWrapper {0}", message));

    /// <summary>A file delivered by the service: to its registered callbacks, else to the bundle or other-file event.</summary>
    public void DownloadedFileReceived(string fileName, string filePath)
    {
        if (_dataLoadedEvents.TryGetValue(fileName, out var wrapperEvent))
        {
            if (!wrapperEvent.CallDataLoadedEvent(filePath))
                EngineLog.Error(string.Format("ZephWrapper - file downloaded but event removed... Programmer Error : {0}", fileName));
            return;
        }
        if (IsBundle(fileName, filePath) && BundleFileReceivedEvent is not null)
        {
            BundleFileReceivedEvent(fileName, filePath);
            return;
        }
        if (DownloadOtherFileReceivedEvent is not null)
        {
            DownloadOtherFileReceivedEvent(fileName, filePath);
            return;
        }
        EngineLog.Error(string.Format("ZephWrapper - file downloaded but not order by ZephWrapper... Programmer Error : {0}", fileName));
    }

    public void DownloadDidCompletePercentageEvent(int percent) => CurrentDownloadRatio = percent;

    public void CheckForUpdateSucceed(int size, int availableSpace)
    {
        CheckForUpdateLastTime = -1f;
        _isCheckForUpdateFinished = true;
        CheckForUpdateResult?.Invoke(true, size, availableSpace);
    }

    public void CheckForUpdateFailed(int size, int availableSpace)
    {
        CheckForUpdateLastTime = -1f;
        CheckForUpdateResult?.Invoke(false, size, -1);
        IsDownloadFinished = true;
        _isCheckForUpdateFinished = false;
        GlobalDownloadDidFinishEvent?.Invoke();
    }

    public void GlobalDownloadFinish()
    {
        IsDownloadFinished = true;
        _isCheckForUpdateFinished = false;
        GlobalDownloadDidFinishEvent?.Invoke();
    }

    protected override void Init()
    {
        base.Init();
        SceneDirector.KeepAcrossLoads(SceneObject);
        ZephBinding.ZephManager_Init(SceneObject.Name, kVersion, false);
        IsDownloadFinished = true;
        _isCheckForUpdateFinished = false;
        CurrentDownloadRatio = 0;
    }

    protected override void FrameStep()
    {
        if (CheckForUpdateLastTime > 0f && EngineTime.RealTimeSinceStartup - CheckForUpdateLastTime > CHECK_FOR_UPDATE_TIMEOUT)
            CheckForUpdateFailed(-1, -1);
    }

    internal static void ResetStatics() => CheckForUpdateResult = null;
}
