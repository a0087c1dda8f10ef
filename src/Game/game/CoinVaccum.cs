using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>The magnet's trigger volume: coins touching it fly to it; stealth coins collect themselves.</summary>
public class CoinVaccum : Behaviour
{
    private Transform? _cachedTransform;

    public Transform CachedTransform => _cachedTransform ??= Transform;

    protected override void SetUp() => _cachedTransform = Transform;

    protected override void OnTriggerEnter(Collider other) => Attract(other);

    /// <summary>Pulls the coin behind the collider, or switches a stealth coin to automatic collection.</summary>
    public void Attract(Collider? other)
    {
        var collectable = Qelt_Collider.GetComponentFromCollider<Collectable>(other);
        if (collectable.IsAlive() && collectable.GetType() == typeof(Coin))
        {
            ((Coin)collectable).GoToTransform(CachedTransform);
            return;
        }
        var parent = other.IsAlive() ? other.Transform.Parent : null;
        var pickup = parent.IsAlive() ? parent.GetComponent<HWCollectable>() : null;
        if (pickup.IsAlive() && pickup.GetType().Name.ToLowerInvariant().Contains("coin", StringComparison.Ordinal))
            pickup.AutoCollect();
    }
}
