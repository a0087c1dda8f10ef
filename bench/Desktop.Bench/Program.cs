using System.Diagnostics;
using Raylib_cs;
using Zeph.Content;
using Zeph.Engine.Desktop;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Zeph.Desktop.Bench;

/// <summary>
/// Frames per second of the demo scene in the window with no frame cap or vsync, beside a bare loop of the window
/// library drawing the same meshes at the same poses in the same window. Run it under Xvfb for the software driver.
/// usage: Zeph.Desktop.Bench [frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "zeph-desktop-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new DesktopHost(new DesktopOptions
            {
                Title = "Zeph Arcade bench",
                DataFolder = data,
                RegisterContent = GameContent.Register,
                StartScene = DemoScene.Name,
                FrameRate = 0,
                VSync = false,
                Audio = false,
            });

            // Warm up (uploads, shader compile), then measure.
            host.Context.RunFrame();
            host.Context.RunFrame();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames && !host.HasQuit; i++)
                host.Context.RunFrame();
            double engineSeconds = clock.Elapsed.TotalSeconds;

            double bareSeconds = BareLoop(frames, out int meshes);

            Console.WriteLine($"demo scene through the engine: {frames / engineSeconds,8:0.0} fps ({engineSeconds * 1000.0 / frames:0.00} ms/frame, {frames} frames)");
            Console.WriteLine($"bare raylib loop, same meshes: {frames / bareSeconds,8:0.0} fps ({bareSeconds * 1000.0 / frames:0.00} ms/frame, {meshes} meshes)");
            Console.WriteLine($"GL renderer: {Rlgl.GetVersion()}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>The scene's meshes at this frame's poses, drawn by the window library alone with its default material.</summary>
    private static unsafe double BareLoop(int frames, out int count)
    {
        var camera = Camera.Main!;
        var view = ZMirror.ToNumerics(ZMirror.Matrix(camera.ViewMatrix));
        var projection = ZMirror.ToNumerics(ZMirror.Projection(camera.ProjectionMatrix));
        var draws = new List<(RlMesh Mesh, System.Numerics.Matrix4x4 Pose, Raylib_cs.Color Colour)>();
        foreach (var renderer in Renderer.Active)
        {
            if (renderer.DrawnMesh is not { } mesh)
                continue;
            var gpu = Upload(mesh);
            var c = (renderer.GetDrawMaterial(0)?.Color ?? Zeph.Engine.Mathematics.Color.White).ToBytes();
            draws.Add((gpu, ZMirror.ToNumerics(ZMirror.Matrix(renderer.DrawMatrix)), new Raylib_cs.Color(c.R, c.G, c.B, c.A)));
        }
        count = draws.Count;
        var material = Raylib.LoadMaterialDefault();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            foreach (var (mesh, pose, colour) in draws)
            {
                material.Maps[0].Color = colour;
                Raylib.DrawMesh(mesh, material, pose);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        foreach (var draw in draws)
            Raylib.UnloadMesh(draw.Mesh);
        Raylib.MemFree(material.Maps);
        return seconds;
    }

    private static unsafe RlMesh Upload(Zeph.Engine.Rendering.Mesh mesh)
    {
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var triangles = mesh.TriangleSpan;
        var m = new RlMesh(vertices.Length, triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        for (int i = 0; i < vertices.Length; i++)
        {
            m.Vertices[i * 3] = vertices[i].X;
            m.Vertices[i * 3 + 1] = vertices[i].Y;
            m.Vertices[i * 3 + 2] = -vertices[i].Z;
            var normal = i < normals.Length ? normals[i] : Vector3.Up;
            m.Normals[i * 3] = normal.X;
            m.Normals[i * 3 + 1] = normal.Y;
            m.Normals[i * 3 + 2] = -normal.Z;
        }
        for (int i = 0; i < triangles.Length; i++)
            m.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
