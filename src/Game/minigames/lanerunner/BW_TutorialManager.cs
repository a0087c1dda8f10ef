using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>
/// The lane-runner tutorial's own window manager (not the scene's window manager), made from its template on first
/// use. Trigger volumes along the tutorial track ask it to show their screens; a volume that opened a screen stays
/// spent until another volume opens one.
/// </summary>
public class BW_TutorialManager : RunnerTutorialManager
{
    public const string kTemplatePath = "UIWindow/BW_TutorialManager";

    private static BW_TutorialManager? _ownInstance;

    public List<BW_GameFlowCommand> _tutorialCommandOnStart = [];

    public List<BW_GameFlowCommand> TutorialCommandOnStart => _tutorialCommandOnStart;

    public static new bool IsValid() => _ownInstance.IsAlive();

    /// <summary>The own instance, created from the template when there is none.</summary>
    public static new BW_TutorialManager? Instance
    {
        get
        {
            if (!_ownInstance.IsAlive())
                _ownInstance = CreateFromTemplate<BW_TutorialManager>(kTemplatePath);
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
        ShowOnlyStartWindow();
        BW_TutorialScreen.ProcessGameCommand([BW_GameFlowCommand.UnlockInput]);
    }

    /// <summary>Resets, then runs the on-start commands.</summary>
    public void StartTutorial()
    {
        Reset();
        BW_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    internal static void ResetStatics() => _ownInstance = null;
}
