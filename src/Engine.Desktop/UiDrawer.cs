using Raylib_cs;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Draws the toolkit's draw list in its order: quads (sprites, sliced sprites, textures; solid without a texture)
/// and text lines, glyph by glyph at the positions the core's metrics give, clipped by panel scissors.
/// Item positions are screen pixels from the bottom-left; the window's y runs down.
/// </summary>
internal sealed class UiDrawer
{
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly int _screenHeight;
    private readonly Dictionary<(UiFont Font, int File), FontCache.Atlas> _atlases = [];
    private bool _scissorOn;
    private Rect _scissor;

    public UiDrawer(TextureCache textures, FontCache fonts, int screenHeight)
    {
        _textures = textures;
        _fonts = fonts;
        _screenHeight = screenHeight;
    }

    /// <summary>Starts a run of 2D drawing over the whole window.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _scissorOn = false;
    }

    public void End()
    {
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws one item of the list.</summary>
    public void Draw(UiDrawItem item)
    {
        SetClip(item.Clipped, item.ClipRect);
        if (item.Kind == UiDrawKind.Quad)
            DrawQuad(item);
        else if (item.Characters.Length > 0 && item.Font is not null)
            DrawText(item, item.Characters.Span, item.Font);
    }

    private void SetClip(bool on, Rect rect)
    {
        if (on == _scissorOn && (!on || rect == _scissor))
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableScissorTest();
            int x = (int)MathF.Floor(rect.XMin), y = (int)MathF.Floor(rect.YMin);
            int w = Math.Max(0, (int)MathF.Ceiling(rect.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(rect.YMax) - y);
            // Scissor boxes are in framebuffer pixels from the bottom-left, the items' own convention.
            Rlgl.Scissor(x, y, w, h);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
        _scissorOn = on;
        _scissor = rect;
    }

    private void DrawQuad(UiDrawItem item)
    {
        uint textureId = Rlgl.GetTextureIdDefault();
        Rect uv = new(0f, 0f, 1f, 1f);
        if (item.Texture is not null)
        {
            if (!_textures.TryGet(item.Texture, out var gpu))
                return;
            textureId = gpu.Id;
            uv = item.Uv;
        }
        var c = ToBytes(item.Color);
        var s = item.ScreenCorners;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Top-left, bottom-left, bottom-right, top-right, as the batch expects its quads.
        Corner(s[1], uv.XMin, uv.YMax);
        Corner(s[0], uv.XMin, uv.YMin);
        Corner(s[3], uv.XMax, uv.YMin);
        Corner(s[2], uv.XMax, uv.YMax);
        Rlgl.End();
    }

    private void Corner(Vector2 screen, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, _screenHeight - screen.Y);
    }

    private unsafe void DrawText(UiDrawItem item, ReadOnlySpan<char> text, UiFont font)
    {
        float lineHeight = item.LineHeight;
        if (lineHeight <= 0f)
            return;
        var metrics = font.Metrics;
        float squeeze = item.ScaleX;
        var topLeft = item.ScreenCorners[1];
        float lineTop = _screenHeight - topLeft.Y;
        var c = ToBytes(item.Color);
        int fileCount = font.Files.Count;
        // One pass per file: each character is drawn from the file its font says, at the pen the core's metrics give.
        for (int file = 0; file < Math.Max(1, fileCount); file++)
        {
            var atlas = AtlasFor(font, file, text);
            var own = fileCount == 0 ? metrics : font.FileMetrics(file);
            var f = atlas.Font;
            // The atlas height spans the file's ascent to descent; its glyphs take the line's em size and baseline.
            float em = metrics.EmHeight / own.EmHeight;
            float scale = lineHeight * em * (own.Ascent + own.Descent) * atlas.PixelScale;
            float top = lineTop + lineHeight * (metrics.Ascent - own.Ascent * em);
            float penX = topLeft.X;
            float pad = f.GlyphPadding;
            float texWidth = f.Texture.Width, texHeight = f.Texture.Height;
            // The glyphs of one pass share the atlas texture, so they stay in one batch.
            Rlgl.SetTexture(f.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int i = 0; i < text.Length; i++)
            {
                char ch = text[i];
                if (ch > ' ' && (fileCount == 0 || font.FileOf(ch) == file) && atlas.GlyphIndex.TryGetValue(ch, out int index))
                {
                    var glyph = f.Glyphs[index];
                    var rec = f.Recs[index];
                    float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2f * pad, sh = rec.Height + 2f * pad;
                    float x = penX + (glyph.OffsetX - pad) * scale * squeeze;
                    float y = top + (glyph.OffsetY - pad) * scale;
                    float w = sw * scale * squeeze, h = sh * scale;
                    float u0 = sx / texWidth, u1 = (sx + sw) / texWidth, v0 = sy / texHeight, v1 = (sy + sh) / texHeight;
                    // Top-left, bottom-left, bottom-right, top-right in window pixels.
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex2f(x, y);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex2f(x, y + h);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex2f(x + w, y + h);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex2f(x + w, y);
                }
                penX += metrics.GetAdvance(ch) * lineHeight * squeeze;
            }
            Rlgl.End();
        }
    }

    /// <summary>The atlas of one file of a font; asks the cache again only when the text has a character the atlas was not built with.</summary>
    private FontCache.Atlas AtlasFor(UiFont font, int file, ReadOnlySpan<char> text)
    {
        bool byFile = font.Files.Count > 0;
        if (_atlases.TryGetValue((font, file), out var known))
        {
            bool complete = true;
            foreach (char ch in text)
            {
                if (ch >= 32 && !char.IsSurrogate(ch) && (!byFile || font.FileOf(ch) == file) && !known.Codepoints.Contains(ch))
                {
                    complete = false;
                    break;
                }
            }
            if (complete)
                return known;
        }
        var atlas = byFile ? _fonts.Get(font, file, text) : _fonts.Get(null, text);
        _atlases[(font, file)] = atlas;
        return atlas;
    }

    public static Raylib_cs.Color ToRaylib(Zeph.Engine.Mathematics.Color c)
    {
        var b = c.ToBytes();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    private static (byte R, byte G, byte B, byte A) ToBytes(Zeph.Engine.Mathematics.Color c) => c.ToBytes();
}
