/*
 * Holds the runner at speed 0 until the game manager reports the game started and not finishing,
 * then hands over to Run.
 */
namespace Zeph.Game.LaneRunner;

/// <summary>The runner waits at speed 0 until the manager's countdown has run out.</summary>
public class BrinewayMCState_Start : BrinewayMCState
{
    public override bool In()
    {
        var body = ControlledObject;
        if (body is not null)
        {
            body.RunSpeed = 0f;
            body.SetAnimatorFloat("Moving Speed", 0f);
        }
        return false;
    }

    public override bool Execute()
    {
        var manager = BrinewayGameManager.Instance;
        if (manager is not null && manager.IsGameStarted() && !manager.IsGameFinishedOrFinishing())
            GoTo<BrinewayMCState_Run>();
        return true;
    }

    /// <summary>
    /// Sets only the target that Run accelerates toward; the speed itself stays 0, so the runner
    /// builds up from standing.
    /// </summary>
    public override void Out()
    {
        var body = ControlledObject;
        if (body is not null)
            body.TargetRunSpeed = body.TopSpeed;
    }
}
