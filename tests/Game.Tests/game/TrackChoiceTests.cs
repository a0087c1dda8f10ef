/*
 * Checks the rules that decide whether a block may be laid next: total turn, environment masks,
 * connection ids, stage list, repetition and exotic blocks. Most tests start a host with a
 * generator that lists no paths, build bare block instances from a shared recipe and pass them
 * straight to the rule. The repetition test and the main exotic test also register templates and
 * load the generator, because they need real templates or a laid track. The host is disposed at
 * the end of each test, and blocks are built only while it runs.
 */
using Zeph.Engine.Platform;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class TrackChoiceTests
{
    /// <summary>
    /// Base recipe that tests vary with a "with" copy, so a case states only the property it is
    /// about. Its defaults are turn 0, connection ids 0, environment 1 and stages 0 to 2.
    /// </summary>
    private static readonly BlockRecipe Straight = new("Test/Blocks/Straight_01");

    /// <summary>
    /// The generator is made inside the start callback, so the local is set only once
    /// TrackHost.Start has run it. The caller owns the host and must dispose it.
    /// </summary>
    private static (TrackHost Host, TrackGenerator Generator) StartWithGenerator()
    {
        TrackGenerator? generator = null;
        var host = TrackHost.Start(() => generator = TestBlocks.PlaceGenerator([]));
        return (host, generator!);
    }

    private static List<PathComponent> TrackOfTurns(params float[] turns) =>
        [.. turns.Select((t, i) => TestBlocks.Instance(Straight with { Path = "Test/Blocks/T_" + i, Turn = t }))];

    /// <summary>
    /// Only the final sum counts and the limit itself is allowed: 80 + 60 + 20 = 160 passes, while
    /// 21 makes 161 and loops. The turns 100, 100, -100 pass 200 on the way but end at 80 with the
    /// candidate. An empty track is accepted even with a candidate of 170.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 80f, 60f }, 20f, false)]
    [InlineData(new float[] { 80f, 60f }, 21f, true)]
    [InlineData(new float[] { -80f, -60f }, -20f, false)]
    [InlineData(new float[] { -80f, -60f }, -20.5f, true)]
    [InlineData(new float[] { 100f, 100f, -100f }, -20f, false)]
    [InlineData(new float[] { 170f, -5f }, 0f, true)]
    [InlineData(new float[] { 170f, -20f }, 0f, false)]
    [InlineData(new float[] { }, 170f, false)]
    [InlineData(new float[] { 20f, 20f, 20f }, 20f, false)]
    public void TheTotalTurnStaysWithinPlusOrMinus160Degrees(float[] turns, float candidateTurn, bool looping)
    {
        var (host, _) = StartWithGenerator();
        using (host)
            Assert.Equal(looping, TrackGenerator.IsLooping(TrackOfTurns(turns), candidateTurn));
    }

    /// <summary>
    /// Angles are folded into the range from -180 up to but not including 180: 340 becomes 340 -
    /// 360 = -20, and 180 itself becomes -180. Without this a slight left turn stored as 340 would
    /// wreck the total turn.
    /// </summary>
    [Theory]
    [InlineData(340f, -20f)]
    [InlineData(-340f, 20f)]
    [InlineData(180f, -180f)]
    [InlineData(15f, 15f)]
    public void ABlocksTurnIsReadAsASignedAngle(float outYaw, float turn)
    {
        var (host, _) = StartWithGenerator();
        using (host)
            Assert.Equal(turn, TrackGenerator.TurnOf(TestBlocks.Instance(Straight with { Turn = outYaw })), 3);
    }

    /// <summary>
    /// The values are bit masks, and a newest out of 0 stands for no previous block, in which case
    /// the candidate's entry is tested against the current environment. The exit must fit the
    /// current environment unless another is wanted: 1 to 2 fails with nothing wanted and passes
    /// when 2 is wanted. Mask 3 fits 2 because they share a bit. The last case shows an end block
    /// passing where no masks overlap.
    /// </summary>
    [Theory]
    // newest out, candidate in, candidate out, current, wanted, end block → valid
    [InlineData(1, 1, 1, 1, 0, false, true)]
    [InlineData(2, 1, 1, 1, 0, false, false)]
    [InlineData(0, 2, 2, 1, 0, false, false)]
    [InlineData(0, 1, 2, 1, 0, false, false)]
    [InlineData(0, 1, 2, 1, 2, false, true)]
    [InlineData(0, 3, 3, 2, 0, false, true)]
    [InlineData(4, 2, 2, 1, 0, true, true)]
    public void EnvironmentMasksMustOverlap(int newestOut, int candidateIn, int candidateOut, int current, int wanted, bool endBlock, bool valid)
    {
        var (host, _) = StartWithGenerator();
        using (host)
        {
            var newest = newestOut == 0 ? null : TestBlocks.Instance(Straight with { OutEnv = newestOut });
            var candidate = TestBlocks.Instance(Straight with { InEnv = candidateIn, OutEnv = candidateOut });
            Assert.Equal(valid, TrackGenerator.IsValidEnvironment(candidate, newest, current, wanted, endBlock));
        }
    }

    /// <summary>
    /// The newest block's out id must equal the candidate's in id: 3 meets 3, but 1 does not meet
    /// 0. The last case has matching ids and fails only because stage 5 is not in the candidate's
    /// list.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(3, 3, 1, true)]
    [InlineData(0, 0, 5, false)]
    public void ConnectionIdsAndTheStageListDecideValidity(int newestOut, int candidateIn, int stage, bool valid)
    {
        var (host, generator) = StartWithGenerator();
        using (host)
        {
            generator.ChangeLevel(stage);
            var newest = TestBlocks.Instance(Straight with { OutConfig = newestOut });
            var candidate = TestBlocks.Instance(Straight with { InConfig = candidateIn, Levels = [0, 1, 2] });
            Assert.Equal(valid, TrackGenerator.IsValidNextBlock(candidate, newest, [newest], 0, 1, 0, false));
        }
    }

    /// <summary>
    /// An empty stage list could match no stage, so the block passing at stage 25 shows that the
    /// list was not consulted.
    /// </summary>
    [Fact]
    public void TheStageListIsSkippedWhenItsTestIsDisabled()
    {
        var (host, generator) = StartWithGenerator();
        using (host)
        {
            generator._isLevelTestDisabled = true;
            generator.ChangeLevel(25);
            Assert.True(TrackGenerator.IsValidNextBlock(TestBlocks.Instance(Straight with { Levels = [] }), null, [], 0, 1, 0, false));
        }
    }

    /// <summary>
    /// The window asked for is ten, but with four templates only the last three blocks can be
    /// barred, or nothing would be left to lay.
    /// </summary>
    [Fact]
    public void FourTemplatesCapAWindowOfTenAtThreeSoOnlyTheFourthPasses()
    {
        var recipes = Enumerable.Range(1, 4).Select(i => new BlockRecipe("Test/Blocks/Road" + i + "_01")).ToArray();
        TrackGenerator? placed = null;
        using var host = TrackHost.Start(
            () => placed = TestBlocks.PlaceGenerator(recipes.Select(s => s.Path)),
            () => TestBlocks.Register(recipes));
        var generator = placed!;
        TestBlocks.Load(generator);
        var templates = generator.PathComponentPrefabs;
        Assert.Equal(4, templates.Count);

        // Repetition is judged by Prefab, so each block gets a template assigned by hand; the
        // recipe it was built from does not matter.
        var track = templates.Take(3).Select(t => { var b = TestBlocks.Instance(Straight); b.Prefab = t; return b; }).ToList();
        var passing = templates.Where(t => TrackGenerator.CheckForRepetitivity(t, track, 10)).ToList();
        Assert.Equal([templates[3]], passing);

        // A window of 0 or less turns the rule off. With a window of 1 only the last block counts,
        // which bars templates[2] and lets templates[1] through.
        Assert.All(templates, t => Assert.True(TrackGenerator.CheckForRepetitivity(t, track, 0)));
        Assert.All(templates, t => Assert.True(TrackGenerator.CheckForRepetitivity(t, track, -1)));
        Assert.False(TrackGenerator.CheckForRepetitivity(templates[2], track, 1));
        Assert.True(TrackGenerator.CheckForRepetitivity(templates[1], track, 1));
    }

    /// <summary>
    /// 33 wraps to bit 1 and gives 2, and 31 sets the sign bit, hence int.MinValue. A negative
    /// index must yield 0 explicitly, because in C# a shift by -1 would wrap to 31.
    /// </summary>
    [Theory]
    [InlineData(33, 2)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(31, int.MinValue)]
    public void TheExoticMaskIsTheIndexBitModulo32(int index, int mask)
    {
        var (host, _) = StartWithGenerator();
        using (host)
            Assert.Equal(mask, TestBlocks.Instance(Straight with { ExoticIndex = index }).ExoticMask);
    }

    [Fact]
    public void ExoticBlocksWaitForARequestAndEnoughBlocksAndThenForTheirRepeatCount()
    {
        var plainRecipe = new BlockRecipe("Test/Blocks/Plain_01");
        TrackGenerator? placed = null;
        using var host = TrackHost.Start(() => placed = TestBlocks.PlaceGenerator([plainRecipe.Path]), () => TestBlocks.Register(plainRecipe));
        var generator = placed!;
        TestBlocks.Load(generator);
        generator._minimalBlockCountBeforeExotic = 2;
        generator.mi_InitialBlockToSpawnCount = 1;
        generator.InitLevel(1, 0);
        var plain = TestBlocks.Instance(Straight);
        var exotic = TestBlocks.Instance(Straight with { Exotic = true, ExoticIndex = 3, CountBeforeRepeat = 2 });
        var once = TestBlocks.Instance(Straight with { Exotic = true, ExoticIndex = 4, CountBeforeRepeat = -1 });

        // Both conditions are needed. The first check fails with no request, the second with a
        // request but only one block laid, and the third passes once a second block reaches the
        // minimum of 2. The requested number need not equal the block's index.
        Assert.False(generator.IsValidExoticFlag(exotic));
        generator.SpawnExoticRequestedIndex = 5;
        Assert.False(generator.IsValidExoticFlag(exotic));
        generator.SpawnNextElement(false);
        Assert.True(generator.IsValidExoticFlag(exotic));

        // The counters are fed by hand, as if these blocks had just been laid. With a repeat count
        // of 2, the block at index 3 is still barred after one further block and free after the
        // second, which is the plain one. The count of -1 keeps the other block barred.
        generator.UpdateExoticCounter(exotic);
        generator.UpdateExoticCounter(once);
        Assert.Equal((1 << 3) | (1 << 4), generator.ExoticUsedMask);
        Assert.False(generator.IsValidExoticFlag(exotic));
        generator.UpdateExoticCounter(plain);
        Assert.True(generator.IsValidExoticFlag(exotic));
        Assert.False(generator.IsValidExoticFlag(once));
        Assert.True(generator.IsValidExoticFlag(plain));
    }

    [Fact]
    public void AnExoticIndexBeyondTheCountersWarnsAndGrowsThem()
    {
        var (host, generator) = StartWithGenerator();
        using (host)
        {
            // Index 40 lies past the bits of the mask, and the block must still be accepted, with
            // a warning in the log.
            generator.Reinit(1);
            generator.SpawnExoticRequestedIndex = 1;
            generator._minimalBlockCountBeforeExotic = 0;
            Assert.True(generator.IsValidExoticFlag(TestBlocks.Instance(Straight with { Exotic = true, ExoticIndex = 40 })));
            Assert.True(host.Host.Log.Contains(LogLevel.Warning, "Your index is > 30"));
        }
    }

    [Fact]
    public void TheExoticRequestOnlyGoesUp()
    {
        var (host, generator) = StartWithGenerator();
        using (host)
        {
            // The lower value set second is ignored, so a later, smaller request cannot undo a
            // higher one.
            generator.SpawnExoticRequestedIndex = 2;
            generator.SpawnExoticRequestedIndex = 1;
            Assert.Equal(2, generator.SpawnExoticRequestedIndex);
        }
    }
}
