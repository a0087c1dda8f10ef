namespace Zeph.Engine.Physics;

/// <summary>Surface response of a collider: friction (0 = ice) and bounciness (0 = no bounce, 1 = full bounce).</summary>
public readonly record struct PhysicsMaterial(float Friction, float Bounciness)
{
    /// <summary>The material colliders start with.</summary>
    public static PhysicsMaterial Default => new(0.6f, 0f);
}
