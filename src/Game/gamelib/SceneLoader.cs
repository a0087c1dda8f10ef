using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Loads its scene once its timer has run out (the start-up splash derives from it).</summary>
public class SceneLoader : Behaviour
{
    private string _sceneToLoad = "";
    private string _loadingScreenResourceName = "";
    private GameTimer _timer = new(10f, false);
    private bool _loadRequested;

    public string SceneToLoad
    {
        get => _sceneToLoad;
        set => _sceneToLoad = value ?? "";
    }

    /// <summary>The loading-screen template's resource path; empty loads without one.</summary>
    public string LoadingScreenResourceName
    {
        get => _loadingScreenResourceName;
        set => _loadingScreenResourceName = value ?? "";
    }

    public GameTimer Timer
    {
        get => _timer;
        set => _timer = value ?? new GameTimer(10f, false);
    }

    /// <summary>True once the load has been requested; it is requested only once.</summary>
    public bool IsLoadRequested => _loadRequested;

    protected override void BeforeFirstFrame()
    {
    }

    protected override void FrameStep()
    {
        if (_loadRequested || !_timer.UpdateTimer(EngineTime.DeltaTime))
            return;
        _loadRequested = true;
        if (!string.IsNullOrEmpty(_loadingScreenResourceName))
            GameFlowManager.LoadScene(_sceneToLoad, _loadingScreenResourceName);
        else
            GameFlowManager.LoadScene(_sceneToLoad);
    }
}
