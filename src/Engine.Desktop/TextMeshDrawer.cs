/*
 * Draws the active world texts that a camera's layers include, as blended glyph quads through the
 * library's render batch. Draw sets the render state once, passes each text to DrawOne, then
 * flushes and turns depth writes and culling back on. DrawOne works in two passes: it measures
 * every line to find the widest, then places the lines and emits their glyphs. Both passes take
 * their widths from Advance, so alignment matches what is drawn.
 */
using Raylib_cs;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Draws world text meshes: glyph quads on the object's XY plane, reading along +X, one line
/// <see cref="TextMesh.LineHeight"/> tall, placed by anchor and alignment, through the Z mirror.
/// </summary>
internal sealed unsafe class TextMeshDrawer
{
    private readonly FontCache _fonts;
    /// <summary>
    /// Scratch lists reused between texts to save allocations; index l in both refers to the same
    /// line.
    /// </summary>
    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];

    public TextMeshDrawer(FontCache fonts) => _fonts = fonts;

    /// <summary>Draws the camera's text meshes; the camera's matrices are already set.</summary>
    public void Draw(Camera camera)
    {
        var texts = TextMesh.Active;
        if (texts.Count == 0)
            return;
        // Queued geometry is drawn with the state in force at the flush, so earlier work must go
        // out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Glyph quads are partly transparent; writing depth would let their empty parts hide what
        // is drawn later.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Text.Length == 0 || !camera.RendersLayer(text.SceneObject.Layer))
                continue;
            DrawOne(text);
        }
        // The text quads must be flushed before the state they need is undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawOne(TextMesh text)
    {
        var atlas = _fonts.Get(null, text.Text);
        var font = atlas.Font;
        float lineHeight = text.LineHeight;
        // Glyph pixels to local units: the atlas line is the glyph height in pixels.
        float unit = lineHeight * atlas.PixelScale;
        _lines.Clear();
        _widths.Clear();
        float widest = 0f;
        // Empty lines are kept, so a trailing newline still adds to the block's height.
        foreach (var line in text.Text.Split('\n'))
        {
            float width = 0f;
            foreach (char c in line)
                width += Advance(atlas, c) * unit;
            _lines.Add(line);
            _widths.Add(width);
            widest = MathF.Max(widest, width);
        }
        float step = lineHeight * text.LineSpacing;
        // The last line adds its full height, not a step: height 2, spacing 1.5 and three lines
        // give 2 + 3 * 2 = 8.
        float blockHeight = lineHeight + step * (_lines.Count - 1);
        // Relies on the enum's numeric order, three columns to a row: 5 gives column 2 (shifted
        // left by the full width) and row 1 (centred vertically).
        int anchor = (int)text.Anchor;
        float left = (anchor % 3) switch { 0 => 0f, 1 => -widest * 0.5f, _ => -widest };
        float top = (anchor / 3) switch { 0 => 0f, 1 => blockHeight * 0.5f, _ => blockHeight };

        var m = ZMirror.Matrix(text.Transform.LocalToWorldMatrix);
        var c8 = text.Color.ToBytes();
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c8.R, c8.G, c8.B, c8.A);
        for (int l = 0; l < _lines.Count; l++)
        {
            string line = _lines[l];
            float x = left + text.Alignment switch
            {
                TextMeshAlignment.Center => (widest - _widths[l]) * 0.5f,
                TextMeshAlignment.Right => widest - _widths[l],
                _ => 0f,
            };
            float lineTop = top - l * step;
            foreach (char ch in line)
            {
                // Characters up to the space, and those missing from the atlas, draw nothing but
                // still move the pen.
                if (ch > ' ' && atlas.GlyphIndex.TryGetValue(ch, out int index))
                {
                    var glyph = font.Glyphs[index];
                    var rec = font.Recs[index];
                    float x0 = x + (glyph.OffsetX - pad) * unit, x1 = x0 + (rec.Width + 2f * pad) * unit;
                    // Glyph offsets run down from the line's top while local Y runs up, hence the
                    // subtraction. The quad and its texture rectangle grow by the same padding, so
                    // the glyph keeps its size.
                    float y0 = lineTop - (glyph.OffsetY - pad) * unit, y1 = y0 - (rec.Height + 2f * pad) * unit;
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                    Corner(m, x0, y0, u0, v0);
                    Corner(m, x0, y1, u0, v1);
                    Corner(m, x1, y1, u1, v1);
                    Corner(m, x1, y0, u1, v0);
                }
                x += Advance(atlas, ch) * unit;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Advance(FontCache.Atlas atlas, char c)
    {
        // A character without a glyph takes half the font's base size, in atlas pixels.
        if (!atlas.GlyphIndex.TryGetValue(c, out int index))
            return atlas.Font.BaseSize * 0.5f;
        var glyph = atlas.Font.Glyphs[index];
        // A zero advance falls back to the glyph's width, so that the next character does not land
        // on top of it.
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : atlas.Font.Recs[index].Width;
    }

    /// <summary>A local point of the text plane (z = 0) in mirrored world space.</summary>
    private static void Corner(in Matrix4x4 mirrored, float x, float y, float u, float v)
    {
        var p = mirrored.MultiplyPoint3x4(new Vector3(x, y, 0f));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
