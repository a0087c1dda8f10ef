/*
 * Pins how EngineRandom turns the 32-bit words of an IRandomSource into floats, ints and Guids,
 * and how the seeded generator behaves. FixedSource supplies chosen words to reach the exact ends
 * of a range, while SeededRandomSource supplies repeatable sequences. The installed source is
 * static state shared by all callers, so it is reset before and after each test. A test that
 * compares two sequences must install or reset the source between them.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Platform;

public sealed class EngineRandomTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts from the default source.
    /// </summary>
    public EngineRandomTests() => EngineRandom.Reset();

    public void Dispose() => EngineRandom.Reset();

    /// <summary>Hands out the given words in turn.</summary>
    private sealed class FixedSource(params uint[] words) : IRandomSource
    {
        private int _next;

        /// <summary>
        /// Wraps around, so a single word serves draws that take several. At least one word is
        /// needed, as the remainder by zero would throw.
        /// </summary>
        public uint NextUInt() => words[_next++ % words.Length];
    }

    /// <summary>
    /// Word 0 must give a and the largest word exactly b, also when b is below a. The tiny ends
    /// catch rounding: from 1 to 1e-10 the difference rounds to -1, so a plain a + (b - a) would
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f, 1f, 0f)]
    [InlineData(uint.MaxValue, 0f, 1f, 1f)]
    [InlineData(0u, -2.5f, 7.25f, -2.5f)]
    [InlineData(uint.MaxValue, -2.5f, 7.25f, 7.25f)]
    [InlineData(uint.MaxValue, 0.1f, 0.7f, 0.7f)]
    [InlineData(uint.MaxValue, 1e-7f, 3e7f, 3e7f)]
    [InlineData(uint.MaxValue, 1f, 1e-10f, 1e-10f)]
    [InlineData(uint.MaxValue, 1e10f, 1e-10f, 1e-10f)]
    [InlineData(uint.MaxValue, -1f, 1e-12f, 1e-12f)]
    [InlineData(0u, -1f, 1e-12f, -1f)]
    [InlineData(0x80000000u, 0f, 2f, 1f)]
    [InlineData(0u, 3.5f, 3.5f, 3.5f)]
    [InlineData(uint.MaxValue, 3.5f, 3.5f, 3.5f)]
    [InlineData(0u, 5f, 1f, 5f)]
    [InlineData(uint.MaxValue, 5f, 1f, 1f)]
    public void FloatRangeIncludesBothEnds(uint word, float a, float b, float expected)
    {
        EngineRandom.Install(new FixedSource(word));

        Assert.Equal(expected, EngineRandom.Range(a, b));
    }

    /// <summary>
    /// The word scales the width: 0x80000000 is half of 2^32, so 0 to 10 gives 5. An empty or
    /// reversed range gives a. The full int range has a width of 4294967295, which does not fit in
    /// an int.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, 10, 0)]
    [InlineData(uint.MaxValue, 0, 10, 9)]
    [InlineData(0x80000000u, 0, 10, 5)]
    [InlineData(0u, -5, 5, -5)]
    [InlineData(uint.MaxValue, -5, 5, 4)]
    [InlineData(uint.MaxValue, 0, 1, 0)]
    [InlineData(uint.MaxValue, 5, 5, 5)]
    [InlineData(uint.MaxValue, 5, 3, 5)]
    [InlineData(0u, 5, 3, 5)]
    [InlineData(0u, int.MinValue, int.MaxValue, int.MinValue)]
    [InlineData(uint.MaxValue, int.MinValue, int.MaxValue, int.MaxValue - 1)]
    public void IntRangeExcludesTheTop(uint word, int a, int b, int expected)
    {
        EngineRandom.Install(new FixedSource(word));

        Assert.Equal(expected, EngineRandom.Range(a, b));
    }

    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    [InlineData(0x80000000u, 0.5f)]
    public void ValueSpansZeroToOne(uint word, float expected)
    {
        EngineRandom.Install(new FixedSource(word));

        Assert.Equal(expected, EngineRandom.Value);
    }

    [Fact]
    public void SeededDrawsStayInRangeAndReachEveryInt()
    {
        // The seed is fixed, so the 2000 rounds come out the same on each run. The five values are
        // -2 to 2.
        EngineRandom.Install(new SeededRandomSource(7));
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = EngineRandom.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(EngineRandom.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(EngineRandom.Value, 0f, 1f);
        }
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void GeneratorMatchesTheReferenceSequence()
    {
        // xoshiro128** from the state {1, 2, 3, 4}, worked out by hand from the published algorithm.
        var source = new SeededRandomSource(1, 2, 3, 4);

        // First output: 2 * 5 = 10, rotated left by 7 is 1280, times 9 is 11520. The step then
        // leaves 0 in the second state word, hence the 0, and 1029 after that, which gives
        // 5927040.
        Assert.Equal([11520u, 0u, 5927040u], new[] { source.NextUInt(), source.NextUInt(), source.NextUInt() });
    }

    [Fact]
    public void SameSeedRepeatsAndOtherSeedsDiffer()
    {
        uint[] Draw(int seed)
        {
            var source = new SeededRandomSource(seed);
            return Enumerable.Range(0, 64).Select(_ => source.NextUInt()).ToArray();
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        Assert.NotEqual(Draw(0), Draw(-1));
    }

    [Fact]
    public void WithoutAnInstalledSourceDrawsAsSeedZero()
    {
        // Has to be drawn before Install, while the source left by the constructor's reset is
        // still in use.
        var fallback = Enumerable.Range(0, 16).Select(_ => EngineRandom.Range(0, 1000)).ToArray();

        EngineRandom.Install(new SeededRandomSource(0));
        var seeded = Enumerable.Range(0, 16).Select(_ => EngineRandom.Range(0, 1000)).ToArray();

        Assert.Equal(seeded, fallback);
    }

    [Fact]
    public void ResetStartsTheDefaultSequenceAgain()
    {
        int first = EngineRandom.Range(0, int.MaxValue);
        EngineRandom.Reset();

        Assert.Equal(first, EngineRandom.Range(0, int.MaxValue));
    }

    [Fact]
    public void NewGuidComesFromTheSourceAsVersionFour()
    {
        EngineRandom.Install(new SeededRandomSource(5));
        Guid first = EngineRandom.NewGuid();
        Guid second = EngineRandom.NewGuid();
        // The same seed again must repeat the first Guid, which shows that no other randomness
        // goes into it.
        EngineRandom.Install(new SeededRandomSource(5));

        Assert.Equal(first, EngineRandom.NewGuid());
        Assert.NotEqual(first, second);
        string text = first.ToString("D");
        // In the "D" format, character 14 is the version digit and character 19 carries the
        // variant, which is 8, 9, a or b.
        Assert.Equal('4', text[14]);
        Assert.Contains(text[19], "89ab");
    }

    /// <summary>
    /// With all bits set the result is 1 - 2^-53, the largest double below 1. FixedSource defines
    /// only NextUInt, so the conversion tested is not its own.
    /// </summary>
    [Theory]
    [InlineData(0u, 0.0)]
    [InlineData(uint.MaxValue, 1.0 - 1.0 / (1UL << 53))]
    public void NextDoubleStaysBelowOne(uint word, double expected)
    {
        IRandomSource source = new FixedSource(word);

        Assert.Equal(expected, source.NextDouble());
    }
}
