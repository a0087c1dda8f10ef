/*
 * Holds the run while the player decides: In starts the offer through the game manager, and
 * Execute polls the body's events until SaveMe leads to Run or DeclineSaveMe to Death.
 */
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>Standing still while the second chance is offered; accepted runs again without urchins, declined dies.</summary>
public class BrinewayMCState_Limbo : BrinewayMCState
{
    public override bool In()
    {
        if (GameManager.IsValid())
            GameManager.Instance?.StartSaveMe();
        return false;
    }

    public override bool Execute()
    {
        var body = ControlledObject;
        var control = Control;
        if (body is null || control is null)
            return true;
        if (body.CheckEvent(BrinewayMC.eEvents.SaveMe))
        {
            GoTo<BrinewayMCState_Run>();
            control.StopUrchin(true);
            // HitUrchin fails the run when the count exceeds 2, so it must return to 0 for the
            // second chance to last.
            control.TotalNumUrchins = 0;
        }
        else if (body.CheckEvent(BrinewayMC.eEvents.DeclineSaveMe))
        {
            GoTo<BrinewayMCState_Death>();
        }
        return true;
    }
}
