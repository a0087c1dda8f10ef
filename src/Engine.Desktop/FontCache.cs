using Raylib_cs;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Glyph atlases of the label fonts' files, loaded from the same files the core read the metrics from. Characters a
/// text needs that an atlas lacks are added and the atlas rebuilt; a font of several files adds to each file's atlas
/// only the characters that file draws. Without a file, DejaVu Sans from the system fonts, else the window library's
/// built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Atlas glyph height in pixels; larger text is drawn scaled up.</summary>
    public const int AtlasSize = 64;

    /// <summary>One loaded atlas and where each code point's glyph sits in it.</summary>
    internal sealed class Atlas
    {
        public Font Font;
        public bool Owned;
        public readonly HashSet<int> Codepoints = [];
        public readonly Dictionary<int, int> GlyphIndex = [];
        public float PixelScale = 1f;
    }

    private readonly Dictionary<string, Atlas> _byPath = new(StringComparer.Ordinal);
    private readonly List<int> _missing = [];
    private Atlas? _builtIn;
    private string? _systemDefault;
    private bool _systemDefaultSearched;
    private Task<RasterizedFont?>? _ahead;

    public FontCache()
    {
        // The system font's usual characters are rasterised on a worker while the first scene loads; its first atlas,
        // when it needs no other character, then only uploads them.
        if (SystemDefault() is { } path && File.Exists(path))
        {
            var usual = new HashSet<int>();
            AddUsual(usual);
            int[] codepoints = [.. usual];
            _ahead = Task.Run(() => RasterizedFont.Rasterize(path, AtlasSize, codepoints));
        }
    }

    /// <summary>
    /// Once the system font's usual characters rasterised ahead are ready, makes its atlas from them, as the first
    /// text drawn with it would (a text with other characters later rebuilds it with them, as it would have then).
    /// </summary>
    public void MakeAheadAtlasWhenReady()
    {
        if (_ahead is { IsCompleted: true })
            Get(null, []);
    }

    /// <summary>The system font's characters are still being rasterised ahead, or wait to be made into its atlas.</summary>
    public bool AheadPending => _ahead is not null;

    /// <summary>The atlas for a font file (null path: the backend's default), holding every character of the text.</summary>
    public Atlas Get(string? path, ReadOnlySpan<char> text) => Get(path, text, null, 0);

    /// <summary>The atlas of one file of a font, holding every character of the text the font draws from that file.</summary>
    public Atlas Get(UiFont font, int file, ReadOnlySpan<char> text) => Get(font.Files[file], text, font, file);

    private Atlas Get(string? path, ReadOnlySpan<char> text, UiFont? font, int file)
    {
        path ??= SystemDefault();
        if (path is null || !File.Exists(path))
            return BuiltIn();
        if (!_byPath.TryGetValue(path, out var atlas))
        {
            atlas = new Atlas();
            AddUsual(atlas.Codepoints);
            AddMissing(atlas, text, font, file);
            Load(atlas, path);
            _byPath[path] = atlas;
            return atlas;
        }
        if (AddMissing(atlas, text, font, file))
            Load(atlas, path);
        return atlas;
    }

    private static void AddUsual(HashSet<int> codepoints)
    {
        for (int c = 32; c < 127; c++)
            codepoints.Add(c);
        for (int c = 160; c < 384; c++)
            codepoints.Add(c);
        foreach (int c in "–—‘’“”•…€™")
            codepoints.Add(c);
    }

    private bool AddMissing(Atlas atlas, ReadOnlySpan<char> text, UiFont? font, int file)
    {
        _missing.Clear();
        foreach (char ch in text)
        {
            if (font is not null && font.FileOf(ch) != file)
                continue;
            if (ch >= 32 && !char.IsSurrogate(ch) && !atlas.Codepoints.Contains(ch))
                _missing.Add(ch);
        }
        foreach (int c in _missing)
            atlas.Codepoints.Add(c);
        return _missing.Count > 0;
    }

    private unsafe void Load(Atlas atlas, string path)
    {
        if (atlas.Owned)
            Raylib.UnloadFont(atlas.Font);
        int[] codepoints = [.. atlas.Codepoints];
        var font = TakeAhead(path, codepoints) ?? Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            EngineLog.Warning($"Font file '{path}' could not be loaded for drawing; labels use the built-in font.");
            font = Raylib.GetFontDefault();
            atlas.Owned = false;
        }
        else
        {
            atlas.Owned = true;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        atlas.Font = font;
        Index(atlas);
    }

    /// <summary>The font rasterised ahead when it is of this file and these characters (waiting for it if need be); else null.</summary>
    private Font? TakeAhead(string path, int[] codepoints)
    {
        if (_ahead is not { } ahead || !string.Equals(path, _systemDefault, StringComparison.Ordinal))
            return null;
        _ahead = null;
        using var rasterized = ahead.GetAwaiter().GetResult();
        return rasterized is not null && rasterized.Path == path && rasterized.Codepoints.AsSpan().SequenceEqual(codepoints) ? rasterized.Upload() : null;
    }

    private Atlas BuiltIn()
    {
        if (_builtIn is null)
        {
            _builtIn = new Atlas { Font = Raylib.GetFontDefault(), Owned = false };
            Index(_builtIn);
        }
        return _builtIn;
    }

    private static unsafe void Index(Atlas atlas)
    {
        atlas.GlyphIndex.Clear();
        var font = atlas.Font;
        for (int i = 0; i < font.GlyphCount; i++)
            atlas.GlyphIndex[font.Glyphs[i].Value] = i;
        atlas.PixelScale = font.BaseSize > 0 ? 1f / font.BaseSize : 1f;
    }

    private string? SystemDefault()
    {
        if (!_systemDefaultSearched)
        {
            _systemDefaultSearched = true;
            _systemDefault = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists);
        }
        return _systemDefault;
    }

    public void Dispose()
    {
        _ahead?.GetAwaiter().GetResult()?.Dispose();
        _ahead = null;
        foreach (var atlas in _byPath.Values)
        {
            if (atlas.Owned)
                Raylib.UnloadFont(atlas.Font);
        }
        _byPath.Clear();
        _builtIn = null;
    }
}
