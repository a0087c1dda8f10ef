/*
 * Drives one step of the stealth tutorial through lists of commands run when the screen enters and
 * exits, and from its pause hook. Entering also records the coin count and, if needed, the nearest
 * canister, against which IsCustomConditionDone later decides whether the screen may close.
 * Exiting can hand the name of a next window to HW_TutorialManager, which counts down the delay
 * and shows it. ProcessGameCommand is static because the manager runs its own command lists
 * through it as well. Commands mostly set flags on the shared game manager, HUD data or librarian,
 * and those outlive the screen until something sets them back.
 */
using Zeph.Engine.Core;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Stealth;

/// <summary>
/// A stealth tutorial screen: runs its command lists on the running stealth manager, may close itself once a coin is
/// collected or the nearest lure canister is tapped, and may have its manager show a next screen after it closes.
/// </summary>
public class HW_TutorialScreen : GenericTutorialScreen
{
    public List<HW_GameFlowCommand> _tutorialCommandsEnter = [];
    public List<HW_GameFlowCommand> _tutorialCommandsOnUnpause = [];
    public List<HW_GameFlowCommand> _tutorialCommandsExit = [];
    public bool _closeOnCollectCoin;
    public bool _closeOnClickCanister;
    public string _nextTriggerName = string.Empty;
    /// <summary>
    /// Delay in game seconds. It must be above zero, since the manager's countdown only acts while
    /// time is left.
    /// </summary>
    public float _nextTriggerTimer;

    /// <summary>
    /// Set by HW_TutorialManager.Init on the screens below its own object, inactive ones included.
    /// A screen without a manager skips its next window.
    /// </summary>
    internal HW_TutorialManager? _tutorialManager;

    private int _startCoinCount;
    private HWPunchableCoinBox? _coinBox;

    public HW_TutorialManager? TutorialManager => _tutorialManager.IsAlive() ? _tutorialManager : null;

    /// <summary>The canister this screen waits on, or none.</summary>
    public HWPunchableCoinBox? CoinBox => _coinBox.IsAlive() ? _coinBox : null;

    public int StartCoinCount => _startCoinCount;

    protected override void ProcessOnEnter()
    {
        // The coin count and canister are taken before the enter commands run, so whatever those
        // commands change is measured against the state at entry.
        _startCoinCount = GameData.Instance.CurrentRunData.Coins;
        // Chosen once per entry: the screen keeps waiting on this canister even if the player
        // later comes nearer to another.
        _coinBox = _closeOnClickCanister ? NearestCanister() : null;
        ProcessGameCommand(_tutorialCommandsEnter);
    }

    protected override void ProcessOnPause() => ProcessGameCommand(_tutorialCommandsOnUnpause);

    protected override void ProcessOnExit()
    {
        // The exit commands run at once, while the next window waits for its delay. The manager
        // holds a single pending window, so a later request replaces this one.
        ProcessGameCommand(_tutorialCommandsExit);
        if (!string.IsNullOrEmpty(_nextTriggerName))
            TutorialManager?.DelayStartState(_nextTriggerName, _nextTriggerTimer);
    }

    /// <summary>
    /// Only the pause button is affected; the rest of the HUD stays as it is.
    /// </summary>
    protected override void DisableHUD() => HW_HUDData.Instance!.IsPauseEnabled = false;

    protected override void EnableHUD() => HW_HUDData.Instance!.IsPauseEnabled = true;

    public override bool IsCustomConditionDone()
    {
        // Any difference from the count at entry is enough: entering with 12 coins, the screen may
        // close at 13.
        if (_closeOnCollectCoin && GameData.Instance.CurrentRunData.Coins != _startCoinCount)
            return true;
        // If no canister was found at entry, or it has since been destroyed, CoinBox is null and
        // this condition stays false.
        return _closeOnClickCanister && CoinBox is { State: HWPunchableCoinBox.ShakeState.Activated or HWPunchableCoinBox.ShakeState.Clicked };
    }

    /// <summary>The canister on the laid floor blocks whose x is nearest the player's (the first found on a tie).</summary>
    private static HWPunchableCoinBox? NearestCanister()
    {
        var manager = HWGameManager.Instance;
        var floor = manager?.FloorGenerator;
        var player = manager?.MainCharacter;
        // Before the floor or the player exists there is nothing to measure, and the screen gets
        // no canister.
        if (!floor.IsAlive() || player is null)
            return null;
        float x = player.Transform.Position.X;
        HWPunchableCoinBox? nearest = null;
        // Starting at infinity lets the first canister found be taken at any finite distance.
        float best = float.PositiveInfinity;
        foreach (var block in floor!.PathElementsObjects)
        {
            if (!block.IsAlive())
                continue;
            // Canisters on inactive objects count as well.
            foreach (var canister in block.SceneObject.GetComponentsInChildren<HWPunchableCoinBox>(includeInactive: true))
            {
                // Distance is along x only and ignores direction. With the player at 10 and
                // canisters at 4 and 13, the distances are 6 and 3, so the one at 13 is chosen
                // even though it was found second.
                float distance = MathF.Abs(canister.Transform.Position.X - x);
                // The strict comparison is what keeps the first canister on a tie.
                if (distance < best)
                {
                    best = distance;
                    nearest = canister;
                }
            }
        }
        return nearest;
    }

    /// <summary>Runs the commands in order; nothing without a running stealth manager.</summary>
    public static void ProcessGameCommand(IReadOnlyList<HW_GameFlowCommand> commands)
    {
        var manager = HWGameManager.Instance;
        if (manager is null)
            return;
        var hud = HW_HUDData.Instance!;
        foreach (var command in commands)
        {
            // Each command takes effect before the next is read, so of two opposite commands in
            // one list the later one wins.
            switch (command)
            {
                case HW_GameFlowCommand.StartTutorial:
                    manager.IsTutorialLevel = true;
                    break;
                // Accepted in a list but changes nothing here; ConfirmTutorialExit is the command
                // that calls the manager to end the tutorial.
                case HW_GameFlowCommand.TutorialComplete:
                    break;
                case HW_GameFlowCommand.LockInput:
                    manager.IsLockedInput = true;
                    break;
                case HW_GameFlowCommand.UnlockInput:
                    manager.IsLockedInput = false;
                    break;
                case HW_GameFlowCommand.LockCollect:
                    manager.IsItemCollectionLocked = true;
                    break;
                case HW_GameFlowCommand.UnlockCollect:
                    manager.IsItemCollectionLocked = false;
                    break;
                case HW_GameFlowCommand.SwipeLeft:
                    // Moves the player one speed state down, as if swiped, without checking the
                    // range here. Without a player control the command is skipped.
                    if (manager.MainCharacterControl is { } slower)
                        slower.CurrentSpeedState = slower.CurrentSpeedState - 1;
                    break;
                case HW_GameFlowCommand.SwipeRight:
                    if (manager.MainCharacterControl is { } faster)
                        faster.CurrentSpeedState = faster.CurrentSpeedState + 1;
                    break;
                case HW_GameFlowCommand.SwipeUp:
                    // Stance commands call the player's control directly, so an earlier LockInput
                    // in the same list does not stop them at this point.
                    manager.MainCharacterControl?.StanceUp();
                    break;
                case HW_GameFlowCommand.SwipeDown:
                    manager.MainCharacterControl?.StanceDown();
                    break;
                case HW_GameFlowCommand.ConfirmTutorialExit:
                    manager.ConfirmEndTutorial();
                    break;
                case HW_GameFlowCommand.ShowTimer:
                    hud.IsGameTimerVisible = true;
                    break;
                case HW_GameFlowCommand.HideTimer:
                    hud.IsGameTimerVisible = false;
                    break;
                case HW_GameFlowCommand.StartTimer:
                    // The flag is inverted: starting the timer clears TimerDisabled and stopping
                    // it sets it. Whether the clock is visible is controlled separately by
                    // ShowTimer and HideTimer.
                    manager.TimerDisabled = false;
                    break;
                case HW_GameFlowCommand.StopTimer:
                    manager.TimerDisabled = true;
                    break;
                case HW_GameFlowCommand.ActivateLibrarianStayAway:
                    // Stay-away and follow-closely are separate flags; setting one does not clear
                    // the other, so a list that switches between them needs both commands.
                    SetLibrarian(manager, static c => c.StayAwayFromPlayer = true);
                    break;
                case HW_GameFlowCommand.DeactivateLibrarianStayAway:
                    SetLibrarian(manager, static c => c.StayAwayFromPlayer = false);
                    break;
                case HW_GameFlowCommand.HideDetectometerLights:
                    hud.DetectometerLightsVisible = false;
                    break;
                case HW_GameFlowCommand.ShowDetectometerLights:
                    hud.DetectometerLightsVisible = true;
                    break;
                case HW_GameFlowCommand.HideDetectometerNoiseBar:
                    hud.DetectometerNoiseBarVisible = false;
                    break;
                case HW_GameFlowCommand.ShowDetectometerNoiseBar:
                    hud.DetectometerNoiseBarVisible = true;
                    break;
                case HW_GameFlowCommand.ActivateLibrarianFollowClosely:
                    SetLibrarian(manager, static c => c.FollowCloselyPlayer = true);
                    break;
                case HW_GameFlowCommand.DeactivateLibrarianFollowClosely:
                    SetLibrarian(manager, static c => c.FollowCloselyPlayer = false);
                    break;
                case HW_GameFlowCommand.DeactivateLibrarianDetection:
                    // Stored on the manager and not on the librarian's control, so it is kept even
                    // when there is no librarian yet.
                    manager.DeactivateLibrarianDetection = true;
                    break;
                case HW_GameFlowCommand.ActivateLibrarianDetection:
                    manager.DeactivateLibrarianDetection = false;
                    break;
            }
        }
    }

    private static void SetLibrarian(HWGameManager manager, Action<HWLibrarianControl> set)
    {
        // With no librarian, or a control that is no longer alive, the command is dropped and not
        // repeated later.
        if (manager.Librarian?.Control is { } control && control.IsAlive())
            set(control);
    }
}
