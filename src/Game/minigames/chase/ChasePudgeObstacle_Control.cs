/*
 * Maps a transition number to its check and state change. Only ke_Triggered is handled, and any
 * other number returns false; the state changes only if the check passes first.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>The obstacle's state machine: idle, and a triggered state that nothing starts yet.</summary>
public class ChasePudgeObstacle_Control : StateMachine
{
    public enum eTransitions
    {
        ke_Triggered = 1,
        ke_All = 65535,
    }

    public ChasePudgeObstacle? mo_ControlledObject;

    /// <summary>
    /// An object that is no longer alive reads as null, so callers need only a null test.
    /// </summary>
    public ChasePudgeObstacle? ControlledObject => mo_ControlledObject.IsAlive() ? mo_ControlledObject : null;

    public override bool CheckAndExecuteTransition(int ai_Transition) =>
        ai_Transition == (int)eTransitions.ke_Triggered && CheckAndExecuteTransition_Triggered();

    protected virtual bool CheckAndExecuteTransition_Triggered() => CheckTriggered() && ChangeState<ChasePudgeObstacleState_Triggered>();

    public bool CheckTriggered() => false;
}
