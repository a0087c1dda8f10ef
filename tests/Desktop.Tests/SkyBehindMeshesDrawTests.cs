using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

/// <summary>
/// An opaque sky drawn after the opaque meshes, only where none of them is, shows the picture of the sky drawn first
/// over the whole viewport; opaque-queue draws that blend (colour, texture or vertex colours not fully opaque) show
/// the sky or the mesh behind them.
/// </summary>
public sealed class SkyBehindMeshesDrawTests
{
    private static readonly Color s_top = Color.FromHex("#3366CC");
    private static readonly Color s_bottom = Color.FromHex("#CC9933");
    private static readonly Color s_wall = Color.FromHex("#208020");

    [Fact]
    public void TheSkyShowsAroundMeshesAndUnderThoseThatBlendAsWhenItIsDrawnFirst() =>
        WindowProcess.Run(typeof(SkyBehindMeshesDrawTests), nameof(DrawSkyAroundMeshes));

    // In the window process: a wall on the left; three bars that blend cross from in front of it to the open sky,
    // each made before the wall so that it comes first among the opaque draws.
    private static void DrawSkyAroundMeshes()
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.Skybox;
            RenderSettings.SkyboxTopColor = s_top;
            RenderSettings.SkyboxBottomColor = s_bottom;

            var halfRed = Bar("HalfRed", new Vector3(0f, 0f, 6f), new Color(1f, 0f, 0f, 0.5f)).SharedMaterial!;
            var halfTexture = new Texture(2, 2);
            for (int i = 0; i < 4; i++)
                halfTexture.SetPixel(i % 2, i / 2, new Rgba32(255, 255, 255, 128));
            halfTexture.Apply();
            Bar("BlueHalfTexture", new Vector3(0f, 1.5f, 6f), Color.Blue).SharedMaterial!.MainTexture = halfTexture;
            var halfColours = Bar("WhiteHalfVertexColours", new Vector3(0f, -1.5f, 6f), Color.White);
            var mesh = Primitives.Cube();
            mesh.Colors = Enumerable.Repeat(new Color(1f, 1f, 0f, 0.5f), mesh.VertexCount).ToArray();
            halfColours.GetComponent<MeshFilter>()!.SharedMesh = mesh;
            Shape("Wall", new Vector3(-3f, 0f, 10f), new Vector3(6f, 6f, 0.2f), s_wall);
            Assert.Equal(RenderMode.Opaque, halfRed.RenderMode);
        }, frames: 3);
        var host = run.Host;
        Assert.True(host.Renderer.SkyBehindMeshes);
        var behind = run.DrawnFrame(out _);
        host.Renderer.SkyBehindMeshes = false;
        var first = run.DrawnFrame(out _);
        Picture.AssertAlike(first, behind);

        int h = behind.Height, centre = h / 2;
        // Open sky, top to bottom, and right beside the wall's edge.
        AssertNear(SkyAt(h - 1, h), behind.At(1100, h - 1));
        AssertNear(SkyAt(0, h), behind.At(1100, 0));
        AssertNear(SkyAt(centre + 60, h), behind.At(660, centre + 60));
        AssertNear(s_wall, behind.At(620, centre + 60));
        // Each bar at half strength over the wall (left) and over the sky (right).
        var rows = new (int Row, Color Colour)[]
        {
            (centre, Color.Red),
            (centre + 156, Color.Blue),
            (centre - 156, new Color(1f, 1f, 0f)),
        };
        foreach (var (row, colour) in rows)
        {
            AssertNear(Color.Lerp(s_wall, colour, 0.5f), behind.At(540, row));
            AssertNear(Color.Lerp(SkyAt(row, h), colour, 0.5f), behind.At(740, row));
        }
    }

    /// <summary>The sky's colour on a row counted from the bottom, as the gradient over the whole screen gives it.</summary>
    private static Color SkyAt(int row, int height) => Color.Lerp(s_bottom, s_top, (row + 0.5f) / height);

    private static MeshRenderer Bar(string name, Vector3 position, Color color) =>
        Shape(name, position, new Vector3(4f, 1f, 0.2f), color);

    private static MeshRenderer Shape(string name, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(name) { Color = color, Unlit = true };
        return renderer;
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B) shown)
    {
        var e = expected.ToBytes();
        Assert.True(Math.Abs(e.R - shown.R) <= 3 && Math.Abs(e.G - shown.G) <= 3 && Math.Abs(e.B - shown.B) <= 3,
            $"Expected about {e.R}, {e.G}, {e.B}; shown {shown.R}, {shown.G}, {shown.B}.");
    }
}
