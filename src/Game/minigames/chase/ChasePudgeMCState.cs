/*
 * Gives the chase states cached access to the control on their own object and, through it, to the
 * body. Either can come back null, so callers check before use.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>Base of the chase player's states: the control on the same object and the body it moves.</summary>
public abstract class ChasePudgeMCState : State
{
    protected ChasePudgeMCControl? mo_Control;
    protected ChasePudgeMC? mo_ControlledObject;

    /// <summary>
    /// A cached control that is no longer alive is looked up again on the next read.
    /// </summary>
    public ChasePudgeMCControl? Control => mo_Control.IsAlive() ? mo_Control : (mo_Control = GetComponent<ChasePudgeMCControl>());

    public ChasePudgeMC? ControlledObject =>
        mo_ControlledObject.IsAlive() ? mo_ControlledObject : (mo_ControlledObject = Control?.ControlledObject);

    protected override void BeforeFirstFrame()
    {
        string name = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(Control is not null, string.Format("{0} has no mo_Control for state {1}\n", name, GetStateName()));
        DebugTools.Assert(ControlledObject is not null, string.Format("{0} has no mo_ControlledObject for state {1}\n", name, GetStateName()));
    }

    /// <summary>
    /// False without a control too, so a caller falls through as if no transition had fired.
    /// </summary>
    protected bool TryTransitions(uint au32_Mask) => Control is ChasePudgeMCControl control && control.ExecuteTransitions(au32_Mask);

    protected bool GoTo<T>() where T : State => Control is ChasePudgeMCControl control && control.ChangeState<T>();
}
