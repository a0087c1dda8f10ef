using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth tutorial's own window manager (not the scene's window manager), made from its template on first use.
/// Trigger zones on the tutorial's floors ask it to show their screens; a zone that opened a screen stays spent until
/// another zone opens one. A closing screen may ask it to show a next screen after a delay of game time.
/// </summary>
public class HW_TutorialManager : RunnerTutorialManager
{
    public const string kTemplatePath = "UIWindow/HW_TutorialManager";

    private static HW_TutorialManager? _ownInstance;

    public List<HW_GameFlowCommand> _tutorialCommandOnStart = [];

    private string _nextState = string.Empty;
    private float _nextStateTimeLeft;

    public List<HW_GameFlowCommand> TutorialCommandOnStart => _tutorialCommandOnStart;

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
                _ownInstance = CreateFromTemplate<HW_TutorialManager>(kTemplatePath);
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
        ShowOnlyStartWindow();
        HW_TutorialScreen.ProcessGameCommand([HW_GameFlowCommand.UnlockInput]);
    }

    /// <summary>Resets, then runs the on-start commands.</summary>
    public void StartTutorial()
    {
        Reset();
        HW_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    /// <summary>Shows the named window once the time (game seconds) has run down.</summary>
    public void DelayStartState(string asz_StateName, float af_Time)
    {
        _nextState = asz_StateName;
        _nextStateTimeLeft = af_Time;
    }

    internal static void ResetStatics() => _ownInstance = null;
}
