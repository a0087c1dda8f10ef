using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Destroys its object in the frame after the switch is set (for animation events).</summary>
public class SelfDestructSwitch : Behaviour
{
    public bool mb_SelfDestruct;

    public void SelfDestruct() => mb_SelfDestruct = true;

    protected override void SetUp()
    {
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    protected override void FrameStep()
    {
        if (mb_SelfDestruct)
            Destroy(SceneObject);
    }
}
