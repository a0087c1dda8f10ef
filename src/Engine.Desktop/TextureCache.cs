using Raylib_cs;
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded once per texture version with rows bottom first, so the engine's
/// texture coordinates (origin at the bottom row) are the GPU's as they stand. Unused copies are freed.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int FramesKeptUnused = 300;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public bool Opaque;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = [];
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The GPU texture of an engine texture; false when it has no pixels to show.</summary>
    public bool TryGet(Texture texture, out Texture2D gpu) => TryGet(texture, out gpu, out _);

    /// <summary>The GPU texture, and whether every one of its pixels is fully opaque.</summary>
    public bool TryGet(Texture texture, out Texture2D gpu, out bool opaque)
    {
        gpu = default;
        opaque = false;
        if (!texture.IsAlive() || texture.Width <= 0 || texture.Height <= 0)
            return false;
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != texture.Version)
            {
                Raylib.UnloadTexture(entry.Gpu);
                _entries.Remove(texture);
            }
            else
            {
                gpu = entry.Gpu;
                opaque = entry.Opaque;
                return gpu.Id != 0;
            }
        }
        var uploaded = Upload(texture, out opaque);
        _entries[texture] = new Entry { Gpu = uploaded, Opaque = opaque, Version = texture.Version, LastUsed = _frame };
        gpu = uploaded;
        return uploaded.Id != 0;
    }

    /// <summary>Once per frame: frees copies of destroyed textures and of ones unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (texture, entry) in _entries)
        {
            if (!texture.IsAlive() || _frame - entry.LastUsed > FramesKeptUnused)
                _stale.Add(texture);
        }
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
        _stale.Clear();
    }

    private static unsafe Texture2D Upload(Texture texture, out bool opaque)
    {
        opaque = false;
        byte[]? pixels = texture.Pixels;
        if (pixels is not null)
        {
            opaque = AllOpaque(pixels);
            fixed (byte* data = pixels)
                return Load(data, texture.Width, texture.Height);
        }
        byte[]? encoded = texture.EncodedBytes;
        if (encoded is null)
            return default;
        string type = encoded.Length > 2 && encoded[0] == 0xFF && encoded[1] == 0xD8 ? ".jpg" : ".png";
        var image = Raylib.LoadImageFromMemory(type, encoded);
        if (image.Data == null)
            return default;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Decoded images come top row first; the engine's rows go bottom first.
            Raylib.ImageFlipVertical(ref image);
            opaque = AllOpaque(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            return Load((byte*)image.Data, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>True when every alpha byte of the RGBA pixels is 255.</summary>
    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    private static unsafe Texture2D Load(byte* data, int width, int height)
    {
        uint id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
