using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth tutorial's own window manager (not the scene's window manager), made from its template on first use.
/// Trigger zones on the tutorial's floors ask it to show their screens; a zone that opened a screen stays spent until
/// another zone opens one. A closing screen may ask it to show a next screen after a delay of game time.
/// </summary>
public class HW_TutorialManager : UIManager
{
    public const string kTemplatePath = "UIWindow/HW_TutorialManager";

    private static HW_TutorialManager? _ownInstance;

    public List<HW_GameFlowCommand> _tutorialCommandOnStart = [];

    private SceneObject? _lastGameObject;
    private string _nextState = string.Empty;
    private float _nextStateTimeLeft;

    public List<HW_GameFlowCommand> TutorialCommandOnStart => _tutorialCommandOnStart;

    /// <summary>The trigger zone that last opened a window, or none.</summary>
    public SceneObject? LastGameObject => _lastGameObject.IsAlive() ? _lastGameObject : null;

    /// <summary>The window waiting to be shown, or empty.</summary>
    public string NextState => _nextState;

    public float NextStateTimeLeft => _nextStateTimeLeft;

    public static new bool IsValid() => _ownInstance.IsAlive();

    /// <summary>The own instance, created from the template when there is none.</summary>
    public static new HW_TutorialManager? Instance
    {
        get
        {
            if (!_ownInstance.IsAlive())
            {
                var template = PackagedResources.Load<Template>(kTemplatePath);
                if (template is null)
                {
                    EngineLog.Error("HW_TutorialManager - " + kTemplatePath + " not found");
                    return null;
                }
                var manager = template.Instantiate().GetComponent<HW_TutorialManager>();
                if (manager is null)
                {
                    EngineLog.Error("HW_TutorialManager - " + kTemplatePath + " has no HW_TutorialManager");
                    return null;
                }
                manager.IsTheSingleton = false;
                _ownInstance = manager;
            }
            return _ownInstance;
        }
    }

    protected override void Init()
    {
        base.Init();
        _ownInstance = this;
        foreach (var screen in SceneObject.GetComponentsInChildren<HW_TutorialScreen>(includeInactive: true))
            screen._tutorialManager = this;
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        Reset();
        HW_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (_nextStateTimeLeft <= 0f)
            return;
        _nextStateTimeLeft -= EngineTime.DeltaTime;
        if (_nextStateTimeLeft <= 0f)
            ShowWindow(_nextState);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(_ownInstance, this))
            _ownInstance = null;
    }

    /// <summary>Shows the start window at once, every other window deactivated without closing, and unlocks the player's input.</summary>
    public void Reset()
    {
        var start = string.IsNullOrEmpty(StartWindow) ? null : FindWindow(StartWindow);
        if (start is null && !string.IsNullOrEmpty(StartWindow))
            EngineLog.Error("HW_TutorialManager - start window " + StartWindow + " does not exist");
        foreach (var window in WindowList)
        {
            if (!window.IsAlive() || ReferenceEquals(window, start))
                continue;
            window.Reset();
            window.SceneObject.SetActive(false);
        }
        start?.Open();
        HW_TutorialScreen.ProcessGameCommand([HW_GameFlowCommand.UnlockInput]);
    }

    /// <summary>Resets, then runs the on-start commands.</summary>
    public void StartTutorial()
    {
        Reset();
        HW_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    /// <summary>Shows the named window unless the zone is the one that last opened a window.</summary>
    public void TriggerEnter(SceneObject ao_TriggerObject, string asz_WindowName)
    {
        if (ReferenceEquals(ao_TriggerObject, _lastGameObject))
            return;
        _lastGameObject = ao_TriggerObject;
        ShowWindow(asz_WindowName);
    }

    /// <summary>Forgets the zone when it is the last one and hides the named window.</summary>
    public void TriggerExit(SceneObject ao_TriggerObject, string asz_WindowName)
    {
        if (ReferenceEquals(ao_TriggerObject, _lastGameObject))
            _lastGameObject = null;
        HideWindow(asz_WindowName);
    }

    /// <summary>Shows the named window once the time (game seconds) has run down.</summary>
    public void DelayStartState(string asz_StateName, float af_Time)
    {
        _nextState = asz_StateName;
        _nextStateTimeLeft = af_Time;
    }

    internal static void ResetStatics() => _ownInstance = null;
}
