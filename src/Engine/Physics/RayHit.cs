using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.IsAlive() ? Collider.AttachedBody : null;
}
