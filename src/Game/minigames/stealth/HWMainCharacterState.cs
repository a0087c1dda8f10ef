using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>Base of the player's states: the control, the player and the end-of-run transitions the states share.</summary>
public abstract class HWMainCharacterState : State
{
    private HWMainCharacterControl? _control;

    protected HWMainCharacterControl? Control => _control.IsAlive() ? _control : (_control = GetComponent<HWMainCharacterControl>());

    protected HWMainCharacter? Player => Control?.ControlledObject;

    protected static HWGameManager? Manager => HWGameManager.Instance;

    protected static float FixedStep => EngineTime.FixedDeltaTime;

    /// <summary>To Caught when the run is lost, the player is not jumping and a librarian has grabbed it.</summary>
    public bool TransitionToCaught()
    {
        var manager = Manager;
        var control = Control;
        if (manager is null || control is null || !manager.IsGameEnd || manager.IsMinigameSuccess)
            return false;
        if (control.GetCurrentState() is HWMainCharacterState_Jump || Player?.CatchedBy is null)
            return false;
        return control.ChangeState<HWMainCharacterState_Caught>();
    }

    /// <summary>To Win when the run has ended with success.</summary>
    public bool TransitionToWin()
    {
        var manager = Manager;
        return manager is not null && manager.IsGameEnd && manager.IsMinigameSuccess && Control is { } control
            && control.ChangeState<HWMainCharacterState_Win>();
    }

    /// <summary>To Walk when the side speed is not 0.</summary>
    public bool TransitionToWalk() => Control is { } control && control.SideSpeed != 0f && control.ChangeState<HWMainCharacterState_Walk>();

    protected bool IsCurrent => ReferenceEquals(Control?.GetCurrentState(), this);
}
