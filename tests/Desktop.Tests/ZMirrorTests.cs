/*
 * Renders small scenes and inspects the pixels to confirm that a world with +Z ahead reaches the
 * screen without being mirrored. A public test hands the name of a private method, and its
 * arguments if it has them, to WindowProcess.Run. That method builds a scene in a callback, runs
 * three frames, decodes the picture and asserts on it. The last test needs no window and checks
 * the mirror mathematics alone.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class ZMirrorTests
{
    /// <summary>A white cube 8 units ahead of a camera at the origin looking along +Z, offset as given.</summary>
    [Theory]
    [InlineData(3f, 0f, "right")]
    [InlineData(-3f, 0f, "left")]
    [InlineData(0f, 2f, "upper")]
    [InlineData(0f, -2f, "lower")]
    public void AnObjectShowsOnTheSideItsWorldOffsetPointsTo(float x, float y, string side) =>
        WindowProcess.Run(typeof(ZMirrorTests), nameof(ShowOffsetCube), x, y, side);

    // In the window process.
    private static void ShowOffsetCube(float x, float y, string side)
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            var cube = new SceneObject("Cube");
            cube.Transform.Position = new Vector3(x, y, 8f);
            cube.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            // Unlit white on a black background makes the bright pixels stand for the cube's
            // outline, whatever the lighting.
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.White, Unlit = true };
        }, frames: 3);

        var picture = run.RunAndDecode();
        var (cx, cy, count) = picture.BrightCentre();

        // Guards the position checks below: a centre taken from a handful of pixels would prove
        // little.
        Assert.True(count > 500, $"The cube covers only {count} pixels.");
        float midX = picture.Width / 2f, midY = picture.Height / 2f;
        // The centre must move more than 50 pixels along the offset axis and stay within 20 of the
        // middle on the other. With x = 3 and y = 0 it must lie right of midX + 50, so a flipped X
        // axis fails.
        switch (side)
        {
            case "right": Assert.True(cx > midX + 50f, $"centre x {cx}"); Assert.InRange(cy, midY - 20f, midY + 20f); break;
            case "left": Assert.True(cx < midX - 50f, $"centre x {cx}"); Assert.InRange(cy, midY - 20f, midY + 20f); break;
            // Picture coordinates grow upwards here: an object at y = 2 is expected at a larger cy
            // than the middle.
            case "upper": Assert.True(cy > midY + 50f, $"centre y {cy}"); Assert.InRange(cx, midX - 20f, midX + 20f); break;
            default: Assert.True(cy < midY - 50f, $"centre y {cy}"); Assert.InRange(cx, midX - 20f, midX + 20f); break;
        }
    }

    [Fact]
    public void ACubeShowsWhereTheCamerasScreenMathPutsIt() =>
        WindowProcess.Run(typeof(ZMirrorTests), nameof(ShowCubeAtScreenPoint));

    // In the window process.
    private static void ShowCubeAtScreenPoint()
    {
        // Kept outside the callback because its projection is needed after the run. It stays null
        // until the scene has been built.
        Camera? camera = null;
        using var run = DesktopRun.OfScene(() =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(2f, 3f, -4f);
            camera.Transform.LookAt(new Vector3(4f, 1f, 6f));
            var cube = new SceneObject("Cube");
            cube.Transform.Position = new Vector3(4f, 1f, 6f);
            cube.Transform.Rotation = Quaternion.Euler(10f, 30f, 0f);
            cube.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.White, Unlit = true };
        }, frames: 3);

        var picture = run.RunAndDecode();
        var expected = camera!.WorldToScreenPoint(new Vector3(4f, 1f, 6f));
        var (cx, cy, count) = picture.BrightCentre();

        Assert.True(count > 500, $"The cube covers only {count} pixels.");
        // Allows 8 pixels of difference, since in perspective the centre of a turned cube's
        // outline need not fall exactly on its projected midpoint.
        Assert.InRange(cx, expected.X - 8f, expected.X + 8f);
        Assert.InRange(cy, expected.Y - 8f, expected.Y + 8f);
        // The cast drops the fraction of the expected point. The pixel there must be pure white,
        // so the cube really covers it.
        Assert.Equal(((byte)255, (byte)255, (byte)255), picture.At((int)expected.X, (int)expected.Y));
    }

    /// <summary>A quad faces −Z: seen from a camera looking along +Z it shows; turned about Y it shows its back, which is culled.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void OnlyFrontFacesAreDrawn(float turn, bool shows) =>
        WindowProcess.Run(typeof(ZMirrorTests), nameof(ShowTurnedQuad), turn, shows);

    // In the window process.
    private static void ShowTurnedQuad(float turn, bool shows)
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            var quad = new SceneObject("Quad");
            quad.Transform.Position = new Vector3(0f, 0f, 4f);
            quad.Transform.Rotation = Quaternion.Euler(0f, turn, 0f);
            quad.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.White, Unlit = true };
        }, frames: 3);

        var picture = run.RunAndDecode();

        // This is a fixed pixel, not one worked out from the picture's size, so the check depends
        // on the window size of the run. The quad lies straight ahead at (0, 0, 4) and should
        // cover the middle of the view.
        var centre = picture.At(640, 360);
        // Black is the camera's background colour, so it shows that the quad turned by 180 degrees
        // was not drawn.
        Assert.Equal(shows ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0), centre);
    }

    [Fact]
    public void WorldTextReadsLeftToRightAroundItsAnchor() =>
        WindowProcess.Run(typeof(ZMirrorTests), nameof(ShowWorldText));

    // In the window process.
    private static void ShowWorldText()
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            var sign = new SceneObject("Sign");
            sign.Transform.Position = new Vector3(0f, 0f, 6f);
            var text = sign.AddComponent<TextMesh>();
            text.Text = "WWWWWWWW";
            text.Anchor = TextMeshAnchor.MiddleLeft;
            text.CharacterSize = 0.2f;
        }, frames: 3);

        var picture = run.RunAndDecode();
        var (cx, cy, count) = picture.BrightCentre();

        // Anchored at its left middle on the screen centre, the line runs off to the right.
        Assert.True(count > 200, $"The text covers only {count} pixels.");
        // Judges the direction by where the line extends, not by the shape of its letters. Like
        // the range below, the limit is a fixed pixel value that depends on the window size.
        Assert.True(cx > 700f, $"centre x {cx}");
        Assert.InRange(cy, 330f, 390f);
    }

    [Fact]
    public void MirroringAnObjectMatrixTwiceGivesItBack()
    {
        // Three different rotation angles and an uneven scale keep a wrong sign from being hidden
        // by symmetry.
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(20f, 40f, 60f), new Vector3(1f, 2f, 0.5f));
        Assert.Equal(m, ZMirror.Matrix(ZMirror.Matrix(m)));
        var p = new Vector3(0.5f, -1f, 2f);
        // Mirroring the matrix and the point must give the same result as transforming first and
        // mirroring afterwards. Small rounding differences are accepted, as the two routes do
        // their float arithmetic differently.
        var mirrored = ZMirror.Matrix(m).MultiplyPoint3x4(ZMirror.Point(p));
        var expected = ZMirror.Point(m.MultiplyPoint3x4(p));
        Assert.True((mirrored - expected).Magnitude < 1e-4f, $"{mirrored} != {expected}");
    }
}
