using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// The running context's physics: gravity, named layers, the layer collision matrix, pair ignores, and queries
/// against live colliders at their current transforms.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>World gravity, (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsModule.Require().Gravity;
        set => PhysicsModule.Require().Gravity = value;
    }

    // ----- layers -----

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => PhysicsModule.Require().NameToLayer(name);

    /// <summary>The name of a layer ("" when unnamed or out of range).</summary>
    public static string LayerToName(int layer) => PhysicsModule.Require().LayerToName(layer);

    public static void SetLayerName(int layer, string name) => PhysicsModule.Require().SetLayerName(layer, name);

    /// <summary>Whether colliders on the two layers meet (both directions); applies from the next step.</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) =>
        PhysicsModule.Require().SetLayerCollision(layerA, layerB, collide);

    public static bool GetLayerCollision(int layerA, int layerB) => PhysicsModule.Require().GetLayerCollision(layerA, layerB);

    /// <summary>
    /// Ignores (or stops ignoring) one pair of colliders: no response and no hooks for that pair, from the next step.
    /// The ignore survives disabling and deactivation and ends when undone or when either collider is destroyed.
    /// </summary>
    public static void SetIgnore(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!a.IsAlive() || !b.IsAlive())
            return;
        PhysicsModule.Require().SetIgnore(a, b, ignore);
    }

    public static bool IsIgnored(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return PhysicsModule.Require().IsIgnored(a, b);
    }

    // ----- queries -----

    /// <summary>True when the ray hits a live collider within maxDistance; a ray starting inside a collider misses it.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Include) =>
        PhysicsModule.Require().Raycast(ray, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of the ray (ties go to the lower collider id).</summary>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Include) =>
        PhysicsModule.Require().Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit of the ray, nearest first (ties by collider id).</summary>
    public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Include) =>
        PhysicsModule.Require().RaycastAll(ray, maxDistance, layerMask, triggers);

    /// <summary>Appends every hit of the ray to results, nearest first; returns how many were added.</summary>
    public static int RaycastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        int before = results.Count;
        PhysicsModule.Require().RaycastAll(ray, results, maxDistance, layerMask, triggers);
        return results.Count - before;
    }

    /// <summary>Live colliders overlapping the sphere, by collider creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Include)
    {
        var results = new List<Collider>();
        PhysicsModule.Require().OverlapSphere(center, radius, results, layerMask, triggers);
        return [.. results];
    }

    /// <summary>Appends the live colliders overlapping the sphere; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        int before = results.Count;
        PhysicsModule.Require().OverlapSphere(center, radius, results, layerMask, triggers);
        return results.Count - before;
    }
}
