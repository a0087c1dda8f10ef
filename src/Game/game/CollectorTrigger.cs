using Zeph.Engine;

namespace Zeph.Game;

/// <summary>A collector fed by its own trigger volume.</summary>
public class CollectorTrigger : Collector
{
    protected override void OnTriggerEnter(Collider other) =>
        Collect(Qelt_Collider.GetComponentFromCollider<Collectable>(other));
}
