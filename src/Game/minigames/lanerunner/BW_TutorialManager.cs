using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The lane-runner tutorial's own window manager, made from its template on first use.</summary>
public class BW_TutorialManager : UIManager
{
    public const string kTemplatePath = "UIWindow/BW_TutorialManager";

    private static BW_TutorialManager? _ownInstance;

    public List<BW_GameFlowCommand> _tutorialCommandOnStart = [];

    public List<BW_GameFlowCommand> TutorialCommandOnStart => _tutorialCommandOnStart;

    public static new bool IsValid() => _ownInstance.IsAlive();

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
                var obj = template.Instantiate();
                _ownInstance = obj.GetComponent<BW_TutorialManager>();
                if (_ownInstance is not null)
                    _ownInstance.IsTheSingleton = false;
            }
            return _ownInstance.IsAlive() ? _ownInstance : null;
        }
    }

    protected override void Init()
    {
        base.Init();
        if (!_ownInstance.IsAlive())
            _ownInstance = this;
    }

    /// <summary>Shows the start window at once and unlocks the runner's input.</summary>
    public void Reset()
    {
        foreach (var window in WindowList)
        {
            if (window.IsAlive())
                window.SceneObject.SetActive(false);
        }
        if (!string.IsNullOrEmpty(StartWindow))
            ShowWindow(StartWindow);
        BW_TutorialScreen.ProcessGameCommand([BW_GameFlowCommand.UnlockInput]);
    }
}
