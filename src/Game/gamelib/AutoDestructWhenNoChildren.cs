using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Destroys its object once it has no children left.</summary>
public class AutoDestructWhenNoChildren : Behaviour
{
    private Transform? mo_Transform;

    protected override void SetUp() => mo_Transform = Transform;

    protected override void FrameStep()
    {
        if (mo_Transform.IsAlive() && mo_Transform.ChildCount == 0)
            Destroy(SceneObject);
    }
}
