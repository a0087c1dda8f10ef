namespace Zeph.Engine.Mathematics;

/// <summary>A stream of uniformly distributed random bits.</summary>
public interface IRandomSource
{
    /// <summary>The next 32 uniformly distributed bits.</summary>
    uint NextUInt();

    /// <summary>A double in [0, 1) with 53 random bits.</summary>
    double NextDouble()
    {
        ulong high = NextUInt() >> 5; // 27 bits
        ulong low = NextUInt() >> 6;  // 26 bits
        return ((high << 26) | low) * (1.0 / (1UL << 53));
    }
}
