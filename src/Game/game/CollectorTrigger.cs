using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>A collector fed by its own trigger volume.</summary>
public class CollectorTrigger : Collector
{
    protected override void OnTriggerEnter(Collider other) =>
        Collect(Qelt_Collider.GetComponentFromCollider<Collectable>(other));
}
