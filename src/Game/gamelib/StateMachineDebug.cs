using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Editor read-out of the current state of the machine on the same object; removes itself outside the editor.</summary>
public class StateMachineDebug : Behaviour
{
    private StateMachine? mo_StateMachine;

    protected override void BeforeFirstFrame()
    {
        mo_StateMachine = GetComponent<StateMachine>();
        DebugTools.Assert(mo_StateMachine is not null,
            string.Format("{0} StateMachineDebug has no state machine\n", SceneObject.Name));
        if (!Application.IsEditor)
            Destroy(this);
    }

    protected override void FrameStep()
    {
        if (!Application.IsEditor)
            return;
        var state = mo_StateMachine.IsAlive() ? mo_StateMachine.GetCurrentState() : null;
        if (state is not null)
            EngineLog.Info(string.Format("{0} - {1}\n", SceneObject.Name, state.GetStateName()));
    }
}
