/*
 * Drives the player at upright speed and is the state that Intro, Crawl and Jump lead to. Execute
 * sets the wanted speed each frame, FixedExecute changes the speed and moves the player, and both
 * stance handlers are attached only between In and Out.
 */
namespace Zeph.Game.Stealth;

/// <summary>Upright at the stop, walk or run speed; a stance up jumps, a stance down crawls.</summary>
public class HWMainCharacterState_Walk : HWMainCharacterState
{
    public override bool In()
    {
        if (Control is { } control)
        {
            control.OnStanceUp += OnStanceUp;
            control.OnStanceDown += OnStanceDown;
        }
        return false;
    }

    public override void Out()
    {
        if (Control is { } control)
        {
            control.OnStanceUp -= OnStanceUp;
            control.OnStanceDown -= OnStanceDown;
        }
    }

    private void OnStanceUp()
    {
        // A jump needs a run still in progress; the crawl below has no such condition.
        if (IsCurrent && Manager is { IsGameEnd: false })
            Control?.ChangeState<HWMainCharacterState_Jump>();
    }

    private void OnStanceDown()
    {
        if (IsCurrent)
            Control?.ChangeState<HWMainCharacterState_Crawl>();
    }

    public override bool Execute()
    {
        var control = Control;
        if (control is null)
            return true;
        control.UpdateSpeedState();
        control.WantedSideSpeed = control.WantedSpeedFor(HWMainCharacterControl.Stance.Up);
        // The two exits cannot both apply, since caught needs a lost run and win a successful one.
        if (!TransitionToCaught())
            TransitionToWin();
        return true;
    }

    public override void FixedExecute()
    {
        Control?.ManagerChangeSpeed(FixedStep);
        Control?.MoveSide(FixedStep);
    }
}
