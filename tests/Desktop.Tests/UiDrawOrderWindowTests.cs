/*
 * Checks in a real window that widget depth, not texture, decides what covers what. The public
 * test only starts a separate process, which calls the private body by name; a failed assertion
 * there comes back as a failed run. The body builds a scene of overlapping coloured squares, a
 * label and a cover, runs it for three frames and decodes the picture. It then reads single pixels
 * and counts bright ones at places worked out from the widgets' positions and sizes.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Desktop.Tests;

/// <summary>Overlapping widgets of different textures keep their depth order in the window.</summary>
public sealed class UiDrawOrderWindowTests
{
    /// <summary>
    /// The root, the widgets and the camera's culling mask share this layer; a widget on another
    /// layer would be left out by the mask 1 &lt;&lt; 5.
    /// </summary>
    private const int UiLayer = 5;

    [Fact]
    public void OverlappingWidgetsOfTwoTexturesAndTextDrawInDepthOrder() =>
        WindowProcess.Run(typeof(UiDrawOrderWindowTests), nameof(OverlapsInDepthOrder));

    private static Texture Plain(byte r, byte g, byte b)
    {
        // 4 x 4 pixels of four bytes each, 64 in all. The alpha of 255 makes the square opaque, so
        // a covered colour cannot blend into the one a probe expects.
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        return new Texture(4, 4, pixels);
    }

    private static SceneObject Add(Transform root, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name) { Layer = UiLayer };
        // The parent is set first and without keeping the world pose, so the position and size
        // below are plain units under the UI root. The size travels in the scale: 300 means 300
        // units wide, centred on the position.
        obj.Transform.SetParent(root, keepWorldPose: false);
        obj.Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        return obj;
    }

    private static UiTexture Textured(Transform root, string name, Texture? texture, Vector2 position, Vector2 size, int depth)
    {
        var widget = Add(root, name, position, size).AddComponent<UiTexture>();
        widget.MainTexture = texture;
        // Without a texture the widget is told to draw anyway, as a quad of its Color; the green
        // square and the cover depend on it.
        widget.DrawWithoutTexture = texture is null;
        widget.Depth = depth;
        return widget;
    }

    /// <summary>
    /// Counts near-white pixels, the upper bounds excluded. All three channels must exceed 200, so
    /// pure red, green or blue never counts, nor does the black background; only the white text
    /// can.
    /// </summary>
    private static int Ink(Picture picture, int xMin, int xMax, int yMin, int yMax)
    {
        int bright = 0;
        for (int y = yMin; y < yMax; y++)
        {
            for (int x = xMin; x < xMax; x++)
            {
                var (r, g, b) = picture.At(x, y);
                if (r > 200 && g > 200 && b > 200)
                    bright++;
            }
        }
        return bright;
    }

    // In the window process.
    private static void OverlapsInDepthOrder()
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            var rootObject = new SceneObject("UiRoot") { Layer = UiLayer };
            var root = rootObject.AddComponent<UiRoot>();
            root.Scaling = UiScaling.FixedSize;
            // 720 units now span the window's height, whatever its size in pixels. The probes
            // below divide by the same 720, so the two must change together.
            root.ManualHeight = 720;
            root.UpdateScale();
            var cameraObject = new SceneObject("UiCamera") { Layer = UiLayer };
            cameraObject.Transform.SetParent(rootObject.Transform, keepWorldPose: false);
            UiCamera.Create(cameraObject, depth: 10f, cullingMask: 1 << UiLayer);

            var red = Plain(255, 0, 0);
            var blue = Plain(0, 0, 255);
            var top = rootObject.Transform;
            // Red, blue, red again: a drawer grouping by texture would put the small red square under the blue one.
            Textured(top, "Red", red, Vector2.Zero, new Vector2(300f, 300f), depth: 0);
            Textured(top, "Blue", blue, Vector2.Zero, new Vector2(200f, 200f), depth: 1);
            Textured(top, "RedAgain", red, Vector2.Zero, new Vector2(100f, 100f), depth: 2);
            Textured(top, "Green", null, new Vector2(50f, 50f), new Vector2(40f, 40f), depth: 3).Color = new Color(0f, 1f, 0f);
            // White text whose right half a solid blue quad drawn after it covers.
            var label = Add(top, "Label", new Vector2(-200f, 250f), new Vector2(60f, 60f)).AddComponent<UiLabel>();
            label.Text = "HH";
            label.Color = Color.White;
            label.Depth = 4;
            Textured(top, "Cover", null, new Vector2(-150f, 250f), new Vector2(100f, 120f), depth: 5).Color = new Color(0f, 0f, 1f);
        }, frames: 3);
        var picture = run.RunAndDecode();
        // Pixels per UI unit: 1 for a picture 720 high, 1.5 for one 1080 high.
        float scale = picture.Height / 720f;
        // UI coordinates start at the centre with y up, so the probes are offsets from the middle
        // pixel. At 1280 x 720, At(-130, 0) reads pixel (510, 360).
        int cx = picture.Width / 2, cy = picture.Height / 2;
        (byte R, byte G, byte B) At(float x, float y) => picture.At(cx + (int)(x * scale), cy + (int)(y * scale));

        // The squares reach 150, 100 and 50 units from the centre. So x = -130 meets only the
        // first red, -80 the blue over it, and -30 the second red on top of both.
        Assert.Equal(((byte)255, (byte)0, (byte)0), At(-130f, 0f));
        Assert.Equal(((byte)0, (byte)0, (byte)255), At(-80f, 0f));
        Assert.Equal(((byte)255, (byte)0, (byte)0), At(-30f, 0f));
        // The green square covers 30 to 70 on both axes. Its centre is probed here; the next
        // probe, at (20, -20), stays clear of it and must still show the second red.
        Assert.Equal(((byte)0, (byte)255, (byte)0), At(50f, 50f));
        Assert.Equal(((byte)255, (byte)0, (byte)0), At(20f, -20f));

        // The label is centred on x = -200, which is also the left edge of the cover (-200 to
        // -100). The first band ends at -205 and the second starts at -195, keeping 5 units away
        // from that edge.
        int Band(float xMin, float xMax) => Ink(picture, cx + (int)(xMin * scale), cx + (int)(xMax * scale),
            cy + (int)(225f * scale), cy + (int)(275f * scale));
        Assert.True(Band(-260f, -205f) > 100, "The text beside the cover shows no ink.");
        Assert.Equal(0, Band(-195f, -100f));
        Assert.Equal(0, run.Host.Log.Count(LogLevel.Error));
    }
}
