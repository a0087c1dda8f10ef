using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>Base of the mascot's states: the control on the same object and the body it moves.</summary>
public abstract class PudgeState : State
{
    protected PudgeControl? mo_Control;
    protected Pudge? mo_ControlledObject;

    public PudgeControl? Control => mo_Control.IsAlive() ? mo_Control : (mo_Control = GetComponent<PudgeControl>());

    public Pudge? ControlledObject => mo_ControlledObject.IsAlive() ? mo_ControlledObject : (mo_ControlledObject = Control?.ControlledObject);

    protected override void BeforeFirstFrame()
    {
        string name = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(Control is not null, string.Format("{0} has no mo_Control for state {1}\n", name, GetStateName()));
        DebugTools.Assert(ControlledObject is not null, string.Format("{0} has no mo_ControlledObject for state {1}\n", name, GetStateName()));
    }

    protected bool TryTransitions(uint au32_Mask) => Control is PudgeControl control && control.ExecuteTransitions(au32_Mask);

    protected bool GoTo<T>() where T : State => Control is PudgeControl control && control.ChangeState<T>();

    /// <summary>Moves the run speed toward the target by at most rate × top speed × step, without overshooting.</summary>
    protected static void Approach(Pudge ao_Body, float af_Target, float af_Rate, float af_Step) =>
        ao_Body.RunSpeed = Tools.MoveToTargetValue(ao_Body.RunSpeed, af_Target, af_Rate * ao_Body.TopSpeed * af_Step);
}
