using Raylib_cs;
using Zeph.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Draws each mesh program the world may use once ahead, a few draws a frame, so that a scene's first frame does not
/// wait for the driver: software GL compiles a program's code at its first draw with a given state (depth writes,
/// vertex layout, texture), not when it is linked. The draws go to a corner of the screen before the frame's clear,
/// with the world's own states, so the same compiled code serves the world's draws later; the frame's clear and draws
/// cover every pixel after them, so the picture is unchanged. The sky goes first, then the programs without texture,
/// fog modes none and linear before the others, each with and without vertex colours, writing depth and not. Before
/// them all, in the first frame, the interface's quads in the interface's states (blended, no depth test, no culling)
/// with each kind of texture it draws: none, a picture and a glyph atlas, as the first frame's own interface would.
/// </summary>
internal sealed unsafe class ShaderWarmUp : IDisposable
{
    /// <summary>Warm-up draws made per frame, each at most one new compile.</summary>
    public const int DrawsPerFrame = 1;

    // The corner the draws cover, in pixels from the bottom-left.
    private const int CornerPixels = 2;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>One draw: the sky, or a mesh program for its inputs with a vertex layout and depth writes on or off.</summary>
    private readonly record struct Step(bool Sky, int FogMode, int LocalCount, bool Textured, bool Flat, bool Colors, bool DepthWrite)
    {
        /// <summary>An interface quad instead: with no texture, with a picture or with a glyph atlas.</summary>
        public UiTexture Ui { get; init; }
    }

    internal enum UiTexture
    {
        NotUi,
        None,
        Picture,
        Glyphs,
    }

    private readonly LitShader _shader;
    private readonly SkyDrawer _sky;
    private readonly Step[] _steps;
    private readonly HashSet<(uint Program, bool Colors, bool DepthWrite)> _drawn = [];
    private readonly int _screenWidth;
    private readonly int _screenHeight;
    private RlMesh _plain;
    private RlMesh _coloured;
    private Texture2D _texture;
    private Texture2D _glyphs;
    private RlMaterial _material;
    private System.Numerics.Matrix4x4 _savedProjection;
    private System.Numerics.Matrix4x4 _savedModelView;
    private bool _loaded;
    private int _next;

    public ShaderWarmUp(LitShader shader, SkyDrawer sky, int screenWidth, int screenHeight)
    {
        _shader = shader;
        _sky = sky;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _steps = Steps();
    }

    /// <summary>Draws still to make (some may turn out to need no draw: a program already drawn so).</summary>
    public int Remaining => _steps.Length - _next;

    /// <summary>Warm-up draws of the sky and the mesh programs made so far.</summary>
    public int Draws { get; private set; }

    /// <summary>Warm-up quads of the interface made so far (all in the first frame).</summary>
    public int UiDraws { get; private set; }

    /// <summary>
    /// Makes the next warm-up draws, before the frame's clear (the clear must cover the whole screen's colour and
    /// depth, or the frame's draws every pixel). Programs drawn alike already are skipped without a draw.
    /// </summary>
    public void DrawNext()
    {
        if (_next >= _steps.Length)
            return;
        bool begun = false;
        int drawn = 0;
        while (drawn < DrawsPerFrame && _next < _steps.Length)
        {
            var step = _steps[_next++];
            if (step.Ui != UiTexture.NotUi)
            {
                if (!begun)
                {
                    Begin();
                    begun = true;
                }
                // The interface's few draws share the first frame, which draws its own interface anyway.
                DrawUiQuad(step.Ui);
                UiDraws++;
                continue;
            }
            Shader program = step.Sky ? default : _shader.Use(step.FogMode, step.LocalCount, step.Textured, step.Flat);
            if (!_drawn.Add((step.Sky ? 0 : program.Id, step.Colors, step.DepthWrite)))
                continue;
            if (!begun)
            {
                Begin();
                begun = true;
            }
            if (step.Sky)
                DrawSky();
            else
                DrawMesh(step, program);
            drawn++;
            Draws++;
        }
        if (_next >= _steps.Length)
            Unload();
        if (begun)
            End();
    }

    private void Begin()
    {
        if (!_loaded)
            Load();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, CornerPixels, CornerPixels);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, CornerPixels, CornerPixels);
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        // The world's states (see WorldRenderer.Draw): mirrored culling, depth tested.
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
    }

    private void DrawSky()
    {
        Rlgl.EnableDepthMask();
        _sky.Draw(new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 255));
    }

    /// <summary>A quad over the corner in the interface's states (see <see cref="UiDrawer.Begin"/>), drawn at once.</summary>
    private void DrawUiQuad(UiTexture texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(texture switch
        {
            UiTexture.Picture => _texture.Id,
            UiTexture.Glyphs => _glyphs.Id,
            _ => Rlgl.GetTextureIdDefault(),
        });
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawMesh(in Step step, Shader program)
    {
        if (step.DepthWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        _material.Shader = program;
        _material.Maps[0].Color = new Raylib_cs.Color(0, 0, 0, 255);
        _material.Maps[0].Texture = step.Textured ? _texture : new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.DrawMesh(step.Colors ? _coloured : _plain, _material, System.Numerics.Matrix4x4.Identity);
    }

    private void Load()
    {
        _loaded = true;
        _plain = Triangle(colors: false);
        _coloured = Triangle(colors: true);
        var image = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(255, 255, 255, 255));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // As the texture cache loads the world's textures.
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
        // As the font cache loads its glyph atlases: grey and alpha, filtered.
        var glyphs = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.ImageFormat(ref glyphs, PixelFormat.UncompressedGrayAlpha);
        _glyphs = Raylib.LoadTextureFromImage(glyphs);
        Raylib.UnloadImage(glyphs);
        Raylib.SetTextureFilter(_glyphs, TextureFilter.Bilinear);
        _material = Raylib.LoadMaterialDefault();
    }

    private void Unload()
    {
        if (!_loaded)
            return;
        _loaded = false;
        Raylib.UnloadMesh(_plain);
        Raylib.UnloadMesh(_coloured);
        Raylib.UnloadTexture(_texture);
        Raylib.UnloadTexture(_glyphs);
        Raylib.MemFree(_material.Maps);
    }

    /// <summary>One triangle over the whole viewport, facing the way the world's front faces do once mirrored.</summary>
    private static RlMesh Triangle(bool colors)
    {
        var m = new RlMesh(3, 1);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        if (colors)
            m.AllocColors();
        m.AllocIndices();
        ReadOnlySpan<float> corners = [-1f, -1f, 0f, -1f, 3f, 0f, 3f, -1f, 0f];
        for (int i = 0; i < 9; i++)
            m.Vertices[i] = corners[i];
        for (int i = 0; i < 3; i++)
        {
            m.Normals[i * 3 + 1] = 1f;
            m.Indices[i] = (ushort)i;
            if (colors)
            {
                for (int c = 0; c < 4; c++)
                    m.Colors[i * 4 + c] = 255;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The draws in the order they are made.</summary>
    private static Step[] Steps()
    {
        var steps = new List<Step>();
        foreach (var ui in (ReadOnlySpan<UiTexture>)[UiTexture.None, UiTexture.Picture, UiTexture.Glyphs])
            steps.Add(new Step(false, 0, 0, false, false, false, false) { Ui = ui });
        steps.Add(new(Sky: true, 0, 0, false, false, false, true));
        var meshes = new List<Step>();
        for (int fog = 0; fog < LitShader.FogModes; fog++)
        {
            for (int local = 0; local <= DrawLights.MaxPerDraw; local++)
            {
                foreach (bool textured in (ReadOnlySpan<bool>)[false, true])
                {
                    foreach (bool flat in local == 0 ? (ReadOnlySpan<bool>)[false, true] : [false])
                    {
                        foreach (bool depthWrite in (ReadOnlySpan<bool>)[true, false])
                        {
                            meshes.Add(new Step(false, fog, local, textured, flat, Colors: true, depthWrite));
                            meshes.Add(new Step(false, fog, local, textured, flat, Colors: false, depthWrite));
                        }
                    }
                }
            }
        }
        // Untextured draws, fog none or linear and depth writes first: the commonest in the world.
        steps.AddRange(meshes.OrderBy(static s => (s.Textured, s.FogMode >= 2, !s.DepthWrite)));
        return [.. steps];
    }

    public void Dispose() => Unload();
}
