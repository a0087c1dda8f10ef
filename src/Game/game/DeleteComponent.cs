using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Removes the object it sits on at set-up (at the end of the frame).</summary>
public class DeleteComponent : Behaviour
{
    protected override void SetUp() => Destroy(SceneObject);
}
