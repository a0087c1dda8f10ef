using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.LaneRunner;

/// <summary>Base of the lane runner's states: the control on the same object and the body it moves.</summary>
public abstract class BrinewayMCState : State
{
    protected BrinewayMCControl? mo_Control;
    protected BrinewayMC? mo_ControlledObject;

    /// <summary>The control on the same object.</summary>
    public BrinewayMCControl? Control => mo_Control.IsAlive() ? mo_Control : (mo_Control = GetComponent<BrinewayMCControl>());

    /// <summary>The body the control moves.</summary>
    public BrinewayMC? ControlledObject =>
        mo_ControlledObject.IsAlive() ? mo_ControlledObject : (mo_ControlledObject = Control?.ControlledObject);

    protected override void BeforeFirstFrame()
    {
        string name = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(Control is not null, string.Format("{0} has no mo_Control for state {1}\n", name, GetStateName()));
        DebugTools.Assert(ControlledObject is not null, string.Format("{0} has no mo_ControlledObject for state {1}\n", name, GetStateName()));
    }

    /// <summary>Tries the transitions of the mask on the control; true once one fired.</summary>
    protected bool TryTransitions(BrinewayMCControl.eTransitions ae_Mask) =>
        Control is BrinewayMCControl control && control.ExecuteTransitions(unchecked((uint)ae_Mask));

    protected bool TryTransitions(uint au32_Mask) => Control is BrinewayMCControl control && control.ExecuteTransitions(au32_Mask);

    protected bool GoTo<T>() where T : State => Control is BrinewayMCControl control && control.ChangeState<T>();

    protected static float FrameTime => EngineTime.DeltaTime;
}
