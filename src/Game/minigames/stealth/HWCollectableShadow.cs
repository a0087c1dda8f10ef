using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>A pickup's blob shadow, placed on the floor below it when the pickup is laid.</summary>
public class HWCollectableShadow : Qelt_GameObject
{
    public MeshRenderer? shadow;

    /// <summary>Puts the shadow at that height below the pickup (a negative offset reaches the floor).</summary>
    public void CreateShadow(float y)
    {
        if (!shadow.IsAlive())
        {
            DebugTools.Warning("No shadow found in the collectable !");
            return;
        }
        shadow!.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }
}
