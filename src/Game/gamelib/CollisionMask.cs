using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>The layers a collider collides with, computed from its object's layer.</summary>
public class CollisionMask
{
    private Collider? _collider;
    private int mi_CollisionMask;

    public CollisionMask(Collider? ao_Collider)
    {
        _collider = ao_Collider;
        Refresh();
    }

    public int Mask => mi_CollisionMask;

    /// <summary>Setting the collider recomputes the mask.</summary>
    public Collider? Collider
    {
        get => _collider;
        set
        {
            _collider = value;
            Refresh();
        }
    }

    /// <summary>Recomputes the mask from the collider's current layer (0 without a collider).</summary>
    public void Refresh() =>
        mi_CollisionMask = _collider.IsAlive() ? PhysicsTools.GetCollisionLayerMask(_collider.SceneObject.Layer) : 0;
}
