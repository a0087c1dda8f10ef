using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>Base of the obstacle's states: the control on the same object and the obstacle it drives.</summary>
public abstract class ChasePudgeObstacleState : State
{
    protected ChasePudgeObstacle_Control? mo_Control;
    protected ChasePudgeObstacle? mo_ControlledObject;

    protected override void BeforeFirstFrame()
    {
        mo_Control = GetComponent<ChasePudgeObstacle_Control>();
        mo_ControlledObject = mo_Control.IsAlive() ? mo_Control.ControlledObject : null;
        if (mo_Control is not null && mo_ControlledObject is not null)
            return;
        // The messages are built only for a failed check.
        string name = DebugTools.GetHierarchy(SceneObject);
        DebugTools.Assert(mo_Control is not null, string.Format("{0} has no mo_Control for state {1}\n", name, GetStateName()));
        DebugTools.Assert(mo_ControlledObject is not null, string.Format("{0} has no mo_ControlledObject for state {1}\n", name, GetStateName()));
    }

    public override bool In() => false;
}
