using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Game.Gamelib;

/// <summary>
/// The game's global pause and every scene change, direct or behind a loading screen. All state is static and
/// lives for the whole process; the load routines run on one kept object created on first use. What the flow
/// asks of the higher layers (the input controller, the scene's assets, a scene's bundle) goes through the hooks
/// below, which the game's set-up fills.
/// </summary>
public class GameFlowManager : Behaviour
{
    private static bool sIsPaused;
    private static bool sIsLoading;
    private static string sSceneToLoad = "";
    private static ISceneBundleRequest? _sceneBundleRequest;
    private static GameFlowManager? _instance;

    // A load routine is busy from its start until it handed over (or changed scene), so requests queue.
    private static bool s_loadRoutineBusy;

    // The keep-assets choice of the request that is being swapped in; null leaves the switch as it is.
    private static bool? s_keepAssetsOfPendingLoad;

    /// <summary>Resets the input controller's touches and axes; called on every pause switch.</summary>
    public static Action? ResetInput { get; set; }

    /// <summary>Unloads the scene's assets (unless <see cref="KeepSceneAssets"/> is set) before a scene is swapped in.</summary>
    public static Action? UnloadSceneAssets { get; set; }

    /// <summary>Requests the bundle a change to the scene needs first; none when it needs none.</summary>
    public static Func<string, ISceneBundleRequest?>? RequestSceneBundle { get; set; }

    /// <summary>When set, leaving the scene keeps its assets (a reload of the active scene keeps them).</summary>
    public static bool KeepSceneAssets { get; set; }

    /// <summary>The component that runs the load routines, created (and kept across loads) on first use.</summary>
    public static GameFlowManager Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var obj = new SceneObject();
                _instance = obj.AddComponent<GameFlowManager>();
                SceneDirector.KeepAcrossLoads(obj);
            }
            return _instance;
        }
    }

    /// <summary>The scene waiting for a loading screen to swap it in; empty when none.</summary>
    public static string SceneToLoad => sSceneToLoad;

    /// <summary>Paused, or a scene change pending.</summary>
    public static bool IsPaused() => sIsPaused || !string.IsNullOrEmpty(sSceneToLoad);

    /// <summary>Sets the pause switch, resets the input controller and sets the time scale (0 paused, 1 running).</summary>
    public static void SetPause(bool ab_Pause)
    {
        sIsPaused = ab_Pause;
        ResetInput?.Invoke();
        EngineTime.TimeScale = ab_Pause ? 0f : 1f;
    }

    public static bool IsLoading() => sIsLoading;

    /// <summary>Changes scene without a loading screen; the keep-assets switch stays as it is.</summary>
    public static void LoadScene(string asz_SceneName) =>
        Instance.StartRoutine(LoadRoutine(asz_SceneName, null, null));

    /// <summary>Changes scene behind the loading-screen template at the resource path.</summary>
    public static void LoadScene(string asz_SceneName, string? asz_LoadingScreenPrefabResource)
    {
        EngineLog.Info("LoadScene '" + asz_SceneName + "'  loadingScreenPrefabResource '" + asz_LoadingScreenPrefabResource + "'");
        // Reloading the active scene keeps its assets; any other change unloads them.
        bool keepAssets = asz_SceneName == SceneDirector.ActiveSceneName;
        KeepSceneAssets = keepAssets;
        Instance.StartRoutine(LoadRoutine(asz_SceneName, asz_LoadingScreenPrefabResource, keepAssets));
    }

    /// <summary>Unloads the scene assets (unless kept) and swaps the pending scene in at the end of this frame.</summary>
    public static void ChangeScene()
    {
        ApplyKeepAssetsOfPendingLoad();
        UnloadSceneAssets?.Invoke();
        SceneDirector.Load(sSceneToLoad);
    }

    /// <summary>Starts loading the pending scene asynchronously.</summary>
    public static SceneLoadOperation ChangeSceneAsynch()
    {
        ApplyKeepAssetsOfPendingLoad();
        return SceneDirector.LoadAsync(sSceneToLoad);
    }

    /// <summary>Ends the scene change: nothing pending any more, and the game runs again.</summary>
    public static void LoadingComplete()
    {
        sIsLoading = false;
        sSceneToLoad = "";
        SetPause(false);
    }

    private static bool IsLoadRoutineBusy => s_loadRoutineBusy && _instance.IsAlive();

    private static IEnumerator LoadRoutine(string asz_SceneName, string? asz_LoadingScreenResource, bool? ab_KeepAssets)
    {
        while (SceneDirector.IsLoading || sIsLoading || IsLoadRoutineBusy)
            yield return null;
        s_loadRoutineBusy = true;

        if (_sceneBundleRequest is not null)
        {
            _sceneBundleRequest.Reset();
            _sceneBundleRequest = null;
        }

        if (RequestSceneBundle?.Invoke(asz_SceneName) is { } request)
        {
            _sceneBundleRequest = request;
            while (!request.IsLoadingFinished)
                yield return null;
            if (!request.IsSceneLoaded)
                EngineLog.Error(asz_SceneName + " bundles not found - did you build your bundles ?");
        }

        SetPause(true);
        sIsLoading = true;
        sSceneToLoad = asz_SceneName;
        s_keepAssetsOfPendingLoad = ab_KeepAssets;

        if (!string.IsNullOrEmpty(asz_LoadingScreenResource) && ShowLoadingScreen(asz_LoadingScreenResource))
        {
            // The loading screen performs the change.
            s_loadRoutineBusy = false;
            yield break;
        }

        ChangeScene();
        LoadingComplete();
        s_loadRoutineBusy = false;
    }

    /// <summary>Instantiates the loading-screen template; false (logged) when it cannot be loaded.</summary>
    private static bool ShowLoadingScreen(string asz_Resource)
    {
        if (PackagedResources.Load(asz_Resource) is not Template template)
        {
            EngineLog.Error("Could not load Resource '" + asz_Resource + "'");
            return false;
        }
        template.Instantiate();
        return true;
    }

    private static void ApplyKeepAssetsOfPendingLoad()
    {
        if (s_keepAssetsOfPendingLoad is bool keep)
            KeepSceneAssets = keep;
        s_keepAssetsOfPendingLoad = null;
    }

    /// <summary>Forgets the flow's state; the hooks are the game's wiring and stay.</summary>
    internal static void ResetStatics()
    {
        sIsPaused = false;
        sIsLoading = false;
        sSceneToLoad = "";
        _sceneBundleRequest = null;
        _instance = null;
        s_loadRoutineBusy = false;
        s_keepAssetsOfPendingLoad = null;
        KeepSceneAssets = false;
    }
}
