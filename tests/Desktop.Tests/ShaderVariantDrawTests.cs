/*
 * Compares frames drawn with the renderer's shader variants against the same scene drawn with
 * ShaderVariants off. Each test captures a first frame, changes the scene, captures it again with
 * variants on, then switches them off and captures the general picture. The last two have to
 * agree, which shows that no variant kept an outdated value, and the first has to differ enough to
 * prove that the change was visible. The facts and theory rows only start a window process, where
 * the private static methods do this work.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class ShaderVariantDrawTests
{
    /// <summary>Fog before and after the change; each draw is lit by 0 to 4 local lights.</summary>
    [Theory]
    [InlineData(FogMode.Linear, true, FogMode.Linear, true)]
    [InlineData(FogMode.Linear, false, FogMode.Linear, false)]
    [InlineData(FogMode.Linear, false, FogMode.Linear, true)]
    [InlineData(FogMode.Linear, true, FogMode.Exponential, true)]
    [InlineData(FogMode.Exponential, true, FogMode.ExponentialSquared, true)]
    [InlineData(FogMode.ExponentialSquared, true, FogMode.Linear, false)]
    public void ShadersBuiltPerFogAndLightCountDrawAsTheGeneralOneAndShowChangesOnTheNextFrame(
        FogMode before, bool fogBefore, FogMode after, bool fogAfter) =>
        WindowProcess.Run(typeof(ShaderVariantDrawTests), nameof(CompareVariantsAndGeneral), before.ToString(), fogBefore, after.ToString(), fogAfter);

    // In the window process: the variants fill their values, the scene changes, the next frame shows it as the
    // general shader (unused until then) draws it.
    private static void CompareVariantsAndGeneral(string fogBefore, bool fogOnBefore, string fogAfter, bool fogOnAfter)
    {
        // The modes arrive as the names the theory made with ToString, so they are parsed back
        // here; an unknown name throws.
        var before = Enum.Parse<FogMode>(fogBefore);
        var after = Enum.Parse<FogMode>(fogAfter);
        var lights = new List<Light>();
        Material? crate = null;
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 6f, -10f);
            camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
            SetFog(fogOnBefore, before, Color.FromHex("#404860"), 0.06f);
            RenderSettings.AmbientColor = Color.FromHex("#202028");
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = Quaternion.Euler(50f, 30f, 0f);
            var light = sun.AddComponent<Light>();
            light.Type = LightType.Directional;
            light.Intensity = 0.4f;

            Shape("Floor", Primitives.Cube(), "#B8B8D1", new Vector3(0f, -0.1f, 4f), new Vector3(18f, 0.2f, 16f));
            // A row of props, from one lit by every local light to one far from all of them.
            for (int i = 0; i < 6; i++)
            {
                var material = Shape("Prop" + i, i % 2 == 0 ? Primitives.Cube() : Primitives.Sphere(0.6f), "#D9C5B2",
                    new Vector3(i * 2.2f - 6f, 0.6f, 2f + i), Vector3.One);
                // Surfaces apart in their shader values, so that a program keeping another draw's shows.
                material.Emission = i % 2 == 0 ? new Color(0.12f * i, 0.05f, 0f) : Color.Black;
                // The last prop is unlit, so the frame also holds a mesh drawn without lighting
                // beside the lit ones.
                material.Unlit = i == 5;
                if (i == 1)
                    crate = material;
                // Draws with a texture of their own use programs that sample it; the others skip the white one.
                if (i >= 3)
                    material.MainTexture = Checker();
            }
            string[] colours = ["#FFD166", "#4CC9F0", "#F77F00", "#90BE6D", "#F94144"];
            for (int i = 0; i < colours.Length; i++)
            {
                var obj = new SceneObject("Light" + i);
                obj.Transform.Position = new Vector3(i * 1.6f - 6f, 1.8f, 1f + i * 0.8f);
                var local = obj.AddComponent<Light>();
                local.Type = i == 2 ? LightType.Spot : LightType.Point;
                if (i == 2)
                    obj.Transform.LookAt(new Vector3(-2f, 0f, 3f));
                local.Color = Color.FromHex(colours[i]);
                local.Intensity = 1.6f;
                local.Range = 4f + i;
                local.SpotAngle = 50f;
                lights.Add(local);
            }
        }, frames: 3);
        var host = run.Host;
        host.Step();
        var first = run.DrawnFrame(out _);
        // Counted before the variants are switched off. A low count would mean that the draws
        // shared programs, and the comparison below would then say little about variants.
        int programs = host.Renderer.ShaderPrograms;
        Assert.True(programs >= 4, $"Only {programs} shader programs for draws lit by 0 to 4 lights.");

        SetFog(fogOnAfter, after, Color.FromHex("#607080"), 0.09f);
        // Has to follow SetFog, which resets the end distance to 30.
        RenderSettings.FogEndDistance = 25f;
        RenderSettings.AmbientColor = Color.FromHex("#302020");
        // The edits touch separate light values, namely position, colour and intensity, next to
        // the fog, ambient and emission changes. A single one that failed to reach a variant could
        // make its picture part from the general one.
        lights[0].Transform.Position += new Vector3(1.5f, 0f, 1f);
        lights[1].Color = Color.FromHex("#FF00FF");
        lights[4].Intensity = 0f;
        // The crate is Prop1, whose odd index gave it a black emission, so this takes it from no
        // glow to a visible one.
        crate!.Emission = new Color(0.3f, 0.1f, 0f);
        var changed = run.DrawnFrame(out _);
        // Switched off only after the changed frame is captured; any earlier and the general
        // shader would be compared with itself. Nothing in the scene is edited between the two
        // captures.
        host.Renderer.ShaderVariants = false;
        var general = run.DrawnFrame(out _);

        // Two blank frames would agree as well, so the scene has to show a real spread of colours.
        Assert.True(first.DistinctColours() > 50, $"The scene shows only {first.DistinctColours()} colours.");
        Picture.AssertAlike(general, changed);
        // Pixels holds four bytes for each pixel. More than a tenth of the pixels have to change:
        // of 1000, fewer than 900 may stay the same.
        int pixels = first.Pixels.Length / 4, same = first.SamePixels(changed);
        Assert.True(same < pixels - pixels / 10, $"The changes show in only {pixels - same} of {pixels} pixels.");
    }

    [Fact]
    public void ALightThatMovesLightsWhereItIsNowThoughItLightsTheSameDraws() =>
        WindowProcess.Run(typeof(ShaderVariantDrawTests), nameof(MoveTheOnlyLight));

    // In the window process: one draw lit by one light, so its program sees the same light chosen on every frame.
    private static void MoveTheOnlyLight()
    {
        Light? lamp = null;
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 8f, -6f);
            camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
            RenderSettings.AmbientColor = Color.FromHex("#101010");
            Shape("Floor", Primitives.Cube(), "#C0C0C0", new Vector3(0f, -0.1f, 2f), new Vector3(14f, 0.2f, 10f));
            var obj = new SceneObject("Lamp");
            obj.Transform.Position = new Vector3(-3f, 1f, 1f);
            lamp = obj.AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = Color.FromHex("#FFD166");
            lamp.Intensity = 2f;
            lamp.Range = 5f;
        }, frames: 3);
        var host = run.Host;
        var first = run.DrawnFrame(out _);
        // Moves the lamp about 6.3 units, more than its range of 5, while both places are above
        // the one floor. The draw and its chosen light stay the same, and only the light's
        // position differs.
        lamp!.Transform.Position = new Vector3(3f, 1f, 3f);
        var moved = run.DrawnFrame(out _);
        host.Renderer.ShaderVariants = false;
        var general = run.DrawnFrame(out _);

        Picture.AssertAlike(general, moved);
        // One lamp alters less of the picture than the many edits of the other test, so a
        // twentieth is enough here: of 1000 pixels, fewer than 950 may stay the same.
        int pixels = first.Pixels.Length / 4, same = first.SamePixels(moved);
        Assert.True(same < pixels - pixels / 20, $"The move shows in only {pixels - same} of {pixels} pixels.");
    }

    private static Texture Checker()
    {
        var texture = new Texture(4, 4);
        // Column and row are added before the parity test, so neighbouring rows are offset: index
        // 0 is light, while 1 and 4 are dark and 5 is light again. The parity of i alone would
        // give stripes, as each row has four texels.
        for (int i = 0; i < 16; i++)
            texture.SetPixel(i % 4, i / 4, (i % 4 + i / 4) % 2 == 0 ? new Rgba32(255, 230, 120, 255) : new Rgba32(60, 90, 200, 255));
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Writes all the fog settings whatever the mode, and even with fog off, so nothing from an
    /// earlier call remains. Linear fog uses the distances and the exponential modes the density.
    /// </summary>
    private static void SetFog(bool enabled, FogMode mode, Color color, float density)
    {
        RenderSettings.FogEnabled = enabled;
        RenderSettings.FogMode = mode;
        RenderSettings.FogColor = color;
        RenderSettings.FogDensity = density;
        RenderSettings.FogStartDistance = 4f;
        RenderSettings.FogEndDistance = 30f;
    }

    /// <summary>
    /// Makes a new material for each object and returns it, so a caller can later change one shape
    /// without touching the others.
    /// </summary>
    private static Material Shape(string name, Mesh mesh, string colour, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material(name) { Color = Color.FromHex(colour) };
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return material;
    }
}
