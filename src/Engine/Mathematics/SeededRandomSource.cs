/*
 * Produces a repeatable stream of 32-bit values from four state words. Both constructors leave the
 * state not all zero, and each NextUInt call advances it in place, so a result depends on how many
 * calls came before.
 */
namespace Zeph.Engine.Mathematics;

/// <summary>
/// xoshiro128** seeded through SplitMix64: the same seed gives the same sequence on every machine.
/// </summary>
public sealed class SeededRandomSource : IRandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandomSource(int seed)
    {
        // Going through uint avoids sign extension: seed -1 becomes 4294967295.
        ulong mix = (uint)seed;
        ulong a = SplitMix64(ref mix);
        ulong b = SplitMix64(ref mix);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // Zero state would stay zero through the xors, shifts and rotation, returning 0 forever.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>Starts from a raw generator state (not all zero).</summary>
    internal SeededRandomSource(uint s0, uint s1, uint s2, uint s3)
    {
        if ((s0 | s1 | s2 | s3) == 0)
            throw new ArgumentException("The generator state must not be all zero.");
        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        // Saved now because _s1 is overwritten before t is used; the updates below depend on their
        // order.
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
