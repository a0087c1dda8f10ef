/*
 * Checks the list and dictionary helpers: the two-way iterator, the repeated AddRange and the
 * random picks. The walks are table-driven, with expected sequences for each offset and direction,
 * and further tests cover changes during a walk and repeated enumeration. A second table runs the
 * helpers on null collections. Only the random picks need a host, whose seed makes their draws
 * repeatable.
 */
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class QeltListToolsTests
{
    /// <summary>
    /// The offset is the index to start from, and a reversed walk goes from there down to index 0,
    /// so offset 1 gives b, a. Offset 0 is special when reversed: it starts at the last entry and
    /// covers the whole list. An offset at or past the end gives nothing in either direction.
    /// </summary>
    public static TheoryData<string[], int, bool, string[]> Walks => new()
    {
        { [], 0, false, [] },
        { [], 0, true, [] },
        { ["a", "b", "c"], 0, false, ["a", "b", "c"] },
        { ["a", "b", "c"], 0, true, ["c", "b", "a"] },
        { ["a", "b", "c"], 1, true, ["b", "a"] },
        { ["a", "b", "c"], 1, false, ["b", "c"] },
        { ["a", "b", "c"], 3, false, [] },
        { ["a", "b", "c"], 5, true, [] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TwoWayIteratorWalksFromTheOffset(string[] items, int offset, bool reverse, string[] expected)
    {
        var list = items.ToList();
        Assert.Equal(expected, list.GetFast2WayIterator(offset, reverse));
        // The overload without an offset must match offset 0, in both directions.
        if (offset == 0)
            Assert.Equal(expected, list.GetFast2WayIterator(reverse));
    }

    [Fact]
    public void ForwardWalkFollowsTheListWithoutACopy()
    {
        var list = new List<int> { 1, 2 };
        var seen = new List<int>();
        // The list grows while it is walked: 1 adds 3, 2 adds 4, 3 adds 5, and then nothing more
        // is added. An ordinary foreach over a List would throw after the first Add, so the
        // iterator has to read the live list and its current count.
        foreach (int item in list.GetFast2WayIterator(false))
        {
            seen.Add(item);
            if (item < 4)
                list.Add(item + 2);
        }
        Assert.Equal([1, 2, 3, 4, 5], seen);
    }

    [Fact]
    public void EachEnumerationStartsOver()
    {
        var walk = new List<int> { 7, 8, 9 }.GetFast2WayIterator(1, false);
        // The same walk object is enumerated twice; a position kept between enumerations would
        // leave the second one empty.
        Assert.Equal([8, 9], walk);
        Assert.Equal([8, 9], walk);
    }

    /// <summary>
    /// A negative count adds nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void AddRangeAppendsTheValueCountTimes(int count, int expected)
    {
        var list = new List<string>();
        list.AddRange("x", count);
        Assert.Equal(expected, list.Count);
        Assert.All(list, item => Assert.Equal("x", item));
    }

    // Each helper called with a null list or dictionary, and what it gives: a null list is an empty one.
    public static TheoryData<string> NullListCalls =>
    [
        "GetFast2WayIterator forward", "GetFast2WayIterator reversed", "GetFast2WayIterator forward from 1",
        "GetFast2WayIterator reversed from 1", "AddRange", "RandomElement", "RandomKey", "RandomValues",
    ];

    [Theory]
    [MemberData(nameof(NullListCalls))]
    public void EveryHelperTakesANullListAsAnEmptyOne(string call)
    {
        List<string>? list = null;
        Dictionary<string, string>? dictionary = null;
        // The helpers are extension methods, so a null receiver reaches their code. ToList forces
        // the walk to run; a lazy iterator that is never enumerated would hide a failure on null.
        object? result = call switch
        {
            "GetFast2WayIterator forward" => list.GetFast2WayIterator(false).ToList(),
            "GetFast2WayIterator reversed" => list.GetFast2WayIterator(true).ToList(),
            "GetFast2WayIterator forward from 1" => list.GetFast2WayIterator(1, false).ToList(),
            "GetFast2WayIterator reversed from 1" => list.GetFast2WayIterator(1, true).ToList(),
            "AddRange" => AddThree(list),
            "RandomElement" => list.RandomElement(),
            "RandomKey" => dictionary.RandomKey(),
            "RandomValues" => dictionary.RandomValues(),
            _ => throw new ArgumentOutOfRangeException(nameof(call), call, "no such call in the table"),
        };

        // A walk over null gives an empty sequence, while the picks give null, the default of
        // their string type.
        if (call.StartsWith("GetFast2WayIterator", StringComparison.Ordinal))
            Assert.Empty(Assert.IsType<List<string>>(result));
        else
            Assert.Null(result);
    }

    // Adding to a null list has nowhere to go: it must only not throw.
    private static object? AddThree(List<string>? list)
    {
        // The null result only fits AddRange into the shared switch; the test is that this line
        // returns normally.
        list.AddRange("x", 3);
        return null;
    }

    [Fact]
    public void RandomPicksGiveTheDefaultWhenEmptyAndCoverEveryEntryOtherwise()
    {
        using var host = ToolsHost.Start(seed: 4);
        Assert.Null(new List<string>().RandomElement());
        Assert.Null(((List<string>?)null).RandomElement());
        Assert.Null(new Dictionary<string, string>().RandomKey());
        Assert.Null(new Dictionary<string, string>().RandomValues());

        var list = new List<int> { 1, 2, 3 };
        var dictionary = new Dictionary<string, int> { ["a"] = 10, ["b"] = 20 };
        // With 200 draws from three entries a missing one is practically impossible, and the fixed
        // seed keeps the outcome the same on every run. Order is needed because Distinct keeps the
        // order of first appearance.
        Assert.Equal([1, 2, 3], Enumerable.Range(0, 200).Select(_ => list.RandomElement()).Distinct().Order());
        Assert.Equal(["a", "b"], Enumerable.Range(0, 200).Select(_ => dictionary.RandomKey()).Distinct().Order());
        Assert.Equal([10, 20], Enumerable.Range(0, 200).Select(_ => dictionary.RandomValues()).Distinct().Order());
    }
}
