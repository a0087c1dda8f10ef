using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>
/// A small anti-aliased painter for generated UI art: shapes are given by signed distance functions in pixel
/// coordinates (origin bottom-left, y up, like <see cref="Texture"/> rows) and blended over what is there.
/// </summary>
internal sealed class SkinCanvas
{
    private readonly float[] _rgba;

    public SkinCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints a shape inside a pixel box; <paramref name="distance"/> is negative inside the shape.</summary>
    public void Fill(int x0, int y0, int width, int height, Func<float, float, float> distance, Color color)
    {
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f)
                    Blend(x, y, color, coverage);
            }
        }
    }

    /// <summary>Paints a vertical gradient inside a shape: <paramref name="bottom"/> at y0, <paramref name="top"/> at the top.</summary>
    public void FillGradient(int x0, int y0, int width, int height, Func<float, float, float> distance, Color bottom, Color top)
    {
        for (int y = y0; y < y0 + height; y++)
        {
            var color = Color.Lerp(bottom, top, (y - y0 + 0.5f) / height);
            for (int x = x0; x < x0 + width; x++)
            {
                float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage > 0f)
                    Blend(x, y, color, coverage);
            }
        }
    }

    public Texture ToTexture(string name) => new(Width, Height, ToPixels()) { Name = name };

    /// <summary>The painted RGBA bytes, rows from the bottom.</summary>
    public byte[] ToPixels()
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        return bytes;
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = (y * Width + x) * 4;
        float a = color.A * coverage;
        float da = _rgba[i + 3];
        float outA = a + da * (1f - a);
        if (outA <= 0f)
            return;
        _rgba[i] = (color.R * a + _rgba[i] * da * (1f - a)) / outA;
        _rgba[i + 1] = (color.G * a + _rgba[i + 1] * da * (1f - a)) / outA;
        _rgba[i + 2] = (color.B * a + _rgba[i + 2] * da * (1f - a)) / outA;
        _rgba[i + 3] = outA;
    }

    // ----- signed distances -----

    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float RoundedBox(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        float qx = MathF.Abs(x - cx) - halfWidth + radius;
        float qy = MathF.Abs(y - cy) - halfHeight + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Distance to a thick line segment from (ax, ay) to (bx, by).</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - halfWidth;
    }

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    public static float Polygon(float x, float y, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            float d = Segment(x, y, a.X, a.Y, b.X, b.Y, 0f);
            best = MathF.Min(best, d);
            if ((b.Y > y) != (a.Y > y) && x < (a.X - b.X) * (y - b.Y) / (a.Y - b.Y) + b.X)
                inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>The points of a five-pointed star, the first tip straight up.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return points;
    }
}
