namespace Zeph.Game.Gamelib;

/// <summary>Bit-mask tests.</summary>
public static class EnumTools
{
    /// <summary>True when every bit of val lies in mask.</summary>
    public static bool TestMask(int mask, int val) => (val & ~mask) == 0;

    /// <summary>True when the two masks share a bit.</summary>
    public static bool MaskOverlap(int mask, int mask2) => (mask & mask2) != 0;
}
