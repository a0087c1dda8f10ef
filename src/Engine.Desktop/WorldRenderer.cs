using Raylib_cs;
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Material = Zeph.Engine.Rendering.Material;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using RlMaterial = Raylib_cs.Material;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Draws one camera's view of the world: its clear (sky gradient, colour, depth or nothing) inside its viewport,
/// the enabled mesh renderers on layers it renders (opaque first, then an opaque sky behind them, then opaque-queue
/// draws that blend, then transparent ones back to front), each lit by the frame's directional light and its nearest
/// point and spot lights, the particles as camera-facing quads and the trails as ribbons. Everything crosses the Z
/// mirror here.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly NVector3 s_defaultLightDirection = NVector3.Normalize(new NVector3(0.35f, -1f, -0.45f));

    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitShader _shader = new();
    private readonly StaticBatchSet _batches = new();
    private readonly DynamicBatcher _dynamic = new();
    private readonly List<MeshDraw> _opaque = [];
    private readonly List<MeshDraw> _blended = [];
    private readonly List<MeshDraw> _transparent = [];
    private readonly Comparison<MeshDraw> _bySurface = static (a, b) =>
        a.SurfaceKey != b.SurfaceKey ? a.SurfaceKey.CompareTo(b.SurfaceKey) : a.Order.CompareTo(b.Order);
    private readonly Comparison<MeshDraw> _farFirst = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    private readonly Dictionary<Surface, int> _surfaceKeys = [];
    private readonly List<Rect> _pendingDepthClears = [];
    private readonly int _screenWidth;
    private readonly int _screenHeight;
    private readonly Texture2D _particleTexture;
    private readonly TextMeshDrawer _texts;
    private RlMaterial _material;
    private readonly DrawLights _lights = new();
    private readonly TrailRibbon _ribbon = new();
    private readonly SkyDrawer _sky;
    private readonly uint _defaultTextureId;
    private readonly ShaderWarmUp _warmUp;
    private readonly AheadUploads _ahead;
    private int _uploadsAtFrameStart;
    private bool _skyPending;
    private Raylib_cs.Color _skyTop;
    private Raylib_cs.Color _skyBottom;

    public WorldRenderer(MeshCache meshes, TextureCache textures, FontCache fonts, int screenWidth, int screenHeight)
    {
        _texts = new TextMeshDrawer(fonts);
        _meshes = meshes;
        _textures = textures;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _material = Raylib.LoadMaterialDefault();
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        _sky = new SkyDrawer(screenHeight);
        _defaultTextureId = Rlgl.GetTextureIdDefault();
        _warmUp = new ShaderWarmUp(_shader, _sky, screenWidth, screenHeight);
        _ahead = new AheadUploads(meshes, _batches);
    }

    /// <summary>Meshes uploaded ahead so far (see <see cref="UploadAhead"/>).</summary>
    public int AheadUploads => _ahead.Uploads;

    /// <summary>The uploads ahead, for their switches and counts.</summary>
    internal AheadUploads Ahead => _ahead;

    /// <summary>
    /// After the frame's draws: the next meshes the batches and the registered renderers hold, uploaded before a frame
    /// shows them; a frame that built a batch or made a mesh's first copy for its own draws leaves them to a later frame.
    /// </summary>
    public void UploadAhead()
    {
        bool built = StaticBatching && _batches.BuildsLeft < StaticBatchBuildsPerFrame;
        if (!built && _meshes.FirstUploads == _uploadsAtFrameStart)
            _ahead.Next();
    }

    /// <summary>Draw each mesh program and the sky once ahead, a draw a frame before the frame's clear (on by default).</summary>
    public bool ShaderWarmUp { get; set; } = true;

    /// <summary>Warm-up draws still to make, and made so far.</summary>
    public int WarmUpRemaining => _warmUp.Remaining;

    public int WarmUpDraws => _warmUp.Draws;

    public int WarmUpUiDraws => _warmUp.UiDraws;

    /// <summary>The next warm-up draws; called before the frame's clear, which covers them.</summary>
    public void WarmUp()
    {
        if (ShaderWarmUp)
            _warmUp.DrawNext();
    }

    /// <summary>Static batches built a frame at most; renderers under a root whose batch waits draw one by one.</summary>
    public const int StaticBatchBuildsPerFrame = 2;

    /// <summary>Mesh draw calls made since the host started.</summary>
    public long DrawCalls { get; private set; }

    /// <summary>Draw marked static subtrees merged per material (see <see cref="StaticBatchRoot"/>).</summary>
    public bool StaticBatching { get; set; } = true;

    /// <summary>Merge runs of opaque draws of small meshes with one surface into one draw (see <see cref="DynamicBatcher"/>).</summary>
    public bool DynamicBatching { get; set; } = true;

    /// <summary>Draw with shaders built for the frame's fog and each draw's light count (see <see cref="LitShader"/>).</summary>
    public bool ShaderVariants
    {
        get => _shader.Variants;
        set => _shader.Variants = value;
    }

    /// <summary>Mesh shader programs compiled so far.</summary>
    public int ShaderPrograms => _shader.ProgramCount;

    /// <summary>Flat meshes without local lights are lit per vertex, with the same pixels (on by default).</summary>
    public bool VertexLighting
    {
        get => _shader.VertexLighting;
        set => _shader.VertexLighting = value;
    }

    /// <summary>
    /// An opaque sky is drawn after the opaque meshes, only where none of them is (on by default); off, it is drawn
    /// over the whole viewport at the camera's clear.
    /// </summary>
    public bool SkyBehindMeshes { get; set; } = true;

    /// <summary>Merged draws whose GPU mesh was written, since the host started.</summary>
    public long MergedMeshWrites => _dynamic.Writes;

    /// <summary>Depth-only clears made so far; each is put off until something that tests depth is drawn after it.</summary>
    public int DepthClears { get; private set; }

    /// <summary>
    /// True when the camera's clear covers the whole screen's colour and depth, so that a clear of the screen before
    /// it would be drawn over.
    /// </summary>
    public bool ClearsWholeScreen(Camera camera)
    {
        if (camera.ClearMode is not (CameraClearMode.SolidColor or CameraClearMode.Skybox))
            return false;
        var pixels = camera.PixelRect;
        int x = (int)pixels.X, y = (int)pixels.Y;
        return x <= 0 && y <= 0 && x + (int)pixels.Width >= _screenWidth && y + (int)pixels.Height >= _screenHeight;
    }

    /// <summary>Sets the frame's light, ambient and fog (the same for every camera).</summary>
    public void BeginFrame()
    {
        // Clears left from the last frame: this one clears all depth before its first draw.
        _pendingDepthClears.Clear();
        _uploadsAtFrameStart = _meshes.FirstUploads;
        if (StaticBatching)
        {
            // A scene's first frame would build all its batches at once; the rest draw one by one until theirs is built.
            _batches.BuildsLeft = StaticBatchBuildsPerFrame;
            _batches.Refresh();
        }
        _dynamic.NextFrame();
        NVector3 direction = s_defaultLightDirection;
        NVector3 color = new(0.85f, 0.8f, 0.75f);
        _lights.Collect();
        if (_lights.HasDirectional)
        {
            var light = _lights.Directional;
            direction = NVector3.Normalize(ZMirror.ToNumerics(ZMirror.Point(light.Direction)));
            color = new NVector3(light.Color.R, light.Color.G, light.Color.B);
        }
        // Lights move between frames: the first draw sets its own.
        _shader.NextFrame();
        var ambient = RenderSettings.AmbientColor;
        _shader.SetLight(direction, color, new NVector3(ambient.R, ambient.G, ambient.B));
        int fog = !RenderSettings.FogEnabled ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        var fogColor = RenderSettings.FogColor;
        _shader.SetFog(fog, new NVector3(fogColor.R, fogColor.G, fogColor.B), RenderSettings.FogDensity,
            RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
    }

    /// <summary>Clears the camera's viewport as its clear mode says; drawn in window space.</summary>
    public void Clear(Camera camera, Rect pixels)
    {
        var mode = camera.ClearMode;
        if (mode == CameraClearMode.Nothing)
            return;
        if (mode == CameraClearMode.DepthOnly)
        {
            // Nothing drawn so far reads depth, so the clear waits for a draw that does.
            _pendingDepthClears.Add(pixels);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        ScissorTo(pixels);
        switch (mode)
        {
            case CameraClearMode.SolidColor:
            {
                var c = camera.BackgroundColor.ToBytes();
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            }
            default:
            {
                var top = UiDrawer.ToRaylib(RenderSettings.SkyboxTopColor);
                var bottom = UiDrawer.ToRaylib(RenderSettings.SkyboxBottomColor);
                // An opaque sky replaces what is under it: blending would only read it back.
                bool opaque = top.A == 255 && bottom.A == 255;
                if (opaque && SkyBehindMeshes)
                {
                    // Drawn by Draw once the opaque meshes have covered what they cover; together they cover every
                    // pixel, so only the depth is cleared (the colour mask keeps the colour).
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    _skyPending = true;
                    _skyTop = top;
                    _skyBottom = bottom;
                    break;
                }
                Rlgl.ClearScreenBuffers();
                if (opaque)
                    Rlgl.DisableColorBlend();
                // The gradient spans the whole screen, so split viewports share one sky.
                Raylib.DrawRectangleGradientV(0, 0, _screenWidth, _screenHeight, top, bottom);
                Rlgl.DrawRenderBatchActive();
                if (opaque)
                    Rlgl.EnableColorBlend();
                break;
            }
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>The depth-only clears put off so far, each in its own viewport, before a draw that tests depth.</summary>
    private void ClearPendingDepth()
    {
        if (_pendingDepthClears.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // The colour mask keeps the picture while the depth clears.
        Rlgl.ColorMask(false, false, false, false);
        foreach (var pixels in _pendingDepthClears)
        {
            ScissorTo(pixels);
            Rlgl.ClearScreenBuffers();
            DepthClears++;
        }
        Rlgl.ColorMask(true, true, true, true);
        _pendingDepthClears.Clear();
    }

    /// <summary>Draws the camera's renderers and particles inside its viewport.</summary>
    public void Draw(Camera camera, Rect pixels)
    {
        bool sky = _skyPending;
        _skyPending = false;
        if (pixels.Width < 1f || pixels.Height < 1f)
            return;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        int x = (int)pixels.X, y = (int)pixels.Y, w = (int)pixels.Width, h = (int)pixels.Height;
        Rlgl.Viewport(x, y, w, h);
        ScissorTo(pixels);
        var view = camera.ViewMatrix;
        Rlgl.SetMatrixProjection(ZMirror.ToNumerics(ZMirror.Projection(camera.ProjectionMatrix)));
        Rlgl.SetMatrixModelView(ZMirror.ToNumerics(ZMirror.Matrix(view)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Mirroring turns clockwise front faces into the GPU's back faces.
        Rlgl.SetCullFace(CullFront);

        CollectDraws(camera, view);
        if (_pendingDepthClears.Count > 0 && DrawsAnything(camera))
        {
            ClearPendingDepth();
            ScissorTo(pixels);
        }
        _opaque.Sort(_bySurface);
        DrawOpaque(_opaque);
        _opaque.Clear();
        if (sky)
            _sky.Draw(_skyTop, _skyBottom);
        // They blend with what is behind them, the sky included; they still write depth, as opaque draws do.
        if (_blended.Count > 0)
        {
            _blended.Sort(_bySurface);
            DrawOpaque(_blended);
            _blended.Clear();
        }
        _surfaceKeys.Clear();

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var draw in _transparent)
                DrawMesh(draw);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _transparent.Clear();

        _texts.Draw(camera);
        DrawParticles(camera);
        DrawTrails(camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
    }

    /// <summary>True when the camera has mesh draws, or text meshes, particles or trails on layers it renders.</summary>
    private bool DrawsAnything(Camera camera)
    {
        if (_opaque.Count > 0 || _blended.Count > 0 || _transparent.Count > 0)
            return true;
        var texts = TextMesh.Active;
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].Text.Length > 0 && camera.RendersLayer(texts[i].SceneObject.Layer))
                return true;
        }
        var animation = AnimationModule.Current;
        if (animation is null)
            return false;
        for (int s = 0; s < animation.ParticleSystemCount; s++)
        {
            var system = animation.GetParticleSystem(s);
            if (system is not null && system.IsAlive() && system.IsActiveAndEnabled && system.ParticleCount > 0
                && camera.RendersLayer(system.SceneObject.Layer))
                return true;
        }
        for (int t = 0; t < animation.TrailCount; t++)
        {
            var trail = animation.GetTrail(t);
            if (trail is not null && trail.IsAlive() && trail.IsActiveAndEnabled && camera.RendersLayer(trail.SceneObject.Layer))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The camera's mesh draws: renderers not left to a static batch, each matrix read once, then the batches' chunks
    /// at their roots' matrices. Culling is the camera's: layer, geometry, view volume.
    /// </summary>
    private void CollectDraws(Camera camera, in Zeph.Engine.Mathematics.Matrix4x4 view)
    {
        var renderers = Renderer.Active;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (StaticBatching && _batches.Covers(renderer))
                continue;
            if (!camera.RendersLayer(renderer.SceneObject.Layer))
                continue;
            var mesh = renderer.DrawnMesh;
            if (!mesh.IsAlive() || mesh.VertexCount == 0)
                continue;
            var matrix = renderer.DrawMatrix;
            var bounds = Renderer.TransformBounds(matrix, mesh.Bounds);
            if (!camera.CanSee(bounds))
                continue;
            var material = renderer.GetDrawMaterial(0);
            if (!material.IsAlive())
                material = null;
            if (material is not null && material.RenderMode == RenderMode.Transparent)
            {
                float depth = view.MultiplyPoint3x4(bounds.Center).Z;
                _transparent.Add(new MeshDraw(mesh, SurfaceOf(material), 0, matrix, depth, _transparent.Count));
                continue;
            }
            AddOpaque(mesh, material, matrix);
        }
        if (!StaticBatching)
            return;
        var batches = _batches.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Chunks.Count == 0 || !batch.IsShown)
                continue;
            var matrix = batch.Root.LocalToWorldMatrix;
            foreach (var chunk in batch.Chunks)
            {
                if (!camera.RendersLayer(chunk.Layer) || !camera.CanSee(Renderer.TransformBounds(matrix, chunk.Mesh.Bounds)))
                    continue;
                AddOpaque(chunk.Mesh, chunk.Material, matrix);
            }
        }
    }

    /// <summary>
    /// An opaque draw, keyed by its surface so that draws that look alike sort together; one that may blend (colour,
    /// texture or vertex colours not fully opaque) goes to the draws after the sky.
    /// </summary>
    private void AddOpaque(Zeph.Engine.Rendering.Mesh mesh, Material? material, in Zeph.Engine.Mathematics.Matrix4x4 matrix)
    {
        var surface = SurfaceOf(material);
        if (!_surfaceKeys.TryGetValue(surface, out int key))
        {
            key = _surfaceKeys.Count;
            _surfaceKeys.Add(surface, key);
        }
        var list = surface.MayBlend || _meshes.HasTranslucentColors(mesh) ? _blended : _opaque;
        list.Add(new MeshDraw(mesh, surface, key, matrix, 0f, list.Count));
    }

    /// <summary>Sorted opaque-queue draws; runs of small meshes with one surface go out merged.</summary>
    private void DrawOpaque(List<MeshDraw> draws)
    {
        for (int i = 0; i < draws.Count;)
        {
            int run = DynamicBatching ? _dynamic.RunLength(draws, i) : 1;
            if (run >= DynamicBatcher.MinDraws && _dynamic.TryBuild(draws, i, run, out var merged))
            {
                Prepare(draws[i].Surface, RunBounds(draws, i, run), RunIsFlat(draws, i, run));
                Raylib.DrawMesh(merged, _material, System.Numerics.Matrix4x4.Identity);
                DrawCalls++;
            }
            else
            {
                run = Math.Max(run, 1);
                for (int k = 0; k < run; k++)
                    DrawMesh(draws[i + k]);
            }
            i += run;
        }
    }

    private bool RunIsFlat(List<MeshDraw> draws, int start, int count)
    {
        for (int k = 0; k < count; k++)
        {
            if (!_meshes.HasFlatTriangles(draws[start + k].Mesh))
                return false;
        }
        return true;
    }

    /// <summary>The world bounds of a run of opaque draws merged into one.</summary>
    private static Bounds RunBounds(List<MeshDraw> draws, int start, int count)
    {
        var bounds = Renderer.TransformBounds(draws[start].Matrix, draws[start].Mesh.Bounds);
        for (int k = 1; k < count; k++)
            bounds.Encapsulate(Renderer.TransformBounds(draws[start + k].Matrix, draws[start + k].Mesh.Bounds));
        return bounds;
    }

    private void DrawMesh(in MeshDraw draw)
    {
        if (!_meshes.TryGet(draw.Mesh, out var gpu))
            return;
        Prepare(draw.Surface, Renderer.TransformBounds(draw.Matrix, draw.Mesh.Bounds), _meshes.HasFlatTriangles(draw.Mesh));
        Raylib.DrawMesh(gpu, _material, ZMirror.ToNumerics(ZMirror.Matrix(draw.Matrix)));
        DrawCalls++;
    }

    /// <summary>
    /// Sets up the next draw: the program for the point and spot lights reaching its bounds (and for its texture and
    /// its mesh's triangles being flat), those lights and the surface's values (each uploaded only when it changed).
    /// </summary>
    private void Prepare(in Surface surface, in Bounds worldBounds, bool flat)
    {
        Span<int> chosen = stackalloc int[DrawLights.MaxPerDraw];
        int count = _lights.LocalCount == 0 ? 0 : _lights.Select(worldBounds, chosen);
        _material.Shader = _shader.Use(count, surface.TextureId != _defaultTextureId, flat);
        _shader.SetLocalLights(count == 0 ? null : _lights, chosen[..count]);
        _shader.SetSurface(surface.Emission, surface.Unlit, surface.Uv);
        _material.Maps[0].Color = UiDrawer.ToRaylib(surface.Color);
        _material.Maps[0].Texture = surface.Texture;
    }

    /// <summary>The material's colour, texture and shader values (the defaults without a material).</summary>
    private Surface SurfaceOf(Material? material)
    {
        var color = Zeph.Engine.Mathematics.Color.White;
        var texture = new Texture2D { Id = _defaultTextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        NVector3 emission = default;
        bool unlit = false;
        bool translucentTexture = false;
        NVector4 uv = new(1f, 1f, 0f, 0f);
        if (material is not null)
        {
            color = material.Color;
            if (material.MainTexture is { } main && _textures.TryGet(main, out var gpuTexture, out bool opaqueTexture))
            {
                texture = gpuTexture;
                translucentTexture = !opaqueTexture;
            }
            var e = material.Emission;
            emission = new NVector3(e.R, e.G, e.B);
            unlit = material.Unlit;
            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            uv = new NVector4(scale.X, scale.Y, offset.X, offset.Y);
        }
        return new Surface(color, texture.Id, texture.Width, texture.Height, texture.Mipmaps, texture.Format, emission, unlit, uv,
            color.A < 1f || translucentTexture);
    }

    private void DrawParticles(Camera camera)
    {
        var animation = AnimationModule.Current;
        if (animation is null || animation.ParticleSystemCount == 0)
            return;
        var pose = camera.Transform;
        var right = ZMirror.ToNumerics(ZMirror.Point(pose.Right));
        var up = ZMirror.ToNumerics(ZMirror.Point(pose.Up));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < animation.ParticleSystemCount; s++)
        {
            var system = animation.GetParticleSystem(s);
            if (system is null || !system.IsAlive() || !system.IsActiveAndEnabled || system.ParticleCount == 0)
                continue;
            if (!camera.RendersLayer(system.SceneObject.Layer))
                continue;
            var particles = system.Particles;
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var centre = ZMirror.ToNumerics(ZMirror.Point(p.Position));
                float half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = p.Color.ToBytes();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(centre - r + u, 0f, 1f);
                Vertex(centre - r - u, 0f, 0f);
                Vertex(centre + r - u, 1f, 0f);
                Vertex(centre + r + u, 1f, 1f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Each enabled trail on a layer the camera renders, as a ribbon facing the camera, fading with age.</summary>
    private void DrawTrails(Camera camera)
    {
        var animation = AnimationModule.Current;
        if (animation is null || animation.TrailCount == 0)
            return;
        var eye = camera.Transform.Position;
        bool begun = false;
        for (int t = 0; t < animation.TrailCount; t++)
        {
            var trail = animation.GetTrail(t);
            if (trail is null || !trail.IsAlive() || !trail.IsActiveAndEnabled || !camera.RendersLayer(trail.SceneObject.Layer))
                continue;
            _ribbon.Build(trail, eye);
            if (_ribbon.Count < 2)
                continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                begun = true;
            }
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 1; i < _ribbon.Count; i++)
            {
                RibbonVertex(_ribbon.Left(i - 1), _ribbon.ColorAt(i - 1));
                RibbonVertex(_ribbon.Right(i - 1), _ribbon.ColorAt(i - 1));
                RibbonVertex(_ribbon.Right(i), _ribbon.ColorAt(i));
                RibbonVertex(_ribbon.Left(i), _ribbon.ColorAt(i));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!begun)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void RibbonVertex(Zeph.Engine.Mathematics.Vector3 position, Zeph.Engine.Mathematics.Color color)
    {
        var c = color.ToBytes();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        var p = ZMirror.Point(position);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Vertex(NVector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void ScissorTo(Rect pixels)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_particleTexture);
        Raylib.MemFree(_material.Maps);
        _dynamic.Dispose();
        _warmUp.Dispose();
        _shader.Dispose();
        _sky.Dispose();
    }
}
