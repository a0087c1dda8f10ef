/*
 * Pins down the two bit tests of `EnumTools`: `TestMask` needs all bits of the value, while
 * `MaskOverlap` is content with one.
 */
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class EnumToolsTests
{
    /// <summary>
    /// A value of 0 asks for no bits and therefore passes, whereas 0b1100 fails against 0b0110
    /// because bit 3 is missing.
    /// </summary>
    [Theory]
    [InlineData(0b0110, 0b0100, true)]
    [InlineData(0b0110, 0b0110, true)]
    [InlineData(0b0110, 0b1100, false)]
    [InlineData(0b0110, 0, true)]
    [InlineData(0, 0b0001, false)]
    public void TestMaskNeedsEveryBitInTheMask(int mask, int value, bool expected) =>
        Assert.Equal(expected, EnumTools.TestMask(mask, value));

    /// <summary>
    /// 0b0110 and 0b1100 share bit 2, which is enough; an empty mask shares nothing even with
    /// 0b1111.
    /// </summary>
    [Theory]
    [InlineData(0b0110, 0b1100, true)]
    [InlineData(0b0110, 0b1001, false)]
    [InlineData(0, 0b1111, false)]
    public void MaskOverlapNeedsOneSharedBit(int mask, int mask2, bool expected) =>
        Assert.Equal(expected, EnumTools.MaskOverlap(mask, mask2));
}
