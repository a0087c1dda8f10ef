/*
 * Checks what cameras leave on the screen where they clear all, part or none of it, by reading
 * single pixels from drawn frames. Each test starts a private method in the window process, which
 * builds a small scene, draws frames and changes the scene between them. The three cases are a
 * viewport that shrinks, a sky drawn over black, and three stacked cameras of which the middle one
 * clears only depth. Picture rows count from the bottom, so row 0 is the lowest.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class CameraClearDrawTests
{
    [Fact]
    public void TheScreenBeyondTheFirstCamerasViewportIsBlackOnTheFrameItStopsCoveringIt() =>
        WindowProcess.Run(typeof(CameraClearDrawTests), nameof(ShrinkTheViewport));

    // In the window process: a full-screen colour clear stands for the screen's own, until the viewport shrinks.
    private static void ShrinkTheViewport()
    {
        Camera? camera = null;
        using var run = DesktopRun.OfScene(() =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.FromHex("#2050C0");
        }, frames: 3);
        var full = run.DrawnFrame(out _);
        // The right edge is blue in this frame, so black there in the next one can't be left over
        // from before. #2050C0 is 32, 80, 192 in bytes.
        Assert.Equal((32, 80, 192), full.At(full.Width - 10, full.Height / 2));

        // The camera now covers the left half only. The very next frame is checked, as later ones
        // could hide a late clear.
        camera!.Viewport = new Rect(0f, 0f, 0.5f, 1f);
        var half = run.DrawnFrame(out _);
        Assert.Equal((32, 80, 192), half.At(10, half.Height / 2));
        Assert.Equal((0, 0, 0), half.At(half.Width - 10, half.Height / 2));
        // Two pixels past the middle and near the bottom, to catch a black area that starts too
        // late or misses the lower rows.
        Assert.Equal((0, 0, 0), half.At(half.Width / 2 + 2, 5));
    }

    /// <summary>Sky colours at the top and bottom rows; a translucent sky shows over black.</summary>
    [Theory]
    [InlineData("#3366CCFF", "#CC9933FF", "#3366CC", "#CC9933")]
    [InlineData("#3366CC80", "#CC9933FF", "#1A3366", "#CC9933")]
    public void TheSkyShowsItsColoursOverBlack(string top, string bottom, string topShown, string bottomShown) =>
        WindowProcess.Run(typeof(CameraClearDrawTests), nameof(DrawSky), top, bottom, topShown, bottomShown);

    // In the window process.
    private static void DrawSky(string top, string bottom, string topShown, string bottomShown)
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.Skybox;
            // With alpha 80 (128 of 255, about 0.502) over black, #3366CC becomes 51 × 0.502 = 26,
            // 102 × 0.502 = 51 and 204 × 0.502 = 102, which is #1A3366.
            RenderSettings.SkyboxTopColor = Color.FromHex(top);
            RenderSettings.SkyboxBottomColor = Color.FromHex(bottom);
        }, frames: 3);
        var sky = run.DrawnFrame(out _);
        AssertNear(Color.FromHex(topShown), sky.At(sky.Width / 2, sky.Height - 1));
        AssertNear(Color.FromHex(bottomShown), sky.At(sky.Width / 2, 0));
    }

    [Fact]
    public void ADepthOnlyCameraClearsTheDepthForItselfAndForTheCamerasAfterIt() =>
        WindowProcess.Run(typeof(CameraClearDrawTests), nameof(DrawOverTheWall));

    // In the window process: a wall in front of everything for the first camera; the depth-only camera draws nothing
    // at first, and the camera after it, clearing nothing, draws behind the wall but over it.
    private static void DrawOverTheWall()
    {
        // Layer numbers are bit positions in a camera's mask: layer 8 is seen through 1 << 8 =
        // 256. Each camera has one bit, so each cube is drawn by a single camera.
        const int OwnLayer = 8, AfterLayer = 9;
        SceneObject? after = null;
        SceneObject? own = null;
        using var run = DesktopRun.OfScene(() =>
        {
            AddCamera("World", 0f, CameraClearMode.SolidColor, 1 << 0);
            AddCamera("DepthOnly", 1f, CameraClearMode.DepthOnly, 1 << OwnLayer);
            AddCamera("After", 2f, CameraClearMode.Nothing, 1 << AfterLayer);
            // The wall fills z 4.5 to 5.5 and the small cubes stand at z 8, so they can show only
            // if the wall's depth has been cleared before they are drawn.
            AddCube("Wall", 0, new Vector3(0f, 0f, 5f), new Vector3(20f, 20f, 1f), Color.White);
            after = AddCube("Green", AfterLayer, new Vector3(-2f, 0f, 8f), Vector3.One, Color.Green);
            own = AddCube("Blue", OwnLayer, new Vector3(2f, 0f, 8f), Vector3.One, Color.Blue);
            // Starts switched off, so in the first picture the depth-only camera has nothing of
            // its own, yet must clear for the camera after it.
            own.SetActive(false);
        }, frames: 3);
        var host = run.Host;
        var picture = run.DrawnFrame(out _);
        // Both points lie on the middle row, 160 pixels to either side: left over the green cube
        // at x = -2, right over the blue one at x = 2.
        var (left, right) = (picture.At(picture.Width / 2 - 160, picture.Height / 2), picture.At(picture.Width / 2 + 160, picture.Height / 2));
        Assert.Equal((0, 255, 0), left);
        Assert.Equal((255, 255, 255), right);

        // With nothing drawn after it, the depth-only camera's clear is left out.
        after!.SetActive(false);
        // This frame only brings the change into effect; the count is read after it, so the next
        // frame is measured wholly without the green cube.
        run.DrawnFrame(out _);
        long clears = host.Renderer.DepthClears;
        var wall = run.DrawnFrame(out _);
        Assert.Equal(clears, host.Renderer.DepthClears);
        Assert.Equal((255, 255, 255), wall.At(wall.Width / 2 - 160, wall.Height / 2));

        // Something of its own shows on the next frame, over the wall.
        own!.SetActive(true);
        var blue = run.DrawnFrame(out _);
        Assert.Equal((0, 0, 255), blue.At(blue.Width / 2 + 160, blue.Height / 2));
        Assert.Equal((255, 255, 255), blue.At(blue.Width / 2 - 160, blue.Height / 2));
        // One more than the count taken before the last two frames: the first of them added none,
        // so the one clear belongs to the frame with the blue cube. The world camera's own clear
        // is not in this count, or it would have grown earlier.
        Assert.Equal(clears + 1, host.Renderer.DepthClears);
    }

    private static void AddCamera(string name, float depth, CameraClearMode clear, int mask)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearMode = clear;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = mask;
    }

    /// <summary>
    /// Unlit, so that the pixels show the exact colour and can be compared byte for byte.
    /// </summary>
    private static SceneObject AddCube(string name, int layer, Vector3 position, Vector3 scale, Color color)
    {
        var cube = new SceneObject(name) { Layer = layer };
        cube.Transform.Position = position;
        cube.Transform.LocalScale = scale;
        cube.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color, Unlit = true };
        return cube;
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B) shown)
    {
        var e = expected.ToBytes();
        // Allows 3 steps per channel, so 51 accepts 48 to 54. Bytes are widened to int before
        // subtracting, so a darker expected value does not wrap round.
        Assert.True(Math.Abs(e.R - shown.R) <= 3 && Math.Abs(e.G - shown.G) <= 3 && Math.Abs(e.B - shown.B) <= 3,
            $"Expected about {e.R}, {e.G}, {e.B}; shown {shown.R}, {shown.G}, {shown.B}.");
    }
}
