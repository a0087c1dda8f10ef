/*
 * Refuses every transition by returning false whatever number it is given.
 */
namespace Zeph.Game.Gamelib;

/// <summary>A machine without transitions.</summary>
public class EmptyStateMachine : StateMachine
{
    public enum eTransitions
    {
        ke_All = 65535,
    }

    public override bool CheckAndExecuteTransition(int ai_Transition) => false;
}
