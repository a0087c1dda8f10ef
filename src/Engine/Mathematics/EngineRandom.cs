namespace Zeph.Engine.Mathematics;

/// <summary>
/// The game's only random source. Draws come from the installed <see cref="IRandomSource"/>;
/// without one, a source seeded with 0 is used.
/// </summary>
public static class EngineRandom
{
    private static IRandomSource? s_source;

    private static IRandomSource Source => s_source ??= new SeededRandomSource(0);

    internal static void Install(IRandomSource source) =>
        s_source = source ?? throw new ArgumentNullException(nameof(source));

    internal static void Reset() => s_source = null;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)NextUnit();

    /// <summary>A float in [a, b], both ends included; a when a equals b. Also works with b below a.</summary>
    public static float Range(float a, float b)
    {
        double t = NextUnit();
        if (a == b)
            return a;
        // This form gives a at t = 0 and b at t = 1 exactly, whatever the magnitudes.
        float result = (float)(a * (1.0 - t) + b * t);
        float low = MathF.Min(a, b);
        float high = MathF.Max(a, b);
        if (result < low)
            return low;
        if (result > high)
            return high;
        return result;
    }

    /// <summary>An int in [a, b), the top excluded; a when b is not above a.</summary>
    public static int Range(int a, int b)
    {
        uint bits = Source.NextUInt();
        if (b <= a)
            return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)((bits * span) >> 32));
    }

    /// <summary>A version-4 identifier made from the source's bits.</summary>
    public static Guid NewGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < 16; i += 4)
        {
            uint bits = Source.NextUInt();
            bytes[i] = (byte)bits;
            bytes[i + 1] = (byte)(bits >> 8);
            bytes[i + 2] = (byte)(bits >> 16);
            bytes[i + 3] = (byte)(bits >> 24);
        }
        // RFC 9562 layout: version 4 in the high nibble of byte 6, variant 10xx in byte 8.
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true);
    }

    private static double NextUnit() => Source.NextUInt() / (double)uint.MaxValue;
}
