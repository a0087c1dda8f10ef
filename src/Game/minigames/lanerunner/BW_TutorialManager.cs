using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Services;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane-runner tutorial's own window manager (not the scene's window manager), made from its template on first
/// use. Trigger volumes along the tutorial track ask it to show their screens; a volume that opened a screen stays
/// spent until another volume opens one.
/// </summary>
public class BW_TutorialManager : UIManager
{
    public const string kTemplatePath = "UIWindow/BW_TutorialManager";

    private static BW_TutorialManager? _ownInstance;

    public List<BW_GameFlowCommand> _tutorialCommandOnStart = [];

    private SceneObject? _lastGameObject;

    public List<BW_GameFlowCommand> TutorialCommandOnStart => _tutorialCommandOnStart;

    /// <summary>The trigger volume that last opened a window, or none.</summary>
    public SceneObject? LastGameObject => _lastGameObject.IsAlive() ? _lastGameObject : null;

    public static new bool IsValid() => _ownInstance.IsAlive();

    /// <summary>The own instance, created from the template when there is none.</summary>
    public static new BW_TutorialManager? Instance
    {
        get
        {
            if (!_ownInstance.IsAlive())
            {
                var template = PackagedResources.Load<Template>(kTemplatePath);
                if (template is null)
                {
                    EngineLog.Error("BW_TutorialManager - " + kTemplatePath + " not found");
                    return null;
                }
                var manager = template.Instantiate().GetComponent<BW_TutorialManager>();
                if (manager is null)
                {
                    EngineLog.Error("BW_TutorialManager - " + kTemplatePath + " has no BW_TutorialManager");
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
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        Reset();
        BW_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(_ownInstance, this))
            _ownInstance = null;
    }

    /// <summary>Shows the start window at once, every other window deactivated without closing, and unlocks the runner's input.</summary>
    public void Reset()
    {
        var start = string.IsNullOrEmpty(StartWindow) ? null : FindWindow(StartWindow);
        if (start is null && !string.IsNullOrEmpty(StartWindow))
            EngineLog.Error("BW_TutorialManager - start window " + StartWindow + " does not exist");
        foreach (var window in WindowList)
        {
            if (!window.IsAlive() || ReferenceEquals(window, start))
                continue;
            window.Reset();
            window.SceneObject.SetActive(false);
        }
        start?.Open();
        BW_TutorialScreen.ProcessGameCommand([BW_GameFlowCommand.UnlockInput]);
    }

    /// <summary>Resets, then runs the on-start commands.</summary>
    public void StartTutorial()
    {
        Reset();
        BW_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    /// <summary>Shows the named window unless the volume is the one that last opened a window.</summary>
    public void TriggerEnter(SceneObject ao_TriggerObject, string asz_WindowName)
    {
        if (ReferenceEquals(ao_TriggerObject, _lastGameObject))
            return;
        _lastGameObject = ao_TriggerObject;
        ShowWindow(asz_WindowName);
    }

    /// <summary>Forgets the volume when it is the last one and hides the named window.</summary>
    public void TriggerExit(SceneObject ao_TriggerObject, string asz_WindowName)
    {
        if (ReferenceEquals(ao_TriggerObject, _lastGameObject))
            _lastGameObject = null;
        HideWindow(asz_WindowName);
    }

    internal static void ResetStatics() => _ownInstance = null;
}
