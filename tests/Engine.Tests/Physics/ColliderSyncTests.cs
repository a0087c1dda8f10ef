using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

/// <summary>
/// Colliders are synced with the world only when something about them changed: whatever moves a static collider or
/// changes which body a collider belongs to, the next step collides with it where it is now and as part of that body.
/// </summary>
public sealed class ColliderSyncTests
{
    public static TheoryData<string> StaticMoves => ["its own position", "its parent's position", "reparented", "its parent's scale"];

    /// <summary>A slab that has sat still for a while is moved under a falling ball, which then lands on it.</summary>
    [Theory]
    [MemberData(nameof(StaticMoves))]
    public void AStillStaticColliderMovedUnderABallCatchesIt(string how)
    {
        SphereCollider? ball = null;
        BoxCollider? slab = null;
        SceneObject? deck = null, elsewhere = null;
        using var host = Stage.Start(() =>
        {
            deck = Stage.Object("Deck", new Vector3(-10f, 0f, 0f));
            elsewhere = Stage.Object("Elsewhere", new Vector3(10f, 0f, 0f));
            slab = Stage.Box("Slab", new Vector3(-10f, -0.5f, 0f), new Vector3(4f, 1f, 4f), parent: deck.Transform);
            ball = Stage.Sphere("Ball", new Vector3(10f, 6f, 0f), 0.5f);
            Stage.Body(ball.SceneObject);
        });
        host.Step(20);
        Assert.True(ball!.Transform.Position.Y > 2f);

        switch (how)
        {
            case "its own position":
                slab!.Transform.Position = new Vector3(10f, -0.5f, 0f);
                break;
            case "its parent's position":
                deck!.Transform.Position = new Vector3(10f, 0f, 0f);
                break;
            case "reparented":
                slab!.Transform.SetParent(elsewhere!.Transform, false);
                slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
                break;
            default:
                // Without the parent's scale the slab would span x 3 to 7, beside the ball.
                deck!.Transform.Position = Vector3.Zero;
                slab!.Transform.LocalPosition = new Vector3(5f, -0.5f, 0f);
                deck.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                break;
        }
        host.Step(120);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(10f, ball.Transform.Position.X, 2);
    }

    public static TheoryData<string> BodyChanges => ["a body added to the parent", "reparented under a body"];

    /// <summary>A lid that was static becomes the collider of a falling crate, which then lands on the floor with it.</summary>
    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void AStaticColliderThatJoinsABodyFallsAndLandsWithIt(string how)
    {
        SceneObject? crate = null;
        BoxCollider? lid = null;
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            crate = Stage.Object("Crate", new Vector3(0f, 5f, 0f));
            var lidParent = how == "a body added to the parent" ? crate.Transform : null;
            lid = Stage.Box("Lid", how == "a body added to the parent" ? new Vector3(0f, 5f, 0f) : new Vector3(6f, 5f, 0f),
                Vector3.One, parent: lidParent);
            if (how != "a body added to the parent")
                Stage.Body(crate);
        });
        host.Step(10);
        if (how == "a body added to the parent")
        {
            Assert.Equal(5f, crate!.Transform.Position.Y, 3);
            Stage.Body(crate);
        }
        else
        {
            // A body without colliders falls through everything until the lid joins it.
            Assert.True(crate!.Transform.Position.Y < 5f);
            crate.Transform.Position = new Vector3(0f, 5f, 0f);
            lid!.Transform.SetParent(crate.Transform, false);
            lid.Transform.LocalPosition = Vector3.Zero;
        }
        host.Step(150);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Same(crate.GetComponent<RigidBody>(), lid!.AttachedBody);
    }

    [Fact]
    public void AColliderWhoseBodyIsDestroyedStaysWhereItIsAsAStaticCollider()
    {
        SceneObject? crate = null;
        RigidBody? ball = null;
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            crate = Stage.Object("Crate", new Vector3(0f, 0.5f, 0f));
            Stage.Box("Lid", new Vector3(0f, 0.5f, 0f), Vector3.One, parent: crate.Transform);
            Stage.Body(crate);
            // Held in the air until the lid is static, so no body joins or leaves meanwhile.
            ball = Stage.Body(Stage.Sphere("Ball", new Vector3(0f, 6f, 0f), 0.5f).SceneObject, gravity: false);
        });
        host.Step(30);
        EngineObject.DestroyNow(crate!.GetComponent<RigidBody>()!);
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        ball!.UseGravity = true;
        host.Step(150);
        Assert.Equal(3f, crate.Transform.Position.Y, 3);
        Assert.Equal(4f, ball.Transform.Position.Y, 1);
    }
    /// <summary>
    /// A static collider's material reaches its package body when it is changed, after the collider was taken away
    /// and brought back, and on a body made anew for a new size; a ball dropped on it bounces as the material says.
    /// </summary>
    [Fact]
    public void AStaticCollidersMaterialReachesItsBodyWheneverItChanges()
    {
        BoxCollider? slab = null;
        RigidBody? ball = null;
        using var host = Stage.Start(() =>
        {
            slab = Stage.Floor("Slab");
            ball = Stage.Body(Stage.Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f).SceneObject);
        });
        host.Step(30);
        var body = slab!.StaticBody!;
        Assert.Equal(PhysicsMaterial.Default.Friction, body.Friction);

        slab.Material = new PhysicsMaterial(0.1f, 0.9f);
        host.Step();
        Assert.Equal(0.1f, body.Friction);
        Assert.Equal(0.9f, body.Restitution);

        slab.SceneObject.SetActive(false);
        host.Step();
        slab.Material = new PhysicsMaterial(0.3f, 0.7f);
        slab.SceneObject.SetActive(true);
        host.Step();
        Assert.Same(body, slab.StaticBody);
        Assert.Equal(0.3f, body.Friction);
        Assert.Equal(0.7f, body.Restitution);

        slab.Size = new Vector3(10f, 1f, 10f);
        host.Step();
        Assert.NotSame(body, slab.StaticBody);
        Assert.Equal(0.3f, slab.StaticBody!.Friction);
        Assert.Equal(0.7f, slab.StaticBody.Restitution);

        ball!.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.Velocity = Vector3.Zero;
        float highest = 0f;
        bool landed = false;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            landed |= ball.Velocity.Y > 0.5f;
            if (landed)
                highest = MathF.Max(highest, ball.Position.Y);
        }
        Assert.True(highest > 1.5f, $"the ball bounced to {highest}");
        host.AssertNoErrors();
    }
}
