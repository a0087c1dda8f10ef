/*
 * Covers the pattern library from code resolution to the random draw. Library builds a small set
 * of patterns through a template, so that instantiating it runs the same creation step as in the
 * scene. That step links the groups' codes to dictionary entries, and the lookups and draws in the
 * tests depend on those links.
 */
using Zeph.Engine.Core;
using Zeph.Game.LaneRunner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The pattern library: code resolution at creation, lookups by stage and type, and the draw of a slot's items.</summary>
public sealed class BWPatternsTests
{
    /// <summary>
    /// The fixed seed makes the random draws repeat from run to run.
    /// </summary>
    private static SceneHarness Host() => GameHarness.Open(static () => { }, new HarnessOptions { Seed = 3 });

    /// <summary>
    /// Builds a pattern with one spline and one slot, where a string array becomes one group. Only
    /// the codes are set; entries stay unresolved until the library is created.
    /// </summary>
    private static BWPatterns.Pattern Pattern(string name, string type, int difficulty, params string[][] groups)
    {
        var slot = new BWPatterns.SlotData { EntryGroups = [.. groups.Select(static codes => new BWPatterns.SlotEntryGroup { Codes = [.. codes] })] };
        var spline = new BWPatterns.SplineData { Slots = [slot] };
        return new BWPatterns.Pattern { Name = name, PatternType = type, Difficulty = difficulty, Splines = [spline] };
    }

    // A library set up the way the scene sets it up: filled by its builder, resolved at creation.
    private static BWPatterns Library()
    {
        var template = Template.FromBuilder("Library", static () =>
        {
            var root = new SceneObject("Library");
            var patterns = root.AddComponent<BWPatterns>();
            patterns.Dictionary =
            [
                new BWPatterns.DictionaryEntry { Code = "C", Prefab = "Coin" },
                new BWPatterns.DictionaryEntry { Code = "j", Prefab = "Jump" },
                new BWPatterns.DictionaryEntry { Code = "u", Prefab = "Urchin" },
                new BWPatterns.DictionaryEntry { Code = "u", Prefab = "UrchinTwin" },
            ];
            patterns.Patterns =
            [
                Pattern("coins0", "coins", 0, ["c"], ["C", "x"], []),
                Pattern("jump0", "jump", 0, ["j", "c"]),
                Pattern("coins3", "coins", 3, ["c", "j", "u"]),
                Pattern("urchin2", "urchin", 2, ["u"]),
                Pattern("capital", "Coins", 0, ["c"]),
            ];
            return root;
        });
        return template.Instantiate().GetComponent<BWPatterns>()!;
    }

    [Fact]
    public void CreationLowerCasesDictionaryCodesAndResolvesGroupCodesExactlyDroppingUnknownOnes()
    {
        using var host = Host();
        var library = Library();
        // Only the dictionary side is lower-cased: its C becomes c, while a group's capital C is
        // left as it is and finds nothing.
        Assert.Equal(["c", "j", "u", "u"], library.Dictionary.Select(static e => e.Code));
        var groups = library.Patterns[0][0][0].EntryGroups;
        Assert.Equal(["Coin"], groups[0].Entries.Select(static e => e.Prefab));
        // A capital group code and an unknown code match nothing; the first of two equal codes wins.
        Assert.Empty(groups[1].Entries);
        Assert.Empty(groups[2].Entries);
        Assert.Equal(["Coin", "Jump", "Urchin"], library.Patterns[2][0][0].EntryGroups[0].Entries.Select(static e => e.Prefab));
        // One slot gives a depth of 1, and a pattern without splines gives 0 instead of failing.
        Assert.Equal(1, library.Patterns[0].Depth);
        Assert.Equal(0, new BWPatterns.Pattern().Depth);
    }

    [Theory]
    [InlineData(0, "coins", new[] { "coins0" })]
    [InlineData(2, "coins", new[] { "coins0" })]
    [InlineData(3, "coins", new[] { "coins0", "coins3" })]
    [InlineData(30, "COINS", new[] { "coins0", "coins3" })]
    [InlineData(1, "urchin", new string[0])]
    [InlineData(2, "urchin", new[] { "urchin2" })]
    [InlineData(5, "mixed", new string[0])]
    public void PatternsFittingABlockAreThoseOfItsTypeAtMostAsHardAsTheStage(int difficulty, string type, string[] names)
    {
        using var host = Host();
        var library = Library();
        // The requested type is matched in lower case but the stored type is not changed. COINS
        // therefore finds coins0 and coins3, while the pattern stored as Coins is never returned.
        Assert.Equal(names, library.GetPatternsFittingBlock(difficulty, type).Select(static p => p.Name));
    }

    [Fact]
    public void PatternsFittingSeveralTypesKeepLibraryOrder()
    {
        using var host = Host();
        var library = Library();
        // The result follows the library, not the order of the requested types: URCHIN is asked
        // for first but urchin2 comes last.
        Assert.Equal(["coins0", "jump0", "coins3", "urchin2"],
            library.GetPatternsFittingBlocks(3, ["URCHIN", "coins", "jump"]).Select(static p => p.Name));
    }

    [Fact]
    public void ASlotDrawsOneEntryPerNonEmptyGroupFromThatGroup()
    {
        using var host = Host();
        var library = Library();
        var slot = library.Patterns[0][0][0];
        // The slot's other two groups resolved to nothing, so they add no item and the draw is a
        // lone Coin.
        for (int i = 0; i < 20; i++)
            Assert.Equal(["Coin"], slot.GetRandomCodes().Select(static e => e.Prefab));
        var mixed = library.Patterns[2][0][0];
        // Many draws are needed to see all three entries, and Assert.Single also checks that no
        // draw returns more than one.
        var drawn = Enumerable.Range(0, 200).Select(_ => Assert.Single(mixed.GetRandomCodes()).Prefab).ToHashSet();
        Assert.Equal(["Coin", "Jump", "Urchin"], drawn.Order());
        Assert.Single(library.Patterns[1][0][0].GetRandomCodes());
    }
}
