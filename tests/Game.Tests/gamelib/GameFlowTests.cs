/*
 * Checks pausing, scene changes and loading screens as driven by `GameFlowManager`. A load request
 * with a screen pauses the game, fades the screen in, swaps the scene while covered, lifts the
 * pause and fades out; without a screen the scene changes on the next frame. `StartFlow` registers
 * the test scenes and the screen template, then starts a host whose scene is named "CoreTest". The
 * tests count frames precisely, so their numbers depend on `FrameTime` and the 1 s fades. The
 * final tests cover components that request loads themselves.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class GameFlowTests
{
    private const string NextScene = "Next";
    private const string ThirdScene = "Third";
    private const string ScreenPath = "Test/LoadingScreen";
    /// <summary>
    /// Left out of `RegisterFlowContent` on purpose, so asking for it takes the failure path.
    /// </summary>
    private const string MissingPath = "Test/MissingLoadingScreen";

    // 1/8 s frames: real time is exact, so the fades end on known frames.
    private const double FrameTime = 0.125;

    /// <summary>
    /// Counts how often the "Next" scene is built, which exposes a load that runs twice. It is
    /// static and outlives a test, so `RegisterFlowContent` resets it.
    /// </summary>
    private static int s_nextBuilds;

    /// <summary>A fading loading screen with a cover quad, both fades 1 s.</summary>
    private static SceneObject BuildLoadingScreen()
    {
        var root = new SceneObject("LoadingScreen");
        root.AddComponent<FadingLoadingScreen>();
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(root.Transform, false);
        cover.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        cover.AddComponent<MeshRenderer>().SharedMaterial = new Material("Cover") { RenderMode = RenderMode.Transparent };
        return root;
    }

    /// <summary>
    /// The scene callbacks run when a scene is loaded and not at registration, so the counter
    /// reflects actual loads.
    /// </summary>
    private static void RegisterFlowContent()
    {
        s_nextBuilds = 0;
        ContentRegistry.RegisterScene(NextScene, static () =>
        {
            s_nextBuilds++;
            new SceneObject("NextMarker");
        });
        ContentRegistry.RegisterScene(ThirdScene, static () => new SceneObject("ThirdMarker"));
        ContentRegistry.RegisterScene("Brineway_GameplaySetup", static () => new SceneObject("RunnerMarker"));
        ContentRegistry.RegisterTemplate(ScreenPath, BuildLoadingScreen);
    }

    /// <summary>
    /// The default scene holds a "MenuMarker" object, whose disappearance shows that the old scene
    /// was torn down.
    /// </summary>
    private static SceneHarness StartFlow(Action? scene = null) =>
        CoreHost.Start(scene ?? (static () => new SceneObject("MenuMarker")), RegisterFlowContent, FrameTime);

    [Fact]
    public void PausingStopsTimeAndResetsTheInputControllerBothWays()
    {
        InputController? input = null;
        using var host = StartFlow(() => input = new SceneObject("Input").AddComponent<InputController>());
        // An axis is set before each switch of the pause, because input left over from the other
        // state must not carry across in either direction.
        input!.SetAxis(InputControl.eAxis.ke_A, new Vector2(1f, 0f));

        GameFlowManager.SetPause(true);
        Assert.True(GameFlowManager.IsPaused());
        Assert.Equal(0f, EngineTime.TimeScale);
        Assert.False(input.HasAxisValue(InputControl.eAxis.ke_A));

        host.Step();
        // A time scale of 0 gives a zero delta and no physics steps, although the frame itself
        // still runs.
        Assert.Equal(0f, EngineTime.DeltaTime);
        Assert.Equal(0, EngineLoop.PhysicsStepsLastFrame);

        input.SetAxis(InputControl.eAxis.ke_B, new Vector2(0f, 1f));
        GameFlowManager.SetPause(false);
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal(1f, EngineTime.TimeScale);
        Assert.False(input.HasAxisValue(InputControl.eAxis.ke_B));
        Assert.Equal(Vector2.Zero, input.GetAxis(InputControl.eAxis.ke_B));
    }

    /// <summary>
    /// Follows one load through all phases. Frame n of a fade sees (n - 1) / 8 s: frame 5 gives
    /// alpha 0.5, frame 9 exactly 1 s, which is not yet past the end, and frame 10 swaps the scene.
    /// The fade-out then takes as long again, and the screen is destroyed one frame after it is
    /// done.
    /// </summary>
    [Fact]
    public void ALoadBehindALoadingScreenCoversSwapsAndUncoversOnRealTime()
    {
        using var host = StartFlow();
        GameFlowManager.LoadScene(NextScene, ScreenPath);

        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Info && e.Text == "LoadScene 'Next'  loadingScreenPrefabResource 'Test/LoadingScreen'");
        var screen = SceneObject.FindFirstOfType<FadingLoadingScreen>();
        Assert.NotNull(screen);
        Assert.True(GameFlowManager.IsPaused());
        Assert.True(GameFlowManager.IsLoading());
        Assert.Equal(NextScene, GameFlowManager.SceneToLoad);
        Assert.Equal(0f, EngineTime.TimeScale);

        // Clearing the pause switch does not end the pause while the scene is pending.
        GameFlowManager.SetPause(false);
        Assert.True(GameFlowManager.IsPaused());
        // Turned on again so that the checks after the swap show the scene change itself lifting
        // the pause.
        GameFlowManager.SetPause(true);

        // The chrono starts before the first frame: 1/8 s per frame, done once more than 1 s has passed.
        host.Step(5);
        Assert.Equal(LoadingScreen.eTransitionPhase.eTransitionIn, screen.GetTransitionPhase());
        Assert.Equal(0.5f, screen.m_alpha);
        host.Step(4);
        // Nine frames reach exactly 1 s, so the old scene must still be active and the game still
        // paused.
        Assert.Equal("CoreTest", SceneDirector.ActiveSceneName);
        Assert.True(GameFlowManager.IsPaused());

        host.Step();
        Assert.Equal(NextScene, SceneDirector.ActiveSceneName);
        Assert.Equal(LoadingScreen.eTransitionPhase.eChangeScene, screen.GetTransitionPhase());
        Assert.False(GameFlowManager.IsPaused());
        Assert.False(GameFlowManager.IsLoading());
        Assert.Equal(1f, EngineTime.TimeScale);
        // The screen has to outlive the swap, as it still covers the new scene and must fade out,
        // while the old scene's own objects are gone.
        Assert.True(screen.IsAlive());
        Assert.Null(SceneObject.Find("MenuMarker"));

        host.Step();
        Assert.Equal(LoadingScreen.eTransitionPhase.eTransitionOut, screen.GetTransitionPhase());
        host.Step(4);
        // The screen is half transparent again after four frames, because alpha now runs from 1
        // down to 0.
        Assert.Equal(0.5f, screen.m_alpha);
        host.Step(5);
        Assert.Equal(LoadingScreen.eTransitionPhase.eTransitionDone, screen.GetTransitionPhase());
        Assert.True(screen.IsAlive());
        host.Step();
        Assert.False(screen.IsAlive());
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal(1, s_nextBuilds);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AMissingLoadingScreenTemplateIsLoggedAndTheSceneLoadsDirectly()
    {
        using var host = StartFlow();
        GameFlowManager.LoadScene(NextScene, MissingPath);
        Assert.Equal(["Could not load Resource 'Test/MissingLoadingScreen'"], host.Errors());
        // Without a screen there is no fade to wait for, so the failed lookup must not leave the
        // game paused.
        Assert.False(GameFlowManager.IsPaused());
        Assert.Equal(1f, EngineTime.TimeScale);

        host.Step();
        Assert.Equal(NextScene, SceneDirector.ActiveSceneName);
        Assert.False(GameFlowManager.IsLoading());
        // The pending name returns to an empty string once the load is finished.
        Assert.Equal("", GameFlowManager.SceneToLoad);
    }

    /// <summary>
    /// Requests are queued: the second neither overwrites the first nor runs in the same frame, so
    /// each scene is active for at least one frame. The absence of a "replaces" warning confirms
    /// that no pending change was overridden.
    /// </summary>
    [Fact]
    public void TwoRequestsInOneFrameChangeSceneOneAfterTheOther()
    {
        using var host = StartFlow();
        GameFlowManager.LoadScene(NextScene);
        GameFlowManager.LoadScene(ThirdScene);
        host.Step();
        Assert.Equal(NextScene, SceneDirector.ActiveSceneName);
        host.Step();
        Assert.Equal(ThirdScene, SceneDirector.ActiveSceneName);
        Assert.Equal(1, s_nextBuilds);
        Assert.DoesNotContain(host.Log.Warnings, w => w.Text.Contains("replaces", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reloading the active scene keeps its assets, while going to another scene unloads them.
    /// `KeepAssets` shows the choice of the latest request, but the swap has to use the choice of
    /// the request it carries out, which two requests in one frame can tell apart.
    /// </summary>
    [Fact]
    public void TheKeepAssetsChoiceIsTakenPerRequest()
    {
        using var host = StartFlow(() => new SceneObject("Assets").AddComponent<AssetsSceneManager>());
        const string KeepText = "We are trying to keep our asset from being unloaded !";

        // Reload of the active scene behind a screen, then another scene requested in the same frame.
        GameFlowManager.LoadScene("CoreTest", ScreenPath);
        Assert.True(AssetsSceneManager.KeepAssets);
        GameFlowManager.LoadScene(NextScene, ScreenPath);
        // The flag already describes the second request here, although the first has not swapped
        // yet.
        Assert.False(AssetsSceneManager.KeepAssets);
        // The queued request does not bring up its own screen while the first is still being
        // handled.
        Assert.Single(SceneObject.FindAllOfType<LoadingScreen>());

        // The swap keeps the assets, and so does the old loader as it dies with the reloaded scene.
        host.Step(10);
        // Ten frames are the full fade-in, so this is the frame on which the first request swaps.
        Assert.Equal("CoreTest", SceneDirector.ActiveSceneName);
        Assert.Equal(2, host.Log.Entries.Count(e => e.Text == KeepText));

        // The second request waits for the first change to complete, then unloads and changes again.
        Assert.True(host.RunUntil(() => SceneDirector.ActiveSceneName == NextScene, 40));
        // The count staying at 2 shows that the second change did not keep the assets, and the log
        // entry below shows the unload taking place.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Text == KeepText));
        Assert.Contains(host.Log.Entries, e => e.Text == "AssetsSceneManager - OnDestroy - Unload is called");
        Assert.False(AssetsSceneManager.KeepAssets);
    }

    /// <summary>
    /// The first load comes from another scene and asks for the bundle, which yields both errors.
    /// The second targets the scene that is already active, so the template error is the sole
    /// addition, and the scene still loads after both failures.
    /// </summary>
    [Fact]
    public void TheRunnerSceneAsksForItsBundleUnlessItIsAlreadyActive()
    {
        using var host = StartFlow();
        // The test content ships no bundle for the scene: the bundle lookup and the game flow each report it.
        const string LookupError = "=========== Bundle: Brineway_GameplaySetup does not exist";
        const string BundleError = "Brineway_GameplaySetup bundles not found - did you build your bundles ?";
        GameFlowManager.LoadScene("Brineway_GameplaySetup");
        host.Step();
        Assert.Equal("Brineway_GameplaySetup", SceneDirector.ActiveSceneName);
        Assert.Equal([LookupError, BundleError], host.Errors());

        GameFlowManager.LoadScene("Brineway_GameplaySetup", MissingPath);
        host.Step();
        Assert.Equal([LookupError, BundleError, "Could not load Resource 'Test/MissingLoadingScreen'"], host.Errors());
        Assert.NotNull(SceneObject.Find("RunnerMarker"));
    }

    /// <summary>
    /// `Instance` must return one object that survives a scene change; otherwise queued loads and
    /// the pause state would be lost with the old scene.
    /// </summary>
    [Fact]
    public void TheGameFlowObjectIsCreatedOnceAndKeptAcrossLoads()
    {
        using var host = StartFlow();
        var flow = GameFlowManager.Instance;
        Assert.Same(flow, GameFlowManager.Instance);
        GameFlowManager.LoadScene(NextScene);
        host.Step(2);
        Assert.True(flow.IsAlive());
        Assert.Same(flow, GameFlowManager.Instance);
    }

    [Theory]
    [InlineData("")]
    [InlineData(ScreenPath)]
    public void TheTimedSceneLoaderRequestsItsLoadOnce(string loadingScreen)
    {
        SceneLoader? loader = null;
        using var host = StartFlow(() =>
        {
            var obj = new SceneObject("Splash");
            // The loader must survive the change it asks for, or the later frames could not reveal
            // a second request.
            SceneDirector.KeepAcrossLoads(obj);
            loader = obj.AddComponent<SceneLoader>();
            loader.SceneToLoad = NextScene;
            loader.LoadingScreenResourceName = loadingScreen;
            loader.Timer = new GameTimer(0.5f, false);
        });
        // Three frames make 0.375 s, short of the 0.5 s timer; the fourth reaches it exactly and
        // triggers the request.
        host.Step(3);
        Assert.False(loader!.IsLoadRequested);
        host.Step();
        Assert.True(loader.IsLoadRequested);
        // Long enough for both fades, about 20 frames, with time left over in which a repeated
        // load would raise the build count.
        host.Step(40);
        Assert.Equal(NextScene, SceneDirector.ActiveSceneName);
        Assert.Equal(1, s_nextBuilds);
        // The "LoadScene 'Next'" entry is expected just for the row with a loading screen, so the
        // build count above is what proves the single load in the other row.
        Assert.Equal(loadingScreen.Length == 0 ? 0 : 1,
            host.Log.Entries.Count(e => e.Text.StartsWith("LoadScene 'Next'", StringComparison.Ordinal)));
        Assert.False(GameFlowManager.IsPaused());
    }

    [Fact]
    public void AnAdditiveLoaderWithoutASceneAssertsAndTriesTheLoad()
    {
        using var host = StartFlow(() => new SceneObject("Loader").AddComponent<AdditiveSceneLoader>());
        // The errors are present without stepping a frame, so the loader runs while the scene is
        // being set up. It reports the missing name first and still goes on to the load, which
        // then fails as unregistered.
        Assert.Equal("AdditiveSceneLoader Loader Has no msz_SceneToLoad\n", host.Errors()[0]);
        Assert.Contains(host.Log.Errors, e => e.Text.Contains("is not registered", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAdditiveLoaderLoadsItsSceneAtSetUp()
    {
        using var host = StartFlow(() =>
        {
            var loader = new SceneObject("Loader").AddComponent<AdditiveSceneLoader>();
            // The name is set after `AddComponent`, so the empty error list also shows that the
            // loader does not read it at the moment it is added.
            loader.msz_SceneToLoad = ThirdScene;
        });
        host.Step();
        Assert.Equal(ThirdScene, SceneDirector.ActiveSceneName);
        Assert.Empty(host.Errors());
    }
}
