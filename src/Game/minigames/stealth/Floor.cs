/*
 * Looks up the block's collider and one-way platforms once at set-up, so that readers get them
 * without searching the hierarchy again.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>Marks a floor block: its first collider and the one-way platforms it carries.</summary>
public class Floor : Qelt_GameObject
{
    public HWGameManager? GameManager;
    public SceneObject? CollisionOwnerObject;

    private Collider? _collider;
    private readonly List<OneWayCollisionPlatform> _oneWayCollisionPlatforms = [];

    /// <summary>
    /// Checked at each read, so a collider destroyed after set-up comes back as null.
    /// </summary>
    public Collider? Collider => _collider.IsAlive() ? _collider : null;

    public IReadOnlyList<OneWayCollisionPlatform> OneWayCollisionPlatforms => _oneWayCollisionPlatforms;

    protected override void SetUp()
    {
        base.SetUp();
        _collider = GetComponentInChildren<Collider>(true);
        _oneWayCollisionPlatforms.Clear();
        _oneWayCollisionPlatforms.AddRange(SceneObject.GetComponentsInChildren<OneWayCollisionPlatform>());
    }
}
