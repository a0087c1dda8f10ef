using Zeph.Engine.Core;

namespace Zeph.Game.Chase;

/// <summary>The obstacle plays its triggered animation.</summary>
public class ChasePudgeObstacleState_Triggered : ChasePudgeObstacleState
{
    public override bool Execute()
    {
        mo_ControlledObject?.UpdateTriggered(EngineTime.DeltaTime);
        return true;
    }
}
