using System.Diagnostics;
using Raylib_cs;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Draws the frame: cameras in depth order (clear, world, their UI items, movies aimed at them), then the immediate
/// GUI and the activity spinner on top; keeps a copy of the frame when asked, then swaps.
/// </summary>
public sealed class DesktopRenderModule : EngineModule
{
    private readonly FrameCapture _capture = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly WorldRenderer _world;
    private readonly UiDrawer _ui;
    private readonly MovieCanvas _movie;
    private readonly OverlayDrawer _overlay;
    private readonly int _width;
    private readonly int _height;

    public DesktopRenderModule(EngineContext context) : base(context)
    {
        _width = context.Options.ScreenWidth;
        _height = context.Options.ScreenHeight;
        _world = new WorldRenderer(_meshes, _textures, _fonts, _width, _height);
        _ui = new UiDrawer(_textures, _fonts, _height);
        _movie = new MovieCanvas(_fonts, _height);
        _overlay = new OverlayDrawer(_fonts, _width, _height);
    }

    /// <summary>Keep a copy of the frame drawn this frame (for the screenshot).</summary>
    public bool CaptureThisFrame { get; set; }

    /// <summary>Meshes on the GPU and how many uploads were made (one per mesh version).</summary>
    public int CachedMeshes => _meshes.Count;

    public int MeshUploads => _meshes.Uploads;

    /// <summary>
    /// The static batches' meshes and those of registered renderers, switched off or pooled ones too, are uploaded a
    /// few a frame after the frame's draws, before a frame first shows them, and the system font's atlas is made once
    /// its glyphs rasterised ahead are ready (on by default).
    /// </summary>
    public bool AheadUploads { get; set; } = true;

    /// <summary>The uploads ahead themselves (their rest switch, state and visits).</summary>
    internal AheadUploads Ahead => _world.Ahead;

    /// <summary>True when the mesh has a GPU copy.</summary>
    internal bool HasMeshCopy(Zeph.Engine.Rendering.Mesh mesh) => _meshes.Contains(mesh);

    /// <summary>Of <see cref="MeshUploads"/>, those made ahead.</summary>
    public int AheadMeshUploads => _world.AheadUploads;

    /// <summary>
    /// Mesh draw calls made since the host started: one per mesh renderer a camera draws on its own, one per
    /// static batch chunk (material) it draws, one per run of small meshes with one surface merged for the frame.
    /// </summary>
    public long MeshDrawCalls => _world.DrawCalls;

    /// <summary>
    /// Static batches built a frame at most (a scene's first frame would build every one it shows); the renderers
    /// under a root whose batch is not built yet draw one by one meanwhile.
    /// </summary>
    public const int StaticBatchBuildsPerFrame = WorldRenderer.StaticBatchBuildsPerFrame;

    /// <summary>Subtrees under a <see cref="StaticBatchRoot"/> draw merged per material (on by default).</summary>
    public bool StaticBatching
    {
        get => _world.StaticBatching;
        set => _world.StaticBatching = value;
    }

    /// <summary>Opaque draws of one small mesh and material merge into one draw a frame (on by default).</summary>
    public bool DynamicBatching
    {
        get => _world.DynamicBatching;
        set => _world.DynamicBatching = value;
    }

    /// <summary>Mesh shaders built for the frame's fog and each draw's light count (on by default); off, one reads both from uniforms.</summary>
    public bool ShaderVariants
    {
        get => _world.ShaderVariants;
        set => _world.ShaderVariants = value;
    }

    /// <summary>Mesh shader programs compiled so far.</summary>
    public int ShaderPrograms => _world.ShaderPrograms;

    /// <summary>
    /// Each mesh program and the sky are drawn once ahead, a draw a frame from the first frame, in a corner the
    /// frame's clear covers, so that the driver compiles them before a scene draws with them (on by default).
    /// </summary>
    public bool ShaderWarmUp
    {
        get => _world.ShaderWarmUp;
        set => _world.ShaderWarmUp = value;
    }

    /// <summary>Warm-up draws still to make (0 once done), and made so far.</summary>
    public int ShaderWarmUpRemaining => _world.WarmUpRemaining;

    public int ShaderWarmUpDraws => _world.WarmUpDraws;

    /// <summary>The interface's quads drawn ahead in the same way, in the warm-up's first frame.</summary>
    public int ShaderWarmUpUiDraws => _world.WarmUpUiDraws;

    /// <summary>Meshes whose triangles are each flat, lit by no point or spot light, are lit per vertex with the same pixels (on by default).</summary>
    public bool VertexLighting
    {
        get => _world.VertexLighting;
        set => _world.VertexLighting = value;
    }

    /// <summary>
    /// An opaque sky is drawn after the opaque meshes, only where none of them is (on by default); off, it covers the
    /// viewport at the camera's clear and the meshes are drawn over it.
    /// </summary>
    public bool SkyBehindMeshes
    {
        get => _world.SkyBehindMeshes;
        set => _world.SkyBehindMeshes = value;
    }

    /// <summary>Merged draws whose GPU mesh was written since the host started; one that holds its members already is not.</summary>
    public long MergedMeshWrites => _world.MergedMeshWrites;

    /// <summary>Depth-only camera clears made since the host started (each waits for a draw that tests depth).</summary>
    public long DepthClears => _world.DepthClears;

    protected internal override void Render()
    {
        Raylib.BeginDrawing();
        // Under the clear below: the screen's or the first camera's, which covers it, colour and depth (or, clearing
        // only the depth, its meshes and sky cover every pixel).
        _world.WarmUp();
        var cameras = Camera.All;
        // The first camera's clear may cover the screen anyway; the clear colour stays black for the ones after it.
        if (cameras.Count > 0 && _world.ClearsWholeScreen(cameras[0]))
            Rlgl.ClearColor(0, 0, 0, 255);
        else
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        _world.BeginFrame();

        var ui = Context.GetModule<UiModule>();
        var media = Context.GetModule<MediaModule>();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var pixels = camera.PixelRect;
            _world.Clear(camera, pixels);
            _world.Draw(camera, pixels);
            if (ui is not null)
                DrawUi(ui, camera);
            if (media is not null)
                DrawMovies(media, camera, pixels);
        }
        if (media is not null)
            DrawMovies(media, null, new Rect(0f, 0f, _width, _height));

        if (ui is not null)
            _overlay.DrawImmediateGui(ui.Gui.Entries);
        if (ActivityIndicator.IsShown)
            _overlay.DrawSpinner(ActivityIndicator.Style, ActivityIndicator.ScreenFraction, Context.Clock.RealTimeSinceStartup);

        if (CaptureThisFrame)
            _capture.Grab();
        long present = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        Context.FrameWaitTicks += Stopwatch.GetTimestamp() - present;
        if (AheadUploads)
        {
            _world.UploadAhead();
            _fonts.MakeAheadAtlasWhenReady();
        }
        else
        {
            _world.Ahead.Pause();
        }
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    private void DrawUi(UiModule ui, Camera camera)
    {
        var items = ui.DrawList;
        bool begun = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Camera is not { } uiCamera || !ReferenceEquals(uiCamera.Camera, camera))
                continue;
            if (!begun)
            {
                _ui.Begin();
                begun = true;
            }
            _ui.Draw(item);
        }
        if (begun)
            _ui.End();
    }

    /// <summary>Movies aimed at the camera (null: at no camera, drawn over the screen) while they play.</summary>
    private void DrawMovies(MediaModule media, Camera? camera, Rect pixels)
    {
        for (int i = 0; i < media.VideoPlayerCount; i++)
        {
            var player = media.GetVideoPlayer(i);
            if (player is null || !player.IsAlive() || !player.IsActiveAndEnabled)
                continue;
            var target = player.TargetCamera as Camera;
            if (!ReferenceEquals(target.IsAlive() ? target : null, camera))
                continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
            _movie.SetViewport(pixels.X, pixels.Y, pixels.Width, pixels.Height);
            player.DrawFrame(_movie);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>Writes the latest kept frame as a PNG.</summary>
    public bool SaveCapture(string path) => _capture.Save(path);

    public override void Dispose()
    {
        _capture.Dispose();
        _world.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        base.Dispose();
    }
}
