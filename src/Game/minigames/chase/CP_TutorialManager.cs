using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>
/// The chase tutorial's own window manager, made from its template on first use: trigger volumes, the run manager
/// and the ride's lesson open its windows; it keeps the tap-to-ride and riding-time switches the commands steer.
/// </summary>
public class CP_TutorialManager : RunnerTutorialManager
{
    public const string kTemplatePath = "UIWindow/CP_TutorialManager";

    private static CP_TutorialManager? _ownInstance;

    public string _tapToRideWindow = string.Empty;
    public string _startRideWindow = string.Empty;
    public string _startTapingRightWindow = string.Empty;
    public string _startTapingLeftWindow = string.Empty;
    public string _gotHimWindow = string.Empty;
    public string _tutorialCompleteWindow = string.Empty;
    public List<GameFlowCommand> _tutorialCommandOnStart = [];

    private string _currentTutorialName = string.Empty;
    private bool _isTapToRideActivated;
    private bool _isRidingTimeActivated = true;

    public static new bool IsValid() => _ownInstance.IsAlive();

    /// <summary>The own instance, created from the template when there is none.</summary>
    public static new CP_TutorialManager? Instance
    {
        get
        {
            if (!_ownInstance.IsAlive())
                _ownInstance = CreateFromTemplate<CP_TutorialManager>(kTemplatePath);
            return _ownInstance;
        }
    }

    public string CurrentTutorialName
    {
        get => _currentTutorialName;
        set => _currentTutorialName = value ?? string.Empty;
    }

    public bool IsTapToRideActivated
    {
        get => _isTapToRideActivated;
        set => _isTapToRideActivated = value;
    }

    public bool IsRidingTimeActivated
    {
        get => _isRidingTimeActivated;
        set => _isRidingTimeActivated = value;
    }

    protected override void Init()
    {
        base.Init();
        _ownInstance = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(_ownInstance, this))
            _ownInstance = null;
    }

    /// <summary>Resets, then runs the on-start commands.</summary>
    public void StartTutorial()
    {
        Reset();
        CP_TutorialScreen.ProcessGameCommand(_tutorialCommandOnStart);
    }

    /// <summary>Back to the start window with the mascot, the clock and the input as at the start of a run.</summary>
    public void Reset()
    {
        ShowOnlyStartWindow();
        IsTapToRideActivated = false;
        CP_TutorialScreen.ProcessGameCommand(
            [GameFlowCommand.CancelMovePudgeOutScreen, GameFlowCommand.ShowGameTimeSlider, GameFlowCommand.CancelMovePudgeNearMC, GameFlowCommand.UnlockInput]);
    }

    /// <summary>Releases the mascot, the clock and the input, then ends the tutorial run.</summary>
    public void EndTutorial() => CP_TutorialScreen.ProcessGameCommand(
        [GameFlowCommand.CancelMovePudgeOutScreen, GameFlowCommand.ShowGameTimeSlider, GameFlowCommand.CancelMovePudgeNearMC,
            GameFlowCommand.UnlockInput, GameFlowCommand.EndTutorial]);

    /// <summary>Opens the tap-to-ride window once per activation.</summary>
    public void StartTapToRide()
    {
        IsTapToRideActivated = false;
        ShowWindow(_tapToRideWindow);
    }

    public void StartRiding() => ShowWindow(_startRideWindow);

    public void StartTapingRight() => ShowWindow(_startTapingRightWindow);

    public void StartTapingLeft() => ShowWindow(_startTapingLeftWindow);

    public void StartGotHim() => ShowWindow(_gotHimWindow);

    public void StartTutorialComplete() => ShowWindow(_tutorialCompleteWindow);

    internal static void ResetStatics() => _ownInstance = null;
}
