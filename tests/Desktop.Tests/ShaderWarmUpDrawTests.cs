using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The mesh programs drawn once ahead over the first frames, before each frame's clear: the frames show the picture
/// they show without them, whatever clears the screen, a draw a frame at most, and once done the world draws with no
/// program built on the way.
/// </summary>
public sealed class ShaderWarmUpDrawTests
{
    private static readonly Color s_background = Color.FromHex("#2050C0");

    /// <summary>
    /// What clears the screen under the warm-up draws: the first camera (colour, or an opaque sky that clears only the
    /// depth), or the screen's own clear under a camera over the left half.
    /// </summary>
    [Theory]
    [InlineData("colour")]
    [InlineData("opaque sky")]
    [InlineData("half viewport")]
    public void FramesWithWarmUpDrawsShowThePictureOfFramesWithout(string clear) =>
        WindowProcess.Run(typeof(ShaderWarmUpDrawTests), nameof(CompareWithAndWithout), clear);

    // In the window process: each frame's picture beside the next one's, drawn without the warm-up.
    private static void CompareWithAndWithout(string clear)
    {
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = clear == "opaque sky" ? CameraClearMode.Skybox : CameraClearMode.SolidColor;
            camera.BackgroundColor = s_background;
            RenderSettings.SkyboxTopColor = Color.FromHex("#3366CC");
            RenderSettings.SkyboxBottomColor = Color.FromHex("#CC9933");
            if (clear == "half viewport")
                camera.Viewport = new Rect(0f, 0f, 0.5f, 1f);
            camera.Transform.Position = new Vector3(0f, 3f, -8f);
            camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
            // A cube in the middle, away from the corner the warm-up draws in.
            var cube = new SceneObject("Cube");
            cube.Transform.Position = new Vector3(0f, 0.5f, 2f);
            cube.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material("Cube") { Color = Color.FromHex("#D9C5B2") };
        }, frames: 3);
        var host = run.Host;
        Assert.True(host.Renderer.ShaderWarmUp);
        // The sky's draw comes first, then the meshes', which write depth as well as colour.
        for (int frame = 0; frame < 3; frame++)
        {
            host.Renderer.ShaderWarmUp = true;
            int draws = host.Renderer.ShaderWarmUpDraws;
            var warmed = run.DrawnFrame(out _);
            Assert.Equal(draws + 1, host.Renderer.ShaderWarmUpDraws);
            host.Renderer.ShaderWarmUp = false;
            var plain = run.DrawnFrame(out _);
            Assert.Equal(draws + 1, host.Renderer.ShaderWarmUpDraws);
            Assert.Equal(plain.Pixels.Length, warmed.Pixels.Length);
            Assert.Equal(plain.SamePixels(warmed), plain.Pixels.Length / 4);
            Assert.Equal(plain.At(0, 0), warmed.At(0, 0));
        }
    }

    [Fact]
    public void TheWarmUpBuildsEveryProgramTheWorldDrawsWithADrawAFrame() =>
        WindowProcess.Run(typeof(ShaderWarmUpDrawTests), nameof(WarmUpThenDrawEveryVariant));

    // In the window process: an empty scene while the warm-up runs, then each fog mode over draws lit by 0 to 4 local
    // lights, flat and round, textured and plain, opaque and transparent.
    private static void WarmUpThenDrawEveryVariant()
    {
        using var run = new DesktopRun(static () =>
        {
            ContentRegistry.RegisterScene("Empty", static () => new SceneObject("Camera").AddComponent<Camera>());
            ContentRegistry.RegisterScene("Variants", BuildVariantsScene);
        }, "Empty", frames: 3);
        var host = run.Host;
        int frames = 0;
        while (host.Renderer.ShaderWarmUpRemaining > 0 && frames < 1000)
        {
            int programs = host.Renderer.ShaderPrograms, draws = host.Renderer.ShaderWarmUpDraws;
            host.Step();
            frames++;
            Assert.InRange(host.Renderer.ShaderWarmUpDraws - draws, 0, 1);
            Assert.InRange(host.Renderer.ShaderPrograms - programs, 0, 1);
        }
        Assert.Equal(0, host.Renderer.ShaderWarmUpRemaining);
        int built = host.Renderer.ShaderPrograms;
        // Fog modes 4, local light counts 0 to 4, textured or not, and flat meshes lit per vertex without local lights.
        Assert.Equal(4 * (5 * 2 + 2), built);
        // Each program drawn with and without vertex colours, writing depth and not, and the sky once.
        Assert.Equal(built * 4 + 1, host.Renderer.ShaderWarmUpDraws);

        SceneDirector.Load("Variants");
        host.Step();
        foreach (var (on, mode) in new[] { (false, FogMode.Linear), (true, FogMode.Linear), (true, FogMode.Exponential), (true, FogMode.ExponentialSquared) })
        {
            RenderSettings.FogEnabled = on;
            RenderSettings.FogMode = mode;
            long drawn = host.Renderer.MeshDrawCalls;
            host.Step();
            Assert.True(host.Renderer.MeshDrawCalls - drawn >= 8, "The scene drew too little to reach the programs.");
        }
        Assert.Equal(built, host.Renderer.ShaderPrograms);
    }

    private static void BuildVariantsScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Skybox;
        camera.Transform.Position = new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 4f));
        RenderSettings.FogDensity = 0.05f;
        RenderSettings.FogStartDistance = 4f;
        RenderSettings.FogEndDistance = 40f;
        var texture = new Texture(2, 2);
        for (int i = 0; i < 4; i++)
            texture.SetPixel(i % 2, i / 2, i % 3 == 0 ? new Rgba32(250, 200, 90, 255) : new Rgba32(60, 90, 200, 255));
        texture.Apply();
        // Rows of shapes: the first far from every light, each next one nearer to one more of them.
        for (int row = 0; row < 5; row++)
        {
            for (int kind = 0; kind < 4; kind++)
            {
                var obj = new SceneObject($"Shape{row}_{kind}");
                obj.Transform.Position = new Vector3(kind * 2.5f - 4f, 0.6f, row * 4f);
                obj.AddComponent<MeshFilter>().SharedMesh = kind % 2 == 0 ? Primitives.Cube() : Primitives.Sphere(0.6f);
                var material = new Material(obj.Name) { Color = kind == 3 ? new Color(1f, 1f, 1f, 0.5f) : Color.White };
                if (kind >= 2)
                    material.MainTexture = texture;
                if (kind == 3)
                    material.RenderMode = RenderMode.Transparent;
                obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var obj = new SceneObject("Light" + i);
            obj.Transform.Position = new Vector3(0f, 1.5f, 4f * (i + 1) + 0.5f);
            var light = obj.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = Color.White;
            light.Range = 4f * (4 - i) + 6f;
        }
    }
}
