/*
 * Checks that CameraFacingBillboard copies the camera's orientation, turned to face it, on each
 * frame step while a camera is attached.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class CameraFacingBillboardTests
{
    [Fact]
    public void TheBillboardFacesTheCameraParallelToItsViewPlane()
    {
        using var host = CoreHost.Empty();
        var eye = new SceneObject("Eye");
        eye.Transform.Rotation = Quaternion.Euler(20f, 30f, 10f);
        var camera = eye.AddComponent<Camera>();
        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(3f, 1f, 8f);
        sign.SetActive(false);
        var billboard = sign.AddComponent<CameraFacingBillboard>();
        billboard._camera = camera;
        sign.SetActive(true);

        host.Step(1);
        // Forward is the reverse of the camera's own forward. The sign stands off the camera's
        // axis, so turning it towards the camera's position would give another direction and fail.
        Approx.Near(-eye.Transform.Forward, sign.Transform.Forward, Approx.Fine);
        Approx.Near(eye.Transform.Up, sign.Transform.Up, Approx.Fine);

        billboard.AttachedCamera = null;
        eye.Transform.Rotation = Quaternion.Identity;
        host.Step(1);
        // Without a camera the sign keeps its last orientation, although the eye has turned since.
        Approx.Near(-(Quaternion.Euler(20f, 30f, 10f) * Vector3.Forward), sign.Transform.Forward, Approx.Fine);
    }
}
