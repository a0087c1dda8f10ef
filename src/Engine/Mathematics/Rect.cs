/*
 * Stores a rectangle as one corner plus a signed size. Width and Height may be negative: XMin,
 * XMax, YMin and YMax sort the two edges on each axis, and Contains and Overlaps read only those.
 * Equality compares the four raw fields instead, so two rectangles that cover the same area can
 * still be unequal.
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>Axis-aligned 2D rectangle from (X, Y) with Width and Height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
    {
        X = position.X;
        Y = position.Y;
        Width = size.X;
        Height = size.Y;
    }

    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Does not sort its arguments: MinMaxRect(5, 0, 2, 1) stores X 5 and Width -3, and XMin still
    /// reads 2.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    /// <summary>Centre; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        readonly get => new(X + Width / 2f, Y + Height / 2f);
        set
        {
            // Half the signed size is subtracted, so a negative size works too: Width -4 centred
            // on 0 gives X 2, with edges at 2 and -2.
            X = value.X - Width / 2f;
            Y = value.Y - Height / 2f;
        }
    }

    public readonly float XMin => MathF.Min(X, X + Width);
    public readonly float XMax => MathF.Max(X, X + Width);
    public readonly float YMin => MathF.Min(Y, Y + Height);
    public readonly float YMax => MathF.Max(Y, Y + Height);
    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>True for points in [XMin, XMax) × [YMin, YMax), so touching rectangles share no point.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the interiors overlap.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>
    /// Exact float comparison, under which NaN differs from itself; Equals treats NaN as equal to
    /// NaN.
    /// </summary>
    public static bool operator ==(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString()
    {
        // The invariant culture keeps the decimal point a dot, so commas only separate fields.
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"(x:{X.ToString(c)}, y:{Y.ToString(c)}, width:{Width.ToString(c)}, height:{Height.ToString(c)})";
    }
}
