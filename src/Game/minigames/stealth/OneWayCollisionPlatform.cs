using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Stealth;

/// <summary>
/// A shelf the player jumps up through from below and then stands on: collisions with a capsule are ignored after it
/// has spent two physics steps below the top, and allowed again once the capsule is wholly above it.
/// </summary>
public class OneWayCollisionPlatform : Behaviour
{
    /// <summary>A collider the platform watches.</summary>
    public sealed class PlatformCollider
    {
        public Collider Collider = null!;
        public Transform CachedTransform = null!;
        public bool IsIgnoringCollision;
        public int BelowFrameCount;

        // The two log lines, made with the record and made again only when a name they hold changes.
        private string? _allowingText, _ignoringText, _platformName, _colliderName;

        /// <summary>"{platform} is now allowing (or ignoring) collisions with {collider}".</summary>
        public string ToggleText(string platformName, bool ignoring)
        {
            string colliderName = Collider.SceneObject.Name;
            if (_allowingText is null || _ignoringText is null
                || !ReferenceEquals(platformName, _platformName) || !ReferenceEquals(colliderName, _colliderName))
            {
                _platformName = platformName;
                _colliderName = colliderName;
                _allowingText = platformName + " is now allowing collisions with " + colliderName;
                _ignoringText = platformName + " is now ignoring collisions with " + colliderName;
            }
            return ignoring ? _ignoringText : _allowingText;
        }
    }

    /// <summary>Steps below the top before the platform lets the capsule through.</summary>
    public const int kBelowStepsToPass = 2;

    public Collider? DebugColliderToAdd;

    private Collider? _collider;
    private Transform? _cachedTranform;
    private readonly List<PlatformCollider> _colliders = [];
    // The record of the first collider registered (the player's, once its floor is laid), made at set-up.
    private PlatformCollider? _firstRecord;

    public IReadOnlyList<PlatformCollider> Colliders => _colliders;

    protected override void SetUp()
    {
        _collider = GetComponent<Collider>();
        _cachedTranform = Transform;
        if (_collider is null)
            EngineLog.Warning("Collider not found on object " + SceneObject.Name);
        _colliders.EnsureCapacity(1);
        _firstRecord = new PlatformCollider();
        // A block made in the loading or the pool's warm-up makes the player's record, with its log lines, now.
        if (HWGameManager.Instance?.MainCharacter?.Collider is { } player)
            RegisterCollider(player);
    }

    public void RegisterCollider(Collider? collider)
    {
        if (collider is null)
            return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (ReferenceEquals(_colliders[i].Collider, collider))
                return;
        }
        var record = _firstRecord ?? new PlatformCollider();
        _firstRecord = null;
        record.Collider = collider;
        record.CachedTransform = collider.Transform;
        record.ToggleText(SceneObject.Name, false);
        _colliders.Add(record);
    }

    public void UnregisterCollider(Collider? collider)
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_colliders[i].Collider, collider))
                _colliders.RemoveAt(i);
        }
    }

    protected override void PhysicsStep()
    {
        if (!_collider.IsAlive())
            return;
        if (DebugColliderToAdd is not null)
        {
            RegisterCollider(DebugColliderToAdd);
            DebugColliderToAdd = null;
        }
        if (_colliders.Count == 0 && HWGameManager.Instance?.MainCharacter?.Collider is { } playerCollider)
            RegisterCollider(playerCollider);

        var volume = _collider!.Bounds;
        volume.Expand(2f);
        if (_collider is not BoxCollider box)
            return;
        var platform = _cachedTranform!;
        var up = platform.Up.Normalized;
        var top = platform.TransformPoint(box.Center + Vector3.Up * (box.Size.Y * 0.5f));
        var bottom = platform.TransformPoint(box.Center - Vector3.Up * (box.Size.Y * 0.5f));
        for (int i = 0; i < _colliders.Count; i++)
        {
            var record = _colliders[i];
            if (!record.Collider.IsAlive() || record.Collider is not CapsuleCollider capsule || !record.Collider.Bounds.Intersects(volume))
                continue;
            float half = capsule.Height * 0.5f - capsule.Radius;
            var lower = record.CachedTransform.TransformPoint(capsule.Center - Vector3.Up * half);
            var upper = record.CachedTransform.TransformPoint(capsule.Center + Vector3.Up * half);
            float radius = capsule.Radius;
            if (Vector3.Dot(lower - top, up) > radius && Vector3.Dot(upper - top, up) > radius)
            {
                if (record.IsIgnoringCollision)
                {
                    PhysicsWorld.SetIgnore(_collider, record.Collider, false);
                    record.IsIgnoringCollision = false;
                    record.BelowFrameCount = 0;
                    EngineLog.Info(record.ToggleText(SceneObject.Name, false));
                }
                continue;
            }
            if (!record.IsIgnoringCollision && (Vector3.Dot(lower - bottom, up) < radius || Vector3.Dot(upper - bottom, up) < radius))
            {
                record.BelowFrameCount++;
                if (record.BelowFrameCount >= kBelowStepsToPass)
                {
                    PhysicsWorld.SetIgnore(_collider, record.Collider, true);
                    record.IsIgnoringCollision = true;
                    EngineLog.Info(record.ToggleText(SceneObject.Name, true));
                }
            }
        }
    }
}
