using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;

namespace Zeph.Game.Frontend;

/// <summary>Base of the game and character capsules: coming-soon, lock and download state with their objects.</summary>
public class BaseCapsule : Behaviour
{
    public SceneObject? ComingSoonObject;
    public SceneObject? LockObject;
    public SceneObject? UnlockObject;
    public UiSlider? DownloadProgressSlider;

    /// <summary>The asset bundle the item needs; empty when none.</summary>
    public string BundleID = "";

    protected bool _isComingSoon;
    protected bool _isLocked;
    protected bool _isDownloaded;
    protected float _downloadProgress;
    private bool _isDownloading;

    public bool IsComingSoon
    {
        get => _isComingSoon;
        set
        {
            _isComingSoon = value;
            UpdateInterface();
        }
    }

    public bool IsLocked
    {
        get => _isLocked;
        set
        {
            _isLocked = value;
            UpdateInterface();
        }
    }

    public bool IsDownloaded
    {
        get => _isDownloaded;
        set => _isDownloaded = value;
    }

    /// <summary>Setting it shows the progress slider exactly while downloading.</summary>
    public bool IsDownloading
    {
        get => _isDownloading;
        set
        {
            _isDownloading = value;
            if (DownloadProgressSlider.IsAlive())
                DownloadProgressSlider.SceneObject.SetActive(value);
        }
    }

    public float DownloadProgress => _downloadProgress;

    protected override void BeforeFirstFrame()
    {
        IsDownloading = false;
        UpdateDownloadedStatus();
    }

    /// <summary>Coming-soon, lock and unlock objects shown by the capsule's state.</summary>
    public virtual void UpdateInterface()
    {
        if (ComingSoonObject.IsAlive())
            ComingSoonObject.SetActive(_isComingSoon);
        if (LockObject.IsAlive())
            LockObject.SetActive(_isLocked && !_isComingSoon);
        if (UnlockObject.IsAlive())
            UnlockObject.SetActive(!_isLocked && !_isComingSoon);
    }

    protected override void FrameStep()
    {
        if (!_isDownloading)
            return;
        var wrapper = ZephWrapper.Instance;
        if (!wrapper.IsAlive())
            return;
        _downloadProgress = wrapper.CurrentDownloadRatio;
        if (DownloadProgressSlider.IsAlive())
            DownloadProgressSlider.Value = 0.13f + 0.87f * _downloadProgress;
        if (wrapper.IsDownloadFinished)
        {
            IsDownloading = false;
            UpdateDownloadedStatus();
        }
    }

    /// <summary>Downloaded without a bundle; else when the bundle's record has a local copy or a provider.</summary>
    public virtual void UpdateDownloadedStatus()
    {
        if (string.IsNullOrEmpty(BundleID))
        {
            _isDownloaded = true;
            return;
        }
        var info = BundleLibrary.Instance.GetBundleInfo(BundleID, true);
        _isDownloaded = info is not null && (info.HasLocalBundle || info.HasBundleProvider);
    }

    /// <summary>A download button's handler: starts the delivery download unless downloading or downloaded.</summary>
    public virtual void DownloadBundle()
    {
        if (_isDownloading || _isDownloaded)
            return;
        IsDownloading = true;
        ZephGameManager.Instance?.DownloadAssets();
    }

    /// <summary>A test routine raising the progress to 1 and then marking the capsule downloaded; nothing starts it.</summary>
    public IEnumerator EditorFakeDownloadProgress()
    {
        _downloadProgress = 0f;
        while (_downloadProgress < 1f)
        {
            _downloadProgress = MathF.Min(1f, _downloadProgress + 0.5f * EngineTime.DeltaTime);
            yield return null;
        }
        _isDownloaded = true;
        IsDownloading = false;
    }
}
