using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>A spawned obstacle, coin or pickup; the running mini-game may refuse its kind through the hook.</summary>
public class SimpleObjectSpawnable : Spawnable
{
    /// <summary>Answers whether an item of the kind may appear; the last handler added answers.</summary>
    public delegate bool CanSpawnRequestDelegate(ItemType type);

    /// <summary>Installed by the running mini-game manager; none means every item may appear.</summary>
    public static CanSpawnRequestDelegate? CanSpawnRequest;

    public bool IsAlwaysSpawned;

    /// <summary>The item's kind (a scene value).</summary>
    public ItemType OwnItemType;

    /// <summary>Half-extent of a random offset drawn at each reinitialisation (a scene value).</summary>
    public Vector3 _offsetRandomSpawnPosition;

    private Vector3 _positionInit;
    private Quaternion _rotationInit = Quaternion.Identity;
    private Vector3 _scaleInit = Vector3.One;

    protected override void SetUp()
    {
        base.SetUp();
        _rotationInit = CachedTransform.LocalRotation;
        _positionInit = CachedTransform.LocalPosition;
        _scaleInit = CachedTransform.LocalScale;
    }

    public override void Reinit()
    {
        base.Reinit();
        CachedTransform.LocalRotation = _rotationInit;
        CachedTransform.LocalPosition = _positionInit;
        CachedTransform.LocalScale = _scaleInit;
        if (_offsetRandomSpawnPosition != Vector3.Zero)
            CachedTransform.LocalPosition += VectorTools.RandomRange(-_offsetRandomSpawnPosition, _offsetRandomSpawnPosition);
        CachedGameObject.SetActive(MustSpawn());
    }

    public bool MustSpawn()
    {
        if (IsAlwaysSpawned)
            return true;
        return CanSpawnRequest?.Invoke(OwnItemType) ?? true;
    }

    internal static void ResetStatics() => CanSpawnRequest = null;
}
