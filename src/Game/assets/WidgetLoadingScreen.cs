using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Assets;

/// <summary>
/// The loading screen between the menus and a gameplay scene: fades in, swaps the scenes, releases the old
/// bundles and has the CDN layer rebind the new scene's assets, waits for the mini-game manager's readiness test
/// and at least half a second, fades out and hands over. Runs on real time, also while the game is paused.
/// </summary>
public class WidgetLoadingScreen : Behaviour
{
    public enum TweenState
    {
        In = 0,
        LoadNextScene = 1,
        WaitingForLoadingCDN = 2,
        Idle = 3,
        Out = 4,
    }

    private const float _waitBeforeTweenOutTime = 0.5f;

    /// <summary>Readiness tests of the mini-game managers; the last one added decides, none means ready.</summary>
    public static readonly List<Func<bool>> CallbackCheckIfLoadingComplete = [];

    /// <summary>Called once the screen has left, after the game runs again.</summary>
    public static readonly List<Action> CallbackLoadingScreenDissapear = [];

    private float _tweenInTime = 1f;
    private float _tweenOutTime = 1f;
    private TweenState _tweenState = TweenState.In;
    private bool _allowTransitionOut = true;
    private UiTween[] _tweensOnLoadComplete = [];
    private UiTween[] _tweensOnTransitionOut = [];
    private SceneObject? _loadingIndicatorObject;
    private Camera? _camera;
    private readonly SystemChrono _chrono = new();

    public float TweenInTime
    {
        get => _tweenInTime;
        set => _tweenInTime = value;
    }

    public float TweenOutTime
    {
        get => _tweenOutTime;
        set => _tweenOutTime = value;
    }

    public TweenState CurrentTweenState
    {
        get => _tweenState;
        set => _tweenState = value;
    }

    public UiTween[] TweensOnLoadComplete
    {
        get => _tweensOnLoadComplete;
        set => _tweensOnLoadComplete = value ?? [];
    }

    public UiTween[] TweensOnTransitionOut
    {
        get => _tweensOnTransitionOut;
        set => _tweensOnTransitionOut = value ?? [];
    }

    public SceneObject? LoadingIndicatorObject
    {
        get => _loadingIndicatorObject;
        set => _loadingIndicatorObject = value;
    }

    public Camera? LoadingCamera
    {
        get => _camera;
        set => _camera = value;
    }

    /// <summary>Minimum real time in Idle before leaving.</summary>
    public static float WaitBeforeTweenOutTime => _waitBeforeTweenOutTime;

    /// <summary>Set in a template to hold the screen in Idle until <see cref="TransitionOut"/> is called.</summary>
    public bool AllowTransitionOut
    {
        get => _allowTransitionOut;
        set => _allowTransitionOut = value;
    }

    public void TransitionOut() => _allowTransitionOut = true;

    public bool IsAllowedTransitionOut() => _allowTransitionOut;

    protected override void SetUp() => SceneDirector.KeepAcrossLoads(SceneObject);

    protected override void BeforeFirstFrame() => _chrono.Start();

    protected override void FrameStep()
    {
        switch (_tweenState)
        {
            case TweenState.In:
                if (_chrono.GetTime() > _tweenInTime)
                {
                    _tweenState = TweenState.LoadNextScene;
                    ShowIndicator();
                    GameFlowManager.ChangeScene();
                }
                break;
            case TweenState.LoadNextScene:
                if (SceneDirector.IsLoading)
                    break;
                Play(_tweensOnLoadComplete, forward: true);
                BundleLibrary.Instance.UnloadAllBundles(false);
                CDNBundleManager.Instance?.ReloadBundles();
                _tweenState = TweenState.WaitingForLoadingCDN;
                break;
            case TweenState.WaitingForLoadingCDN:
                if (CDNBundleManager.Instance is { IsBundleLoadingFinished: true })
                {
                    _tweenState = TweenState.Idle;
                    _chrono.Reset();
                }
                break;
            case TweenState.Idle:
                if (!_allowTransitionOut || !IsLoadingComplete())
                    break;
                if (_chrono.GetTime() > _waitBeforeTweenOutTime)
                {
                    _tweenState = TweenState.Out;
                    IndicatorPluginBinding.IndicatorHide();
                    _chrono.Reset();
                    Play(_tweensOnTransitionOut, forward: false);
                }
                break;
            case TweenState.Out:
                if (_chrono.GetTime() > _tweenOutTime)
                {
                    GameFlowManager.LoadingComplete();
                    NotifyDisappear();
                    Destroy(SceneObject);
                }
                break;
        }
    }

    /// <summary>Asks every readiness test; the answer of the last one counts, and no test means ready.</summary>
    public static bool IsLoadingComplete()
    {
        bool ready = true;
        var tests = CallbackCheckIfLoadingComplete.ToArray();
        foreach (var test in tests)
            ready = test();
        return ready;
    }

    private static void NotifyDisappear()
    {
        var notices = CallbackLoadingScreenDissapear.ToArray();
        foreach (var notice in notices)
            notice();
    }

    private void ShowIndicator()
    {
        float x = 0.5f, y = 0.5f;
        if (_loadingIndicatorObject.IsAlive() && _camera.IsAlive() && Screen.Width > 0 && Screen.Height > 0)
        {
            var screen = _camera.WorldToScreenPoint(_loadingIndicatorObject.Transform.Position);
            x = screen.X / Screen.Width;
            y = screen.Y / Screen.Height;
        }
        IndicatorPluginBinding.IndicatorShow(x, y);
    }

    private static void Play(UiTween[] ato_Tweens, bool forward)
    {
        foreach (var tween in ato_Tweens)
        {
            if (tween.IsAlive())
                tween.Play(forward);
        }
    }

    internal static void ResetStatics()
    {
        CallbackCheckIfLoadingComplete.Clear();
        CallbackLoadingScreenDissapear.Clear();
    }
}
