/*
 * Checks the resizable two-dimensional arrays of the game library, whose cells live in one flat
 * mArray, along with their titles, the example holder and a string array wrapper. Numbered builds
 * the integer array that the layout, resize and bounds tests share. LogCapture collects the errors
 * that a bad index logs before it throws.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Array2DTests
{
    /// <summary>
    /// Fills each cell with 10 * i + j + 1, so cell (1, 2) holds 13. The + 1 keeps every value
    /// above zero, which lets the resize test tell a kept cell from a new one.
    /// </summary>
    private static Array2DInt Numbered(int sizeI, int sizeJ)
    {
        var array = new Array2DInt();
        array.UpdateArray(sizeI, sizeJ);
        for (int j = 0; j < sizeJ; j++)
        {
            for (int i = 0; i < sizeI; i++)
                array[i, j] = 10 * i + j + 1;
        }
        return array;
    }

    [Fact]
    public void CellsLieAtIPlusJTimesSizeI()
    {
        var array = Numbered(2, 3);
        Assert.Equal(2, array.GetSizeI());
        Assert.Equal(3, array.GetSizeJ());
        // With sizeI = 2, cell (1, 2) lies at 1 + 2 * 2 = 5, the last place, so i runs fastest.
        Assert.Equal([1, 11, 2, 12, 3, 13], array.mArray!);
    }

    /// <summary>
    /// Changing sizeI moves kept cells within the flat array: growing from 2 to 3 takes cell (0, 1)
    /// from place 2 to place 3. A plain copy of the old array would therefore mix up the cells.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(0, 5)]
    public void ResizingKeepsTheCellsInsideBothExtents(int newI, int newJ)
    {
        var array = Numbered(2, 3);
        array.UpdateArray(newI, newJ);
        Assert.Equal(newI * newJ, array.mArray!.Length);
        for (int j = 0; j < newJ; j++)
        {
            for (int i = 0; i < newI; i++)
            {
                int expected = i < 2 && j < 3 ? 10 * i + j + 1 : 0;
                Assert.Equal(expected, array[i, j]);
            }
        }
    }

    /// <summary>
    /// Each index is checked against its own extent. (2, 0) would map to flat place 2, which exists
    /// and belongs to cell (0, 1), so a check of the flat length alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "DimArray - Invalid Value i_2, j_0")]
    [InlineData(0, 3, "DimArray - Invalid Value i_0, j_3")]
    [InlineData(-1, 0, "DimArray - Invalid Value i_-1, j_0")]
    public void AccessOutsideTheExtentsLogsAndFails(int i, int j, string message)
    {
        using var log = new LogCapture();
        var array = Numbered(2, 3);
        Assert.Throws<IndexOutOfRangeException>(() => array[i, j]);
        Assert.Throws<IndexOutOfRangeException>(() => array[i, j] = 5);
        // The message appears twice because the read and the write each log it once.
        Assert.Equal([message, message], log.Errors.Select(e => e.Text));
        Assert.Equal([1, 11, 2, 12, 3, 13], array.mArray!);
    }

    [Fact]
    public void ANeverSizedArrayHasNoCells()
    {
        using var log = new LogCapture();
        var array = new Array2DString();
        Assert.Null(array.mArray);
        // Even with a null mArray the failure is an index error, not a null reference.
        Assert.Throws<IndexOutOfRangeException>(() => array[0, 0]);
        Assert.True(array.IsEditableSize);

        // A negative extent is taken as zero, and the array becomes empty instead of null.
        array.UpdateArray(-2, 3);
        Assert.Equal(0, array.GetSizeI());
        Assert.Empty(array.mArray!);
    }

    [Fact]
    public void TitlesOfEachKindAreSeparate()
    {
        using var log = new LogCapture();
        var array = new Array2DFloat();
        array.AddVerticalTitle("Speed");
        Assert.True(array.HasVerticalTitle(0));
        Assert.Equal("Speed", array.GetVerticalTitle(0));
        Assert.False(array.HasHorizontalTitle(0));
        Assert.False(array.HasVerticalTitle(1));
        Assert.False(array.HasVerticalTitle(-1));
        Assert.Equal(string.Empty, array.GetHorizontalTitle(0));

        array.AddHorizontalTitle("Stage");
        array.ClearTitle();
        Assert.False(array.HasVerticalTitle(0));
        Assert.False(array.HasHorizontalTitle(0));
    }

    [Fact]
    public void TheExampleHolderHandsItsArrayOutAndTakesAnother()
    {
        using var host = ToolsHost.Start();
        var holder = new SceneObject("Holder").AddComponent<MyArray2DClassExample>();
        ICanContainArray2D<Array2DFloat> container = holder;
        // The holder has a single array and hands it out even for 7, so the argument selects
        // nothing here.
        Assert.Same(holder.myArray, container.GetSerializableArray2D(7));
        var replacement = new Array2DFloat();
        container.SetSerializableArray2D(replacement);
        Assert.Same(replacement, holder.myArray);
    }

    [Fact]
    public void MultidimensionalStringWrapsItsArray()
    {
        var strings = new MultidimensionalString { stringArray = ["a", "b"] };
        strings[1] = "c";
        Assert.Equal(2, strings.Length);
        Assert.Equal(2L, strings.LongLength);
        Assert.Equal("c", strings[1]);
        Assert.Equal(0, new MultidimensionalString().Length);
    }
}
