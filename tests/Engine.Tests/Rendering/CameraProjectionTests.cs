/*
 * Checks the camera's conversions between world, screen and viewport space, its screen rays, its
 * pixel rectangle and its matrices against each other and against hand-computed numbers.
 * Hand-computed cases pin down the conventions: the screen origin is at the bottom left, Y goes
 * up, and the third component is the distance along the camera's forward axis. The pose-driven
 * tests then take a camera from `Configure` or set one up in place, project the points from
 * `Targets` and require that the inverse call, the ray or the matrices agree. Each test opens a
 * host first, since its screen size feeds the pixel rectangle.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    // Default screen 1280 x 720; a 90 degree field of view makes tan(fov / 2) = 1.
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f, 10f)]
    [InlineData(0f, 5f, 10f, 640f, 540f, 10f)]
    [InlineData(0f, -5f, 10f, 640f, 180f, 10f)]
    [InlineData(17.777779f, 0f, 10f, 1280f, 360f, 10f)]
    [InlineData(-8.888889f, 0f, 10f, 320f, 360f, 10f)]
    [InlineData(3.5555556f, 1f, 2f, 1280f, 540f, 2f)]
    public void WorldToScreenPointOfACameraAtTheOrigin(float x, float y, float z, float sx, float sy, float sz)
    {
        // At depth z the view reaches z units up and z * 16/9 units sideways. So y = 5 at depth 10
        // is half way up, 360 + 0.5 * 360 = 540, and x = 17.777779 at depth 10 lies on the right
        // edge, 1280.
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        camera.FieldOfView = 90f;
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Approx.Near(new Vector3(sx, sy, sz), screen, 1e-2f);
    }

    [Fact]
    public void PlusXIsRightAndPlusYIsUpOfTheScreenCentre()
    {
        using var host = Hosts.Empty();
        // The camera stands at z = -10 and looks along +Z, so points at z = 0 have depth 10 and
        // the one sharing its x and y lands on the screen centre.
        var camera = Scenery.Camera("Eye", new Vector3(3f, 1f, -10f), Vector3.Zero);
        var centre = camera.WorldToScreenPoint(new Vector3(3f, 1f, 0f));
        var right = camera.WorldToScreenPoint(new Vector3(4f, 1f, 0f));
        var up = camera.WorldToScreenPoint(new Vector3(3f, 2f, 0f));
        Approx.Near(new Vector3(640f, 360f, 10f), centre, 1e-3f);
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f, $"right: {right}");
        Assert.True(up.Y > 360f && MathF.Abs(up.X - 640f) < 1e-3f, $"up: {up}");
    }

    [Fact]
    public void ATurnedCameraLooksAlongItsOwnForward()
    {
        using var host = Hosts.Empty();
        // +90 degrees about +Y: forward +Z becomes +X and the camera's right (+X) becomes -Z.
        var camera = Scenery.Camera("Eye", Vector3.Zero, new Vector3(0f, 90f, 0f));
        var ahead = camera.WorldToScreenPoint(new Vector3(10f, 0f, 0f));
        var toTheRight = camera.WorldToScreenPoint(new Vector3(10f, 0f, -1f));
        Approx.Near(new Vector3(640f, 360f, 10f), ahead, 1e-3f);
        Assert.True(toTheRight.X > 640f, $"{toTheRight}");

        // A point behind the camera reports a negative depth instead of being clamped or refused,
        // so callers can detect it by its sign.
        var behind = camera.WorldToScreenPoint(new Vector3(-10f, 0f, 0f));
        Assert.Equal(-10f, behind.Z, 1e-4f);
    }

    /// <summary>
    /// Columns are position, Euler angles in degrees, field of view, orthographic flag and
    /// viewport. The order matters beyond the theories' parameters: one test below reads the
    /// columns by index and casts them. The rows mix both projection kinds with full and partial
    /// viewports.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, Rect> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, false, new Rect(0f, 0f, 1f, 1f) },
        { new Vector3(5f, 2f, -3f), new Vector3(20f, 30f, 0f), 45f, false, new Rect(0f, 0f, 1f, 1f) },
        { new Vector3(-1f, 4f, 2f), new Vector3(-10f, 200f, 15f), 110f, false, new Rect(0.25f, 0.1f, 0.5f, 0.8f) },
        { new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f), 60f, true, new Rect(0f, 0f, 1f, 1f) },
        { new Vector3(2f, 0f, 1f), new Vector3(0f, -45f, 10f), 60f, true, new Rect(0.5f, 0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenToWorldPointInvertsWorldToScreenPoint(Vector3 position, Vector3 euler, float fov, bool orthographic, Rect viewport)
    {
        using var host = Hosts.Empty();
        var camera = Configure(position, euler, fov, orthographic, viewport);
        foreach (var target in Targets(camera))
        {
            // The screen point keeps its depth in Z. The way back needs it, because X and Y alone
            // describe a whole line of world points.
            var screen = camera.WorldToScreenPoint(target);
            Approx.Near(target, camera.ScreenToWorldPoint(screen.X, screen.Y, screen.Z), 1e-3f);
            var viewportPoint = camera.WorldToViewportPoint(target);
            Approx.Near(target, camera.ViewportToWorldPoint(viewportPoint), 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void AScreenRayStartsOnTheNearPlaneAndPassesThroughTheProjectedPoint(Vector3 position, Vector3 euler, float fov, bool orthographic, Rect viewport)
    {
        using var host = Hosts.Empty();
        var camera = Configure(position, euler, fov, orthographic, viewport);
        Vector3 forward = camera.Transform.Forward;
        foreach (var target in Targets(camera))
        {
            var screen = camera.WorldToScreenPoint(target);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The distance from the camera along its forward axis equals the near clip distance,
            // so the ray begins on that plane and not at the camera's position.
            Approx.Near(camera.NearClip, Vector3.Dot(ray.Origin - position, forward), 1e-3f);
            Vector3 toTarget = target - ray.Origin;
            // Length of the offset along the ray. The point at that length is the nearest one on
            // the ray, so it equals the target just when the ray passes through it.
            float along = Vector3.Dot(toTarget, ray.Direction);
            Assert.True(along > 0f, "the ray points away from the target");
            Approx.Near(target, ray.GetPoint(along), 1e-3f);
            // Orthographic rays are parallel, so the direction must be the camera's forward
            // wherever on the screen the ray starts. Perspective rays fan out and are skipped
            // here.
            if (orthographic)
                Approx.Near(forward, ray.Direction, 1e-4f);
        }
    }

    [Fact]
    public void ViewportsShiftAndScaleThePixelRect()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        // The right half of 1280 x 720 is 640 pixels wide and starts at 640. The aspect must come
        // from that rectangle, 640 / 720, not from the screen, and the view centre moves to 640 +
        // 320 = 960.
        camera.Viewport = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(640f, 0f, 640f, 720f), camera.PixelRect);
        Assert.Equal(640f / 720f, camera.Aspect, 1e-5f);
        Approx.Near(new Vector3(960f, 360f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)), 1e-3f);

        // X starts at 0.25 * 1280 = 320 and Y at 0.5 * 720 = 360, with a size of 640 x 360, so the
        // centre is (640, 540).
        camera.Viewport = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        Assert.Equal(new Rect(320f, 360f, 640f, 360f), camera.PixelRect);
        Approx.Near(new Vector3(640f, 540f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)), 1e-3f);
        // Viewport points are relative to the camera's own rectangle, not to the screen: (640 -
        // 320) / 640 = 0.5 and (540 - 360) / 360 = 0.5. Depth passes through unchanged.
        Approx.Near(new Vector3(0.5f, 0.5f, 10f), camera.ScreenToViewportPoint(new Vector3(640f, 540f, 10f)), 1e-5f);

        // A viewport reaching past the screen is clipped to it.
        camera.Viewport = new Rect(0.75f, -0.5f, 0.5f, 1f);
        // Unclipped, X would run from 960 to 1600 and Y from -360 to 360. Cutting at 1280 and at 0
        // leaves a width of 320 and a height of 360.
        Assert.Equal(new Rect(960f, 0f, 320f, 360f), camera.PixelRect);
    }

    [Fact]
    public void PixelRectFollowsTheConfiguredScreen()
    {
        // A size other than the default 1280 x 720 shows that the rectangle is taken from the
        // host's options.
        using var host = Hosts.Empty(new HeadlessOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var camera = Scenery.Camera();
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), camera.PixelRect);
        Approx.Near(new Vector3(400f, 300f, 3f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 3f)), 1e-3f);
    }

    [Theory]
    [InlineData(2f, 3f, 7f)]
    [InlineData(-5f, 0f, 1f)]
    [InlineData(0f, -5f, 50f)]
    public void OrthographicCamerasIgnoreDistance(float x, float y, float z)
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        camera.Orthographic = true;
        // This is half the visible height in world units, so y = -5 falls on the bottom edge of
        // the screen.
        camera.OrthographicSize = 5f;
        float aspect = 1280f / 720f;
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));
        // Depth takes no part in X and Y. For (2, 3, 7) the half width is 5 * 16/9 = 8.889, giving
        // x = 640 + 2 / 8.889 * 640 = 784 and y = 360 + 3 / 5 * 360 = 576, with Z still 7.
        Approx.Near(new Vector3(640f + x / (5f * aspect) * 640f, 360f + y / 5f * 360f, z), screen, 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheMatricesProjectLikeTheScreenMath(Vector3 position, Vector3 euler, float fov, bool orthographic, Rect viewport)
    {
        using var host = Hosts.Empty();
        var camera = Configure(position, euler, fov, orthographic, viewport);
        // The two matrices must undo each other, or world points and camera-space points would
        // drift apart.
        Approx.Near(Matrix4x4.Identity, camera.ViewMatrix * camera.CameraToWorldMatrix, 1e-4f);
        // Vectors are multiplied on the right, so the view matrix acts first and the projection
        // second; swapping the factors breaks the result.
        var viewProjection = camera.ProjectionMatrix * camera.ViewMatrix;
        foreach (var target in Targets(camera))
        {
            var clip = viewProjection * new Vector4(target, 1f);
            var expected = camera.WorldToViewportPoint(target);
            // Dividing by W gives -1 to 1 across the view, and adding 1 and halving maps that to
            // the 0 to 1 of viewport space. A clip X of 0 becomes 0.5, the middle.
            Approx.Near(expected.X, (clip.X / clip.W + 1f) * 0.5f, 1e-4f);
            Approx.Near(expected.Y, (clip.Y / clip.W + 1f) * 0.5f, 1e-4f);
            // Viewport depth is a distance in world units, so it is compared with view-space Z and
            // not with the clip-space depth.
            Approx.Near(expected.Z, camera.ViewMatrix.MultiplyPoint3x4(target).Z, 1e-3f);
        }
    }

    /// <summary>One camera taken through every pose in turn, moved by its rig on every other one: each projection is current.</summary>
    [Fact]
    public void ACameraChangedBetweenProjectionsProjectsLikeItsMatricesEachTime()
    {
        // One camera is reused for all poses, so a matrix or rectangle kept from the previous pose
        // would show up as a mismatch. Changes come through its own transform, its parent's
        // transform and its settings.
        using var host = Hosts.Empty();
        var rig = new SceneObject("Rig");
        var camera = Scenery.Camera("Eye", Vector3.Zero, Vector3.Zero);
        camera.Transform.SetParent(rig.Transform, false);
        camera.OrthographicSize = 4f;
        int turn = 0;
        foreach (var pose in Poses)
        {
            var (position, euler, fov, orthographic, viewport) = ((Vector3)pose[0], (Vector3)pose[1], (float)pose[2], (bool)pose[3], (Rect)pose[4]);
            // Turns 0, 2 and 4 move the camera itself, and turns 1 and 3 move the rig, where the
            // camera's world pose changes without its own local values being set to the pose.
            var pivot = turn++ % 2 == 0 ? camera.Transform : rig.Transform;
            // Both transforms go back to identity first. Otherwise the pose left on the other one
            // would add to the new pose.
            camera.Transform.LocalPosition = Vector3.Zero;
            camera.Transform.LocalRotation = Quaternion.Identity;
            rig.Transform.Position = Vector3.Zero;
            rig.Transform.Rotation = Quaternion.Identity;
            pivot.Position = position;
            pivot.Rotation = Quaternion.Euler(euler);
            camera.FieldOfView = fov;
            camera.Orthographic = orthographic;
            camera.Viewport = viewport;
            Rect rect = camera.PixelRect;
            // The aspect has to follow the viewport just assigned: the third pose gives 640 x 576
            // pixels, about 1.111.
            Approx.Near(rect.Width / rect.Height, camera.Aspect, 1e-5f);
            var viewProjection = camera.ProjectionMatrix * camera.ViewMatrix;
            foreach (var target in Targets(camera))
            {
                var clip = viewProjection * new Vector4(target, 1f);
                var projected = camera.WorldToViewportPoint(target);
                Approx.Near((clip.X / clip.W + 1f) * 0.5f, projected.X, 1e-4f);
                Approx.Near((clip.Y / clip.W + 1f) * 0.5f, projected.Y, 1e-4f);
            }
        }
    }

    [Fact]
    public void NearAndFarPlanesMapToTheEndsOfTheDepthRange()
    {
        using var host = Hosts.Empty();
        var camera = Scenery.Camera();
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        // Both projection kinds must map depth 0.5 to -1 and depth 200 to 1. In perspective this
        // holds after the division by W, which `MultiplyPoint` therefore includes.
        foreach (bool orthographic in new[] { false, true })
        {
            camera.Orthographic = orthographic;
            var p = camera.ProjectionMatrix;
            Approx.Near(-1f, p.MultiplyPoint(new Vector3(0f, 0f, 0.5f)).Z, 1e-4f);
            Approx.Near(1f, p.MultiplyPoint(new Vector3(0f, 0f, 200f)).Z, 1e-3f);
        }
    }

    /// <summary>
    /// Builds the camera for one row of `Poses`; callers open the host before calling. The
    /// orthographic size is fixed at 4, so an orthographic pose sees 8 units from bottom to top.
    /// </summary>
    private static Camera Configure(Vector3 position, Vector3 euler, float fov, bool orthographic, Rect viewport)
    {
        var camera = Scenery.Camera("Eye", position, euler);
        camera.FieldOfView = fov;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 4f;
        camera.Viewport = viewport;
        return camera;
    }

    /// <summary>Points in front of the camera, spread over its view.</summary>
    private static IEnumerable<Vector3> Targets(Camera camera)
    {
        var t = camera.Transform;
        // Camera-space offsets at depths 1 to 20 are rotated and then moved into world space. The
        // iterator reads the transform as it is enumerated, so the camera must not move during a
        // caller's loop.
        foreach (var local in new[] { new Vector3(0f, 0f, 5f), new Vector3(1f, -2f, 8f), new Vector3(-3f, 1.5f, 20f), new Vector3(0.2f, 0.3f, 1f) })
            yield return t.Position + t.Rotation * local;
    }
}
