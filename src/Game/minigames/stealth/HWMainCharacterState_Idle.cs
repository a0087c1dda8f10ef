/*
 * Waits upright, checking each frame for caught, then win, then walk, and stopping at the first
 * change that succeeds.
 */
namespace Zeph.Game.Stealth;

/// <summary>Standing: walks once the side speed is not 0; a stance up jumps.</summary>
public class HWMainCharacterState_Idle : HWMainCharacterState
{
    /// <summary>
    /// Keeps the handler attached only once although both SetUp and In call Subscribe; twice would
    /// ask for two jumps on one stance up.
    /// </summary>
    private bool _subscribed;

    protected override void SetUp() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed || Control is not { } control)
            return;
        control.OnStanceUp += OnStanceUp;
        _subscribed = true;
    }

    public override bool In()
    {
        Subscribe();
        return false;
    }

    public override void Out()
    {
        if (_subscribed && Control is { } control)
            control.OnStanceUp -= OnStanceUp;
        _subscribed = false;
    }

    private void OnStanceUp()
    {
        // The check for the current state is needed because SetUp attaches the handler before this
        // state is entered.
        if (IsCurrent && Manager is { IsGameEnd: false })
            Control?.ChangeState<HWMainCharacterState_Jump>();
    }

    public override bool Execute()
    {
        if (!TransitionToCaught() && !TransitionToWin())
            TransitionToWalk();
        return true;
    }

    public override void FixedExecute() => Control?.ManagerChangeSpeed(FixedStep);
}
