using Raylib_cs;

namespace Zeph.Engine.Desktop;

/// <summary>
/// A font file's glyphs rasterised and packed into an atlas image in memory, as the window library's font loading
/// does, without the texture: it is made on any thread, then <see cref="Upload"/> makes the font on the render thread.
/// </summary>
internal sealed unsafe class RasterizedFont : IDisposable
{
    // The window library's padding around the glyphs of a font read from a file.
    private const int GlyphPadding = 4;

    private readonly int _size;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private RasterizedFont(string path, int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Path = path;
        _size = size;
        Codepoints = codepoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public string Path { get; }

    public int[] Codepoints { get; }

    /// <summary>The glyphs of a TrueType or OpenType file; null for another kind of file or one that cannot be read.</summary>
    public static RasterizedFont? Rasterize(string path, int size, int[] codepoints)
    {
        if (System.IO.Path.GetExtension(path).ToLowerInvariant() is not (".ttf" or ".otf") || codepoints.Length == 0)
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // Each glyph's image becomes its piece of the atlas, as the library's own loading leaves it.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new RasterizedFont(path, size, codepoints, glyphs, recs, atlas);
        }
    }

    /// <summary>The font with its atlas uploaded as a texture (render thread only); the font then owns the glyphs.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs == null, this);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs != null)
            Raylib.UnloadFontData(_glyphs, Codepoints.Length);
        if (_recs != null)
            Raylib.MemFree(_recs);
        if (_atlas.Data != null)
            Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
