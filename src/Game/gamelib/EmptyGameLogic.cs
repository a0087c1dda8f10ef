/*
 * Overrides the first-frame and per-frame hooks with empty bodies, so attaching it runs no logic.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A placeholder component.</summary>
public class EmptyGameLogic : Behaviour
{
    public int numLoops = 10;

    protected override void BeforeFirstFrame()
    {
    }

    protected override void FrameStep()
    {
    }
}
