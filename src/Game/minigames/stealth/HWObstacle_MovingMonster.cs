/*
 * Adds tripping to the moving obstacle, with the inherited CanMove as the trip switch. FrameStep
 * runs the base motion first, then either waits out a trip or looks for a tap, so a new trip holds
 * back MoveSide from the next frame on.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Stealth;

/// <summary>A walking monster: a tap trips it for <see cref="TRIP_ANIMATION_TIME"/>, and it walks on afterwards.</summary>
public class HWObstacle_MovingMonster : HWObstacle_Moving
{
    public const float TRIP_ANIMATION_TIME = 1.15f;

    public Animator? Model;
    public HWTapInput? Input;
    public float DistanceToContinueToWalk = 2f;

    private float _previousTripTime;

    public bool IsTripped => !CanMove;

    /// <summary>Walking again, neither tripped nor hit.</summary>
    public override void Reset()
    {
        base.Reset();
        _previousTripTime = 0f;
        if (Model.IsAlive())
            Model!.Rewind();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        var model = Model.IsAlive() ? Model : null;
        if (!CanMove)
        {
            // A trip at time 10 ends on the first frame after 11.15; taps in between are not
            // looked at, so they cannot prolong it.
            if (EngineTime.Time - _previousTripTime > TRIP_ANIMATION_TIME)
            {
                CanMove = true;
                model?.SetBool("Trip", false);
            }
        }
        else if (Input?.AssignedTouches is { Count: > 0 } touches && touches[0].GetTouchInfo().IsTapped())
        {
            CanMove = false;
            model?.SetBool("Trip", true);
            _previousTripTime = EngineTime.Time;
        }
        var player = HWGameManager.Instance?.MainCharacter;
        // Measures the full distance, height included, unlike the base's activation test along x.
        if (player is not null && (player.Transform.Position - Transform.Position).Magnitude > DistanceToContinueToWalk)
            model?.SetBool("Hit", false);
    }
}
