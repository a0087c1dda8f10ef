/*
 * Paints a splash picture by arithmetic alone, without an image file. Splash picks a glow colour
 * from the picture's index, works out the hill's outline, fills a pixel buffer row by row and
 * wraps it in a Texture. Row 0 is treated as the foot of the picture: the hill fills the rows
 * under its outline and the sky darkens upwards.
 */
using System.Runtime.InteropServices;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>Generated splash pictures: a night sky over a hill with a moon, tinted per language.</summary>
internal static class SplashTextures
{
    public const int Width = 512;
    public const int Height = 256;

    private static readonly Rgba32 s_skyTop = new(0x0E, 0x09, 0x1C);
    private static readonly Rgba32 s_skyLow = new(0x3A, 0x22, 0x5C);
    private static readonly Rgba32 s_hill = new(0x14, 0x10, 0x12);
    private static readonly Rgba32 s_moon = new(0xF6, 0xE7, 0xB0);

    /// <summary>Picture <paramref name="index"/> of <paramref name="count"/>; each carries its own hue in the horizon glow.</summary>
    public static Texture Splash(string name, int index, int count)
    {
        // Spreads the hues evenly: with 10 pictures, index 1 gets hue 0.1, an orange. Math.Max
        // keeps a count of 0 from dividing by zero.
        var glow = Hue(index / (float)Math.Max(1, count));
        const float moonX = Width * 0.72f;
        const float moonY = Height * 0.70f;
        const float moonRadius = Height * 0.11f;
        // The hill's outline depends on the column only.
        Span<float> hillTops = stackalloc float[Width];
        for (int x = 0; x < Width; x++)
        {
            float u = x / (float)(Width - 1);
            // The sine moves the outline between 0.14 and 0.30 of the height, about rows 36 to 77.
            hillTops[x] = Height * (0.22f + 0.08f * MathF.Sin(u * MathF.PI * 2.3f + 0.6f));
        }
        var pixels = new byte[Width * Height * 4];
        // A view over the same bytes, so writing a colour to a row fills the buffer given to the
        // texture.
        var rows = MemoryMarshal.Cast<byte, Rgba32>(pixels.AsSpan());
        for (int y = 0; y < Height; y++)
        {
            float v = y / (float)(Height - 1);
            // The glow's share is 0.42 at the bottom and reaches 0 at v = 0.35, about row 89, so
            // it shows just above the hill.
            var sky = Mix(Mix(s_skyLow, glow, Math.Max(0f, 0.35f - v) * 1.2f), s_skyTop, v);
            float dy = y - moonY;
            var row = rows.Slice(y * Width, Width);
            for (int x = 0; x < Width; x++)
            {
                float dx = x - moonX;
                row[x] = y < hillTops[x] ? s_hill : dx * dx + dy * dy <= moonRadius * moonRadius ? s_moon : sky;
            }
        }
        var texture = new Texture(Width, Height, pixels) { Name = name };
        texture.Apply();
        return texture;
    }

    private static Rgba32 Mix(Rgba32 a, Rgba32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba32((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
    }

    /// <summary>
    /// Fully saturated colour for h from 0 to 1: 0 is red, 1/3 green and 2/3 blue, with straight
    /// ramps between them.
    /// </summary>
    private static Rgba32 Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Rgba32((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }
}
