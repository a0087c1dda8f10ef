/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and Vector4. Hex
 * parsing packs the digits into one integer and hands its bytes to FromBytes; ToHex goes the other
 * way through ToBytes. Only the byte conversion and the t of Lerp are clamped, so arithmetic, the
 * constructor and LerpUnclamped can leave channels outside [0, 1].
 */
using System.Globalization;

namespace Zeph.Engine.Mathematics;

/// <summary>Linear RGBA colour with float channels, normally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new IndexOutOfRangeException($"Color index {index} is out of range."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException($"Color index {index} is out of range.");
            }
        }
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Channel-wise lerp, t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: channels 0 and 1 at t = 1.5 give 1.5. Alpha is blended like
    /// the other channels, without premultiplying.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional; alpha defaults to opaque).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Every failing path returns with this value, transparent black.
        color = default;
        if (text is null)
        {
            return false;
        }
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        // The length is checked before parsing because the parser would accept shorter numbers,
        // and it also tells whether alpha is present.
        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }
        // AllowHexSpecifier alone admits only hex digits, so a sign, inner spaces or a 0x prefix
        // fail.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Shifts RGB up one byte and fills in opaque alpha, so both lengths share one layout:
            // FF8000 becomes FF8000FF.
            value = (value << 8) | 0xFFu;
        }
        // Each cast keeps the low eight bits of its shifted value, so FF8000FF splits into 255,
        // 128, 0 and 255.
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>Like <see cref="TryParseHex"/> but throws <see cref="ArgumentException"/> on bad input.</summary>
    public static Color FromHex(string text)
    {
        // Null also ends up here, so it raises a plain ArgumentException rather than
        // ArgumentNullException.
        if (!TryParseHex(text, out Color color))
        {
            throw new ArgumentException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.", nameof(text));
        }
        return color;
    }

    /// <summary>"#RRGGBBAA" of the byte form.</summary>
    public readonly string ToHex()
    {
        (byte r, byte g, byte b, byte a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channels clamped to [0, 1] and rounded to the nearest of 0..255.</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float f)
    {
        // NaN passes through Clamp01, whose comparisons are both false for it, and casting NaN to
        // byte has no defined result.
        if (float.IsNaN(f))
        {
            return 0;
        }
        // Rounding rather than truncating lets bytes survive the trip through FromBytes and back;
        // 0.5 gives 127.5, which rounds to 128. Infinities clamp to 0 or 255.
        return (byte)MathF.Round(EngineMath.Clamp01(f) * 255f, MidpointRounding.AwayFromZero);
    }

    public static explicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static explicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The operators act on alpha too and clamp nothing: adding two opaque colours gives alpha 2,
    /// and halving a colour also halves its opacity.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float d) => new(a.R * d, a.G * d, a.B * d, a.A * d);
    public static Color operator *(float d, Color a) => new(a.R * d, a.G * d, a.B * d, a.A * d);
    public static Color operator /(Color a, float d) => new(a.R / d, a.G / d, a.B / d, a.A / d);
    /// <summary>
    /// Follows float comparison, so a colour with a NaN channel is not equal even to itself.
    /// </summary>
    public static bool operator ==(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    public static bool operator !=(Color a, Color b) => !(a == b);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike the == operator, so a colour with a NaN
    /// channel can still be found as a key in hashed collections.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => ToString(null);

    /// <summary>
    /// The format applies to each channel, null meaning the default float format. The invariant
    /// culture keeps a point as decimal separator, so it cannot be confused with the commas between
    /// channels.
    /// </summary>
    public readonly string ToString(string? format)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return $"RGBA({R.ToString(format, c)}, {G.ToString(format, c)}, {B.ToString(format, c)}, {A.ToString(format, c)})";
    }
}
