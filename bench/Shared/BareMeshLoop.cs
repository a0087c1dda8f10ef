/*
 * Redraws one captured frame of the engine with plain raylib calls, to show what its meshes cost
 * without the engine around them. Capture walks the cameras and active renderers and stores, per
 * camera, the matrices and a list of draws, while Upload makes one GPU copy of each mesh and
 * shares it between draws. Run then replays those views for a number of frames and times each one.
 * Capture, Run and Dispose must all happen while the window is open, since they work on its GL
 * context.
 */
using System.Diagnostics;
using Raylib_cs;
using Zeph.Engine.Desktop;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using NMatrix = System.Numerics.Matrix4x4;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Zeph.Bench.Shared;

/// <summary>
/// The meshes each enabled camera sees this frame, at this frame's poses, uploaded once more and drawn by the window
/// library alone with its default material in the camera's viewport: the bare loop a window frame is set beside.
/// </summary>
internal sealed unsafe class BareMeshLoop : IDisposable
{
    /// <summary>
    /// The values rlgl expects for its cull face setting.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly record struct Draw(RlMesh Mesh, NMatrix Pose, RlColor Colour);

    private sealed record View(Rect Pixels, NMatrix Projection, NMatrix ModelView, List<Draw> Draws);

    private readonly List<View> _views = [];
    /// <summary>
    /// Keyed by reference, so a mesh is found again by identity, not by content. This object owns
    /// the uploaded copies, and Dispose unloads them.
    /// </summary>
    private readonly Dictionary<Zeph.Engine.Rendering.Mesh, RlMesh> _uploads = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One material serves every draw. The field is read-only, but Maps points to native memory, so
    /// the colour in it can still be changed before each draw.
    /// </summary>
    private readonly RlMaterial _material;
    private readonly int _width;
    private readonly int _height;

    private BareMeshLoop(int width, int height)
    {
        _width = width;
        _height = height;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Mesh draws per frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Takes the current frame's cameras and the renderers they see; the host's window must be open.</summary>
    public static BareMeshLoop Capture(int screenWidth, int screenHeight)
    {
        var loop = new BareMeshLoop(screenWidth, screenHeight);
        var renderers = Renderer.Active;
        foreach (var camera in Camera.All)
        {
            var draws = new List<Draw>();
            foreach (var renderer in renderers)
            {
                // The test is made per camera, so a renderer seen by two cameras gives two draws
                // but only one upload.
                if (renderer.DrawnMesh is not { } mesh || mesh.VertexSpan.Length == 0 || !camera.CanSee(renderer))
                    continue;
                // Only the first material's colour is taken, white when there is none; the mesh is
                // drawn whole in that colour.
                var c = (renderer.GetDrawMaterial(0)?.Color ?? Zeph.Engine.Mathematics.Color.White).ToBytes();
                // The vertices are mirrored in Z on upload, so the pose, view and projection must
                // go through ZMirror as well. The pose is stored by value, so later movement of
                // the renderer does not change it.
                draws.Add(new Draw(loop.Upload(mesh), ZMirror.ToNumerics(ZMirror.Matrix(renderer.DrawMatrix)), new RlColor(c.R, c.G, c.B, c.A)));
            }
            if (draws.Count == 0)
                continue;
            loop._views.Add(new View(camera.PixelRect, ZMirror.ToNumerics(ZMirror.Projection(camera.ProjectionMatrix)),
                ZMirror.ToNumerics(ZMirror.Matrix(camera.ViewMatrix)), draws));
            loop.DrawCount += draws.Count;
        }
        return loop;
    }

    /// <summary>Draws the captured meshes for the frames; gives each frame's milliseconds.</summary>
    public double[] Run(int frames)
    {
        var times = new double[frames];
        var savedProjection = Rlgl.GetMatrixProjection();
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.DarkBlue);
            foreach (var view in _views)
            {
                // Flushes what raylib has batched so far; otherwise it would be drawn later with
                // this view's viewport and matrices.
                Rlgl.DrawRenderBatchActive();
                var p = view.Pixels;
                Rlgl.Viewport((int)p.X, (int)p.Y, (int)p.Width, (int)p.Height);
                Rlgl.SetMatrixProjection(view.Projection);
                Rlgl.SetMatrixModelView(view.ModelView);
                Rlgl.EnableDepthTest();
                // Upload keeps the triangle order, and the visible faces wind as GL's back faces
                // here, so front faces are culled while drawing. Back-face culling is restored
                // after the view's draws.
                Rlgl.SetCullFace(CullFront);
                foreach (var draw in view.Draws)
                {
                    // Must be set before each draw, because DrawMesh reads the colour from the
                    // shared material.
                    _material.Maps[0].Color = draw.Colour;
                    Raylib.DrawMesh(draw.Mesh, _material, draw.Pose);
                }
                Rlgl.SetCullFace(CullBack);
                Rlgl.DisableDepthTest();
            }
            // Puts back the full-window viewport and projection before EndDrawing flushes raylib's
            // own batch. The time taken below includes its buffer swap.
            Rlgl.Viewport(0, 0, _width, _height);
            Rlgl.SetMatrixProjection(savedProjection);
            Raylib.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>One GPU copy per engine mesh, mirrored in Z like the engine's; unindexed past 16-bit indices.</summary>
    private RlMesh Upload(Zeph.Engine.Rendering.Mesh mesh)
    {
        if (_uploads.TryGetValue(mesh, out var uploaded))
            return uploaded;
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var triangles = mesh.TriangleSpan;
        // raylib indices are 16-bit. Up to 65,535 vertices the mesh keeps its indices; beyond that
        // each triangle corner gets its own vertex, so 70,000 vertices with 300,000 indices become
        // 300,000 vertices in 100,000 triangles.
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : triangles.Length;
        var m = new RlMesh(count, triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (indexed)
            m.AllocIndices();
        for (int i = 0; i < count; i++)
        {
            int source = indexed ? i : triangles[i];
            var vertex = vertices[source];
            // A mesh with fewer normals than vertices gets an upward normal for the rest.
            var normal = source < normals.Length ? normals[source] : Vector3.Up;
            m.Vertices[i * 3] = vertex.X;
            m.Vertices[i * 3 + 1] = vertex.Y;
            m.Vertices[i * 3 + 2] = -vertex.Z;
            m.Normals[i * 3] = normal.X;
            m.Normals[i * 3 + 1] = normal.Y;
            m.Normals[i * 3 + 2] = -normal.Z;
        }
        if (indexed)
        {
            // The cast loses nothing: with at most 65,535 vertices the highest valid index is
            // 65,534.
            for (int i = 0; i < triangles.Length; i++)
                m.Indices[i] = (ushort)triangles[i];
        }
        // Upload before storing: RlMesh is a struct and UploadMesh writes the GPU ids into it, so
        // a copy cached earlier would lack them.
        Raylib.UploadMesh(ref m, false);
        _uploads[mesh] = m;
        return m;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploads.Values)
            Raylib.UnloadMesh(mesh);
        _uploads.Clear();
        // Frees only the map array that LoadMaterialDefault allocated; the default shader belongs
        // to raylib.
        Raylib.MemFree(_material.Maps);
    }
}
