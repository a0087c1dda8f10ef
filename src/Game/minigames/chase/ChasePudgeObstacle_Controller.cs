/*
 * Each frame, unless the game is paused or the input control is gone, stores how many touches are
 * assigned to it.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>The obstacle's input reader: it only counts the touches its input control is given.</summary>
public class ChasePudgeObstacle_Controller : Behaviour
{
    public ChasePudgeObstacle_Control? mo_Control;
    public InputControl? mo_InputControl;

    public ChasePudgeObstacle_Control? Control => mo_Control;

    public InputControl? pInputControl => mo_InputControl;

    public int LastTouchCount { get; private set; }

    protected override void FrameStep()
    {
        if (GameFlowManager.IsPaused() || !mo_InputControl.IsAlive())
            return;
        // An empty or missing list is skipped, so the count keeps its last non-zero value after
        // the touches end.
        if (mo_InputControl.AssignedTouches is { Count: > 0 } touches)
            LastTouchCount = touches.Count;
    }
}
