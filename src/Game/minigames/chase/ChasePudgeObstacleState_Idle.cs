namespace Zeph.Game.Chase;

/// <summary>The obstacle waits; it tries every transition each frame.</summary>
public class ChasePudgeObstacleState_Idle : ChasePudgeObstacleState
{
    public override bool Execute() =>
        !(mo_Control is ChasePudgeObstacle_Control control && control.ExecuteTransitions((uint)ChasePudgeObstacle_Control.eTransitions.ke_All));
}
