using Zeph.Engine;

namespace Zeph.Game;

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
