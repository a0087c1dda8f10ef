using Zeph.Engine.Core;

namespace Zeph.Engine.Rendering;

/// <summary>
/// An image: a size, optional RGBA pixels (4 bytes per pixel, rows bottom first, so y = 0 is the bottom row)
/// and, for loaded images, the encoded file bytes.
/// </summary>
public sealed class Texture : EngineObject
{
    private byte[]? _pixels;
    private byte[]? _encodedBytes;

    /// <summary>A generated texture: transparent black, or the given RGBA buffer (kept, not copied).</summary>
    public Texture(int width, int height, byte[]? pixels = null) : base("Texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        long size = (long)width * height * 4;
        if (pixels is not null && pixels.Length != size)
            throw new ArgumentException($"A {width}x{height} texture needs {size} bytes of RGBA pixels, not {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[size];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The RGBA pixel buffer, or null when the pixels are not known. Writes show after <see cref="Apply"/>.</summary>
    public byte[]? Pixels => _pixels;

    /// <summary>The bytes given to the last successful <see cref="LoadImage"/>, or null for generated pixels.</summary>
    public byte[]? EncodedBytes => _encodedBytes;

    /// <summary>Increases on every change the backend has to pick up (<see cref="Apply"/>, <see cref="LoadImage"/>).</summary>
    public int Version { get; private set; }

    /// <summary>Transparent black when the pixels are not known here.</summary>
    public Rgba32 GetPixel(int x, int y)
    {
        int i = PixelOffset(x, y);
        if (_pixels is null)
            return default;
        return new Rgba32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel; a texture without known pixels starts from transparent black.</summary>
    public void SetPixel(int x, int y, Rgba32 color)
    {
        int i = PixelOffset(x, y);
        if (_pixels is null)
        {
            _pixels = new byte[checked(Width * Height * 4)];
            _encodedBytes = null;
        }
        _pixels[i] = color.R;
        _pixels[i + 1] = color.G;
        _pixels[i + 2] = color.B;
        _pixels[i + 3] = color.A;
    }

    /// <summary>Publishes pixel changes to the backend.</summary>
    public void Apply()
    {
        ThrowIfDestroyed();
        Version++;
    }

    /// <summary>
    /// Takes a PNG or JPEG file: its size and decoded pixels, and the bytes themselves.
    /// Other bytes, and truncated or corrupt files, answer false and change nothing.
    /// </summary>
    public bool LoadImage(byte[] bytes)
    {
        ThrowIfDestroyed();
        if (bytes is null || !ImageDecoder.TryDecode(bytes, out int width, out int height, out byte[] pixels))
            return false;

        Width = width;
        Height = height;
        _pixels = pixels;
        _encodedBytes = bytes.ToArray();
        Version++;
        return true;
    }

    private int PixelOffset(int x, int y)
    {
        ThrowIfDestroyed();
        if ((uint)x >= (uint)Width)
            throw new ArgumentOutOfRangeException(nameof(x), x, $"Outside a texture {Width} pixels wide.");
        if ((uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(y), y, $"Outside a texture {Height} pixels high.");
        return (y * Width + x) * 4;
    }
}
