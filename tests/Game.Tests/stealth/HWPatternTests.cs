/*
 * Tests the pattern system from its smallest rule up to play on real blocks. Slot names and stage
 * suffixes are checked as plain static functions; anchor reading and code lookup run on small
 * hand-built objects; the rest uses the loaders and lists of a running game. The steps build on
 * each other: the stage gives a suffix, the suffix limits the pattern types, a pattern of such a
 * type fills the enabled slots, and unloading takes the items away again. One test then walks the
 * player through a spawned coin.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The stealth pattern library, the loader's slots, and the patterns placed on the real floor blocks.</summary>
public class HWPatternTests
{
    [Theory]
    [InlineData("Slot_1_1", true, 1, 1)]
    [InlineData("Slot_8_12", true, 8, 12)]
    [InlineData("Slot_3_2_copy", true, 3, 2)]
    [InlineData("Slot_0_1", false, 0, 0)]
    [InlineData("Slot_9_1", false, 0, 0)]
    [InlineData("Slot_2_0", false, 0, 0)]
    [InlineData("Slot_a_2", false, 0, 0)]
    [InlineData("Slot_4", false, 0, 0)]
    [InlineData("Slot_-1_2", false, 0, 0)]
    public void Slot_names_give_a_line_from_1_to_8_and_a_slot_from_1(string name, bool valid, int line, int slot)
    {
        Assert.Equal(valid, HWPatternLoader.TryParseSlotName(name, out int l, out int s));
        Assert.Equal((line, slot), (l, s));
    }

    [Fact]
    public void A_loader_reads_each_anchor_into_its_line_and_slot_and_skips_a_misnamed_one()
    {
        using var run = StealthHost.LoadIntoPlay();
        var block = new SceneObject("AnchorTestBlock");
        // Kept inactive until the anchors and the loader are in place, then switched on once, so
        // the loader starts with the complete set of slots.
        block.SetActive(false);
        // The offset separates local from world positions: Slot_1_3 must be recorded as (1, 0.5,
        // 0), whereas its world position is (101, 2.5, 0).
        block.Transform.Position = new Vector3(100f, 2f, 0f);
        block.AddComponent<PathComponent>();
        var slots = new SceneObject("Slots");
        slots.Transform.SetParent(block.Transform, false);
        SceneObject Anchor(string name, Vector3 at, bool active)
        {
            var anchor = new SceneObject(name);
            anchor.Transform.SetParent(slots.Transform, false);
            anchor.Transform.LocalPosition = at;
            anchor.SetActive(active);
            return anchor;
        }
        Anchor("Slot_1_3", new Vector3(1f, 0.5f, 0f), true);
        Anchor("Slot_2_1", new Vector3(2f, 1f, 0f), false);
        Anchor("Slot_x_2", new Vector3(3f, 1f, 0f), true);
        Anchor("Slot_1_1", new Vector3(4f, 0f, 0f), true);
        var loader = block.AddComponent<HWPatternLoader>();
        block.SetActive(true);

        // Every line has as many slots as the highest slot named; an anchor fills its own.
        Assert.All(loader.Lines, line => Assert.Equal(3, line.SlotInfos.Length));
        // Names count from 1 and arrays from 0, so Slot_1_3 lands in Lines[0].SlotInfos[2].
        Assert.Equal(new Vector3(1f, 0.5f, 0f), loader.Lines[0].SlotInfos[2]!.LocalPosition);
        Assert.True(loader.Lines[0].SlotInfos[2]!.Enable);
        Assert.Equal(new Vector3(4f, 0f, 0f), loader.Lines[0].SlotInfos[0]!.LocalPosition);
        // No anchor is named Slot_1_2, so its place stays null; code that walks SlotInfos must
        // expect such gaps.
        Assert.Null(loader.Lines[0].SlotInfos[1]);
        // An inactive anchor is still recorded, only with Enable false.
        Assert.False(loader.Lines[1].SlotInfos[0]!.Enable);
        // Three of the four anchors count, since Slot_x_2 has no readable line number.
        Assert.Equal(3, loader.Lines.Sum(static line => line.SlotInfos.Count(static info => info is not null)));
        Assert.Contains(run.Host.Errors(), static e => e.Contains("skips the slot anchor Slot_x_2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both edges of each band are covered: up to 9 is easy, 10 to 19 is medium, and from 20 on it
    /// is hard.
    /// </summary>
    [Theory]
    [InlineData(0, "_easy")]
    [InlineData(9, "_easy")]
    [InlineData(10, "_med")]
    [InlineData(19, "_med")]
    [InlineData(20, "_hard")]
    [InlineData(30, "_hard")]
    public void The_stage_picks_the_difficulty_suffix(int stage, string suffix) => Assert.Equal(suffix, HWPatternLoader.SuffixOf(stage));

    [Fact]
    public void The_library_resolves_codes_exactly_against_lower_cased_entries_and_filters_by_type_and_difficulty()
    {
        // The library is filled inside the opening callback, so its dictionary and patterns are
        // set before the resolved entries are read below.
        using var host = GameHarness.Open(static () =>
        {
            var obj = new SceneObject("Library");
            var library = obj.AddComponent<HWPatterns>();
            // Codes are mixed case on purpose. The entries are lowered to "p", "d", "c" and "o",
            // while the codes in a pattern are matched as written. "P" and "d" have no prefab.
            library.Dictionary =
            [
                new HWPatterns.DictionaryEntry { Code = "P" },
                new HWPatterns.DictionaryEntry { Code = "d" },
                new HWPatterns.DictionaryEntry { Code = "C", Prefab = "Coin" },
                new HWPatterns.DictionaryEntry { Code = "o", Prefab = "Obstacle" },
            ];
            static HWPatterns.Pattern Make(string name, string type, int difficulty, params string[] codes) => new()
            {
                Name = name,
                PatternType = type,
                Difficulty = difficulty,
                Lines = [new HWPatterns.LineData { Slots = [new HWPatterns.SlotData { EntryGroups = [new HWPatterns.SlotEntryGroup { Codes = [.. codes] }] }] }],
            };
            library.Patterns =
            [
                Make("A", "coins_med", 10, "c", "o", "p"),
                Make("B", "coins_med", 12, "C", "d"),
                Make("C", "mixed_med", 0, "x"),
            ];
        });
        var library = SceneObject.FindFirstOfType<HWPatterns>()!;
        var slotA = library.Patterns[0].Lines[0].Slots[0];
        Assert.True(slotA.ContainsPowerup);
        // Code "p" raises the powerup flag but adds no entry, which leaves the two codes that have
        // a prefab.
        Assert.Equal(["Coin", "Obstacle"], slotA.EntryGroups[0].Entries.Select(static e => e.Prefab));
        var slotB = library.Patterns[1].Lines[0].Slots[0];
        Assert.False(slotB.ContainsPowerup);
        // Empty for two reasons: "C" does not match the lowered "c", and "d" is known but has no
        // prefab.
        Assert.Empty(slotB.EntryGroups[0].Entries);
        Assert.Empty(library.Patterns[2].Lines[0].Slots[0].GetRandomCodes());

        // Stage 11 admits A with difficulty 10 and shuts out B with 12. Type names, unlike codes,
        // match in any case.
        Assert.Equal(["A"], library.GetPatternsFittingBlock(11, "COINS_MED").Select(static p => p.Name));
        Assert.Equal(["A", "B"], library.GetPatternsFittingBlock(12, "coins_med").Select(static p => p.Name));
        // Naming a type twice does not repeat its patterns, and the result follows library order,
        // not the order of the types asked for.
        Assert.Equal(["A", "C"], library.GetPatternsFittingBlocks(11, ["mixed_med", "coins_med", "coins_med"]).Select(static p => p.Name));
        Assert.Equal(1, library.Patterns[0].Depth);
    }

    [Theory]
    [InlineData(1, "_easy")]
    [InlineData(12, "_med")]
    [InlineData(25, "_hard")]
    public void The_stage_keeps_the_types_of_its_band_that_have_patterns(int stage, string suffix)
    {
        using var run = StealthHost.LoadIntoPlay(stage: stage);
        var lists = run.Manager.PatternLists;
        Assert.Equal(new[] { "canister" + suffix, "coins" + suffix, "mixed" + suffix, "obstacles" + suffix, "students" + suffix }.Order(), lists.Keys.Order());
        // Difficulty is a lower bound on the stage: a pattern of difficulty 12 may be used from
        // stage 12 on.
        Assert.All(lists.Values.SelectMany(static l => l), pattern => Assert.True(pattern.Difficulty <= stage));
        Assert.Contains(Content.StealthPatterns.CoinPath, run.Manager.Patterns!.PatternItemsPrefabs.Keys);
    }

    [Fact]
    public void A_loader_asked_again_keeps_the_types_of_the_stage_band_it_is_asked_in()
    {
        using var run = StealthHost.LoadIntoPlay();
        var loader = run.Manager.FloorGenerator!.PathElementsObjects
            .Select(static b => b.GetComponent<HWPatternLoader>()).First(static l => l is not null)!;
        string[] easy = ["canister_easy", "coins_easy", "mixed_easy", "obstacles_easy", "students_easy"];

        // SelectedDifficulty is static and read anew by the loader, so changing it in mid-run
        // moves the supported types to another band, while the run's PatternLists stay as they
        // were loaded.
        GameManager.SelectedDifficulty = 12;
        Assert.All(loader.SupportedPatternTypes, static type => Assert.EndsWith("_med", type, StringComparison.Ordinal));
        loader.CleanUpUnsupportedPatterns();
        // The run's lists hold the easy band only.
        Assert.Empty(loader.SupportedPatternTypesInThisLevel);

        GameManager.SelectedDifficulty = 1;
        loader.CleanUpUnsupportedPatterns();
        // The types return after having been emptied, so the clean-up works from the full
        // supported list each time and does not whittle down its last result.
        Assert.Equal(easy, loader.SupportedPatternTypesInThisLevel.Order());
        Assert.Equal(loader.SupportedPatternTypes.Where(run.Manager.PatternLists.ContainsKey).Order(), loader.SupportedPatternTypesInThisLevel.Order());
    }

    [Fact]
    public void A_laid_block_spawns_its_patterns_items_in_active_slots_and_unloading_destroys_them()
    {
        using var run = StealthHost.LoadIntoPlay();
        var loaders = run.Manager.FloorGenerator!.PathElementsObjects
            .Select(static b => b.GetComponent<HWPatternLoader>()).Where(static l => l is not null).Select(static l => l!).ToList();
        Assert.NotEmpty(loaders);
        foreach (var loader in loaders)
        {
            var pattern = loader.CurrentPattern;
            Assert.NotNull(pattern);
            Assert.Equal(["canister_easy", "coins_easy", "mixed_easy", "obstacles_easy", "students_easy"], loader.SupportedPatternTypesInThisLevel.Order());
            // Counts what the pattern should yield: nothing for a group without entries, three for
            // a stack, otherwise one. Groups of one coin, one stack and one unresolved code give 1
            // + 3 + 0 = 4.
            int expected = 0;
            for (int line = 0; line < Content.StealthPatterns.ActiveLines; line++)
            {
                foreach (var slot in pattern!.Lines[line].Slots)
                {
                    foreach (var group in slot.EntryGroups)
                        expected += group.Entries.Count == 0 ? 0 : group.Codes[0] == HWPatterns.kStackOfThreeCode ? 3 : 1;
                }
            }
            Assert.Equal(expected, loader.SpawnedObjects.Count);
            Assert.All(loader.SpawnedObjects, item => Assert.Same(loader.Container, item.Transform.Parent));
            Assert.Equal(pattern!.Lines.Take(3).SelectMany(static l => l.Slots).Count(static s => s.ContainsPowerup), loader.PowerupLocations.Count);
        }
        // Lines 4 to 8 are inactive anchors: never filled.
        Assert.All(loaders, loader => Assert.All(loader.Lines.Skip(3), line => Assert.All(line.SlotInfos, info => Assert.False(info!.Enable))));

        var first = loaders[0];
        // Copied before Unload so that the very same locations can be looked up in the manager's
        // own list afterwards.
        var locations = first.PowerupLocations.ToList();
        first.Unload();
        run.Step();
        Assert.Empty(first.SpawnedObjects);
        Assert.Equal(0, first.Container!.ChildCount);
        Assert.All(locations, location => Assert.DoesNotContain(location, run.Manager.PowerupLocations));
    }

    [Fact]
    public void Walking_through_a_low_coin_credits_it_once()
    {
        using var run = StealthHost.LoadIntoPlay();
        // A low coin standing alone: no other coin (a stack's upper ones included) within reach along the way.
        var coins = SceneObject.FindAllOfType<HWCoin>();
        // Picks the nearest low coin more than 1 unit ahead with no other coin closer than 2 units
        // along X. The count runs from 2 units before it to 1 unit past it, so no neighbour can
        // add to the total.
        var coin = coins.Where(static c => c.Transform.Position.Y < 1.5f).OrderBy(c => c.Transform.Position.X)
            .First(c => c.Transform.Position.X > run.Player.Transform.Position.X + 1f
                && !coins.Any(o => !ReferenceEquals(o, c) && MathF.Abs(o.Transform.Position.X - c.Transform.Position.X) < 2f));
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Run;
        run.StepUntil(() => run.Player.Transform.Position.X > coin.Transform.Position.X - 2f, 1200, "the player to near the coin");
        // Read just before the coin, because coins picked up on the way there already raise the
        // total.
        int before = GameData.Instance.CurrentRunData.Coins;
        run.StepUntil(() => run.Player.Transform.Position.X > coin.Transform.Position.X + 1f, 600, "the player to pass the coin");
        Assert.Equal(before + 1, GameData.Instance.CurrentRunData.Coins);
        Assert.False(coin.IsModelShown);
    }
}
