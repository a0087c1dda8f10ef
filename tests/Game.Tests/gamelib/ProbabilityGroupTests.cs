/*
 * Checks weighted random choice. PickWithDraw is tested with fixed draws, which pins down the
 * boundaries between entries, and the random overloads are then tested through DrawNames, which
 * records the names picked under a seed. Groups builds the entries from bare weights and creates
 * scene objects, so a host must be started first.
 */
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class ProbabilityGroupTests
{
    /// <summary>
    /// Each entry's object is named after its index, which lets a picked name be traced back to its
    /// weight.
    /// </summary>
    private static ProbabilityGroup[] Groups(params float[] weights) =>
        weights.Select((w, i) => new ProbabilityGroup { mo_Object = ToolsHost.Object("Object" + i).Transform, mf_Probability = w }).ToArray();

    /// <summary>
    /// Each weight is subtracted from the draw until the rest fits, upper bound included. For 2, 0,
    /// 2 a draw of 2.5 leaves 0.5 after the first entry, does not fit the zero weight and lands on
    /// index 2; a draw of 2 still belongs to index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f }, 0.5f, 0)]
    [InlineData(new[] { 1f, 3f }, 1f, 0)]
    [InlineData(new[] { 1f, 3f }, 2f, 1)]
    [InlineData(new[] { 1f, 3f }, 4f, 1)]
    [InlineData(new[] { 1f, 3f }, 9f, 1)] // never past the last entry
    [InlineData(new[] { 0f, 2f }, 0f, 0)] // a zero weight only wins a draw of exactly 0 when it is first
    [InlineData(new[] { 0f, 2f }, 0.001f, 1)]
    [InlineData(new[] { 2f, 0f, 2f }, 2.5f, 2)]
    [InlineData(new[] { 2f, 0f, 2f }, 2f, 0)]
    public void TheDrawWalksDownTheWeights(float[] weights, float draw, int expected)
    {
        using var host = ToolsHost.Start();
        var groups = Groups(weights);
        Assert.Same(groups[expected].mo_Object, ProbabilityGroup.PickWithDraw(groups, draw));
    }

    [Fact]
    public void SeededPicksFollowTheWeightsAndRepeatWithTheSeed()
    {
        var first = DrawNames(seed: 7, count: 4000);
        var again = DrawNames(seed: 7, count: 4000);
        Assert.Equal(first, again);

        Assert.DoesNotContain("Object1", first); // weight 0
        double share = first.Count(n => n == "Object0") / 4000.0;
        // A weight of 1 out of 4 means about 1000 of 4000 picks, and the range allows 800 to 1200.
        Assert.InRange(share, 0.2, 0.3); // weights 1, 0, 3
        Assert.NotEqual(first, DrawNames(seed: 8, count: 4000));
    }

    private static List<string> DrawNames(int seed, int count)
    {
        // A new host per call starts the random sequence over from the seed; sharing one host
        // would make the second run continue the first.
        using var host = ToolsHost.Start(seed: seed);
        var groups = Groups(1f, 0f, 3f);
        var asList = groups.ToList();
        var holder = new ProbabilityGroupArray { mto_ProbabilityGroupArray = groups };
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Rotates through the array, list and holder overloads, so all three must follow the
            // same weights and the same random source.
            var picked = (i % 3) switch
            {
                0 => ProbabilityGroup.GetRandomObject(groups),
                1 => ProbabilityGroup.GetRandomObject(asList),
                _ => holder.GetRandomObject(),
            };
            names.Add(picked!.SceneObject.Name);
        }
        return names;
    }

    [Fact]
    public void NoEntriesGiveNoneWithALogLine()
    {
        using var host = ToolsHost.Start();
        // Empty array, null list and unfilled holder each give null and one warning, three in
        // total.
        Assert.Null(ProbabilityGroup.GetRandomObject(Array.Empty<ProbabilityGroup>()));
        Assert.Null(ProbabilityGroup.GetRandomObject((List<ProbabilityGroup>?)null));
        Assert.Null(new ProbabilityGroupArray().GetRandomObject());
        Assert.Equal(3, host.Log.Warnings.Count());
    }

    [Fact]
    public void TheArrayRecordExposesItsEntries()
    {
        using var host = ToolsHost.Start();
        var holder = new ProbabilityGroupArray { mto_ProbabilityGroupArray = Groups(1f, 2f) };
        Assert.Equal(2, holder.Length);
        Assert.Equal(2L, holder.LongLength);
        Assert.Equal(2f, holder[1].mf_Probability);
    }
}
