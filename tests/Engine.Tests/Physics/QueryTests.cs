/*
 * Tests the queries of PhysicsWorld and the data they rest on: raycasts, sphere overlaps, layer
 * names and masks, the layer collision matrix and collider bounds. Each test opens a small scene
 * through Stage and queries it directly, mostly without stepping. Expected distances follow from
 * the geometry, and hits are compared by object name in the order returned. Row supplies the line
 * of boxes that the basic ray tests share.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Unit boxes at x = 2, 4, 6 ("B4" on layer 8, "B6" on a body), a trigger at x = 8; ray along +X from the origin.</summary>
    private static SceneHarness Row()
    {
        return Stage.Start(() =>
        {
            Stage.Box("B2", new Vector3(2f, 0f, 0f), Vector3.One);
            Stage.Box("B4", new Vector3(4f, 0f, 0f), Vector3.One).SceneObject.Layer = 8;
            Stage.Body(Stage.Box("B6", new Vector3(6f, 0f, 0f), Vector3.One).SceneObject, gravity: false);
            Stage.Box("T8", new Vector3(8f, 0f, 0f), Vector3.One, trigger: true);
        });
    }

    /// <summary>
    /// The near faces lie at x = 1.5, 3.5, 5.5 and 7.5, so a limit of 3.6 just includes B4. A ray
    /// that starts inside a box does not report that box, which is why a start at x = 8 finds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("all", 0f, "B2 B4 B6 T8")]
    [InlineData("mask", 0f, "B2 B6 T8")]
    [InlineData("no triggers", 0f, "B2 B4 B6")]
    [InlineData("max distance", 0f, "B2 B4")]
    [InlineData("from inside", 2f, "B4 B6 T8")]
    [InlineData("from inside the last", 8f, "")]
    [InlineData("disabled", 0f, "B4 B6 T8")]
    [InlineData("inactive", 0f, "B2 B4 T8")]
    [InlineData("moved", 0f, "B4 B6 T8")]
    public void RaycastAllSeesLiveCollidersAtCurrentTransforms(string setup, float startX, string expected)
    {
        using var host = Row();
        // The scene is stepped once and changed afterwards, with no further step before the ray.
        // The query must therefore see the disabled, inactive or moved object by itself.
        host.Step(1);
        int mask = LayerMask.All;
        var triggers = QueryTriggers.Include;
        float max = float.PositiveInfinity;
        switch (setup)
        {
            case "mask":
                mask &= ~LayerMask.Of(8);
                break;
            case "no triggers":
                triggers = QueryTriggers.Ignore;
                break;
            case "max distance":
                max = 3.6f;
                break;
            case "disabled":
                SceneObject.Find("B2")!.GetComponent<Collider>()!.Enabled = false;
                break;
            case "inactive":
                SceneObject.Find("B6")!.SetActive(false);
                break;
            case "moved":
                SceneObject.Find("B2")!.Transform.Position = new Vector3(2f, 5f, 0f);
                break;
        }
        var ray = new Ray(new Vector3(startX, 0f, 0f), Vector3.Right);

        var hits = PhysicsWorld.RaycastAll(ray, max, mask, triggers);

        Assert.Equal(expected, string.Join(" ", hits.Select(h => h.Collider.SceneObject.Name)));
        // The single-hit query must agree with the first entry of the full list, both on whether
        // there is a hit and on which collider it is.
        bool any = PhysicsWorld.Raycast(ray, out var nearest, max, mask, triggers);
        Assert.Equal(hits.Length > 0, any);
        if (any)
        {
            Assert.Same(hits[0].Collider, nearest.Collider);
            // The digit in a name is the box's x position, so the expected values come from the
            // name: for "B4" with the ray starting at 2, the distance is 4 - 0.5 - 2 = 1.5. The
            // guard above matters because an empty expectation has no digit to parse.
            float x = float.Parse(expected.Split(' ')[0][1..]);
            Assert.Equal(x - 0.5f - startX, nearest.Distance, 4);
            Assert.Equal(new Vector3(x - 0.5f, 0f, 0f), nearest.Point);
            Assert.Equal(new Vector3(-1f, 0f, 0f), nearest.Normal);
        }
    }

    [Fact]
    public void HitReportsTheBodyOfTheCollider()
    {
        using var host = Row();
        var hits = PhysicsWorld.RaycastAll(new Ray(Vector3.Zero, Vector3.Right));
        // Hits come nearest first, so index 0 is B2, which has no body, and index 2 is B6, which
        // has one.
        Assert.Null(hits[0].RigidBody);
        Assert.Same(SceneObject.Find("B6")!.GetComponent<RigidBody>(), hits[2].RigidBody);
    }

    [Fact]
    public void EqualDistancesAreOrderedByColliderId()
    {
        using var host = Stage.Start(() =>
        {
            Stage.Box("First", new Vector3(3f, 0f, 0f), Vector3.One);
            Stage.Box("Second", new Vector3(3f, 0f, 0f), Vector3.One);
            // Raised by 0.2, this box still spans y = -0.3 to 0.7, so the ray meets all three at
            // the same distance, 2.5, and only the tie-break can order them.
            Stage.Box("Third", new Vector3(3f, 0.2f, 0f), Vector3.One);
        });
        var hits = PhysicsWorld.RaycastAll(new Ray(Vector3.Zero, Vector3.Right));
        Assert.Equal(["First", "Second", "Third"], hits.Select(h => h.Collider.SceneObject.Name));
        Assert.True(PhysicsWorld.Raycast(new Ray(Vector3.Zero, Vector3.Right), out var hit));
        Assert.Equal("First", hit.Collider.SceneObject.Name);
    }

    /// <summary>
    /// Every shape is centred at x = 5, so the distance is 5 minus its half-length along x: 1 for
    /// the sphere, 2 for the capsule lying along x, 0.5 for the upright one and 1.5 for the box
    /// whose long side is turned onto x. A negative distance means that no hit is expected.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> ShapeHits => new()
    {
        // shape, ray direction from (0, 0, 0), expected distance, expected normal
        { "sphere", Vector3.Right, 4f, new Vector3(-1f, 0f, 0f) },
        { "capsule along x", Vector3.Right, 3f, new Vector3(-1f, 0f, 0f) },
        { "capsule along y", Vector3.Right, 4.5f, new Vector3(-1f, 0f, 0f) },
        { "rotated box", Vector3.Right, 3.5f, new Vector3(-1f, 0f, 0f) },
        { "sphere miss", Vector3.Up, -1f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void RaysMeetEachShapeOnItsSurface(string shape, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = Stage.Start(() =>
        {
            var obj = Stage.Object("Shape", new Vector3(5f, 0f, 0f));
            switch (shape)
            {
                case "capsule along x":
                    var cx = obj.AddComponent<CapsuleCollider>();
                    cx.Direction = 0;
                    cx.Height = 4f;
                    break;
                case "capsule along y":
                    obj.AddComponent<CapsuleCollider>().Height = 4f;
                    break;
                case "rotated box":
                    obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 3f);
                    obj.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
                    break;
                // Serves both "sphere" and "sphere miss", which differ only in the direction of
                // the ray.
                default:
                    obj.AddComponent<SphereCollider>().Radius = 1f;
                    break;
            }
        });
        bool hit = PhysicsWorld.Raycast(new Ray(Vector3.Zero, direction), out var result);

        Assert.Equal(distance >= 0f, hit);
        if (!hit)
            return;
        Assert.Equal(distance, result.Distance, 4);
        // Compared with a tolerance because turning the box by 90 degrees leaves small rounding
        // errors in its normal.
        Assert.True(Vector3.Distance(normal, result.Normal) < 1e-3f, $"normal {result.Normal}");
    }

    [Theory]
    [InlineData(QueryTriggers.Include, LayerMask.All, "Solid Zone Ball")]
    [InlineData(QueryTriggers.Ignore, LayerMask.All, "Solid Ball")]
    [InlineData(QueryTriggers.Include, 1, "Solid Zone")]
    public void OverlapSphereFindsLiveCollidersTouchingTheSphere(QueryTriggers triggers, int mask, string expected)
    {
        // With a query radius of 1, Solid and Zone begin 0.7 from the centre, and Ball is 1.3 away
        // against a reach of 1.5. Far, at 3, is out of reach, and Off lies at the centre but is
        // disabled. Mask 1 holds only layer 0, which drops Ball on layer 3.
        using var host = Stage.Start(() =>
        {
            Stage.Box("Solid", new Vector3(1.2f, 0f, 0f), Vector3.One);
            Stage.Box("Zone", new Vector3(0f, 1.2f, 0f), Vector3.One, trigger: true);
            Stage.Sphere("Ball", new Vector3(0f, 0f, -1.3f), 0.5f).SceneObject.Layer = 3;
            Stage.Sphere("Far", new Vector3(0f, 0f, 3f), 0.5f);
            Stage.Sphere("Off", Vector3.Zero, 0.5f).Enabled = false;
        });
        var found = PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, mask, triggers);
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.SceneObject.Name)));
    }

    [Fact]
    public void LayersHaveNamesMasksAndASymmetricMatrix()
    {
        using var host = Stage.Start(static () => { });
        Assert.Equal(-1, PhysicsWorld.NameToLayer("c_Object"));
        PhysicsWorld.SetLayerName(8, "c_Object");
        PhysicsWorld.SetLayerName(9, "c_Environment");

        Assert.Equal(8, PhysicsWorld.NameToLayer("c_Object"));
        Assert.Equal("c_Environment", PhysicsWorld.LayerToName(9));
        Assert.Equal(0, PhysicsWorld.NameToLayer("Default"));
        // Bits 8 and 9 give 256 + 512 = 768; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("c_Object", "c_Environment", "missing"));

        Assert.True(PhysicsWorld.GetLayerCollision(8, 9));
        // Written as (9, 8) and read back as (8, 9) to show that the order of the layers does not
        // matter, while the pair (8, 8) stays enabled.
        PhysicsWorld.SetLayerCollision(9, 8, false);
        Assert.False(PhysicsWorld.GetLayerCollision(8, 9));
        Assert.True(PhysicsWorld.GetLayerCollision(8, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.SetLayerCollision(32, 0, true));
    }

    [Fact]
    public void BoundsCoverTheRotatedShapeInWorldSpace()
    {
        using var host = Stage.Start(static () => { });
        var box = Stage.Box("Box", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f));
        box.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        var bounds = box.Bounds;

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), bounds.Center) < 1e-5f);
        // Scaling makes the size (2, 2, 1) along the box's own axes, and the quarter turn about y
        // then swaps x and z to (1, 2, 2). Half of that is the expected extent.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 1f), bounds.Extents) < 1e-5f, $"extents {bounds.Extents}");
    }
}
