/*
 * Draws the packaged bundles' pictures pixel by pixel instead of loading image files. Each public
 * method creates a texture, chooses a colour for every pixel from its position, calls Apply once
 * after the last pixel and returns the texture. The private helpers blend two colours and turn a
 * fraction into a hue; nothing is cached, so each call makes a new texture.
 */
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>Generated pictures of the packaged bundles: the loading backdrop and the card faces and backs.</summary>
internal static class BundleTextures
{
    private static readonly Rgba32 s_night = new(0x2E, 0x1A, 0x47);
    private static readonly Rgba32 s_deepNight = new(0x12, 0x0B, 0x1F);
    private static readonly Rgba32 s_gold = new(0xFF, 0xC8, 0x57);
    private static readonly Rgba32 s_card = new(0xF4, 0xEB, 0xD9);
    private static readonly Rgba32 s_panel = new(0x7B, 0x5E, 0xA7);

    /// <summary>A vertical night gradient with a gold horizon line.</summary>
    public static Texture LoadingBackground(string name)
    {
        const int width = 256;
        const int height = 144;
        var texture = new Texture(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 lets the last row reach exactly 1, so the gradient ends on
            // the full s_night.
            var row = Mix(s_deepNight, s_night, y / (float)(height - 1));
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, y == height / 3 ? s_gold : row);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A cream card with a gold frame and a picture window tinted by the card's own hue.</summary>
    public static Texture CardFront(string name, int card, int width, int height)
    {
        var texture = new Texture(width, height) { Name = name };
        // The 20 cards are spread evenly round the colour wheel, 0.05 apart; index 20 would repeat
        // the hue of 0.
        var hue = Hue(card / 20f);
        // Scales with the width: 4 pixels for a 64-wide thumbnail, 8 for a 128-wide full view, and
        // at least 2.
        int frame = Math.Max(2, width / 16);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool border = x < frame || y < frame || x >= width - frame || y >= height - frame;
                // At 128 by 192 the window covers x 16 to 111 and y 64 to 175, leaving a band of
                // card colour between it and the frame.
                bool window = x >= 2 * frame && x < width - 2 * frame && y >= height / 3 && y < height - 2 * frame;
                var colour = border ? s_gold : window ? Mix(hue, s_night, (y - height / 3) / (float)height) : s_card;
                texture.SetPixel(x, y, colour);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The shared card back: a purple panel with a gold diamond lattice.</summary>
    public static Texture CardBack(string name, int width, int height)
    {
        var texture = new Texture(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            // Draws both diagonals 16 pixels apart. 4096 is a multiple of 16, so it keeps x - y
            // positive at the card sizes without moving the lines.
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, (x + y) % 16 == 0 || (x - y + 4096) % 16 == 0 ? s_gold : s_panel);
        }
        texture.Apply();
        return texture;
    }

    private static Rgba32 Mix(Rgba32 a, Rgba32 b, float t)
    {
        // Keeps each blended channel between its two ends, so the cast to byte in Lerp cannot
        // wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba32(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t));
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    /// <summary>
    /// Each channel is a clamped ramp around the wheel, scaled into 60 to 240 so no hue is fully
    /// dark or saturated. For example h = 0.25 gives ramps 0.5, 1, 0 and the colour (150, 240, 60).
    /// </summary>
    private static Rgba32 Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Rgba32((byte)(60 + 180 * r), (byte)(60 + 180 * g), (byte)(60 + 180 * b));
    }
}
