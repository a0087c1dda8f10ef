using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>Trigger zones and visitors for the zone tests; one physics step per frame at the default frame time.</summary>
internal static class ZoneFixture
{
    public const double FrameTime = 0.02;

    public static readonly Vector3 Inside = new(0f, 0f, 0f);
    public static readonly Vector3 Outside = new(50f, 0f, 0f);

    public static SceneHarness Start(double frameTime = FrameTime) => CoreHost.Start(static () => { }, frameTime: frameTime);

    /// <summary>An inactive zone object with a 4 m trigger box; add components, then activate it.</summary>
    public static SceneObject Zone(string name = "Zone")
    {
        var zone = new SceneObject(name);
        zone.SetActive(false);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>An inactive kinematic ball; add components, then activate it.</summary>
    public static SceneObject Visitor(string name, Vector3 position)
    {
        var visitor = new SceneObject(name);
        visitor.SetActive(false);
        visitor.Transform.Position = position;
        var body = visitor.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        visitor.AddComponent<SphereCollider>().Radius = 0.25f;
        return visitor;
    }

    /// <summary>A visitor whose collider wrapper forwards to an owner object elsewhere.</summary>
    public static SceneObject WrappedVisitor(string name, Vector3 position, Qelt_GameObject owner)
    {
        var limb = Visitor(name, position);
        limb.AddComponent<Qelt_Collider>().mo_owner = owner;
        return limb;
    }

    public static void MoveTo(SceneObject visitor, Vector3 position)
    {
        visitor.Transform.Position = position;
        visitor.GetComponent<RigidBody>()!.Position = position;
    }
}
