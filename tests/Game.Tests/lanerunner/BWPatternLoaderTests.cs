/*
 * Exercises how a track block's loader turns slot anchors and pattern data into pooled items. Most
 * tests enter a real run at a chosen stage, take a block that is already laid, and inspect what it
 * spawned. To control the outcome they overwrite the manager's shared pattern lists or the zone
 * data, then call Unload followed by Load on that block. Slot names and forced urchin paths are
 * checked directly through static methods, without a run.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>Slot anchors, pattern placement on laid blocks, zone urchin forcing and the pool round trip, on the real scene.</summary>
public sealed class BWPatternLoaderTests
{
    /// <summary>
    /// Lanes run from 1 to 5 and slots start at 1, with 12 still accepted. Extra text after the
    /// slot number is tolerated, so Slot_2_3_Old gives (2, 3). A refused name must leave both out
    /// values at 0, even when one part was readable, as in Slot_2_0.
    /// </summary>
    [Theory]
    [InlineData("Slot_1_1", true, 1, 1)]
    [InlineData("Slot_5_8", true, 5, 8)]
    [InlineData("Slot_3_12", true, 3, 12)]
    [InlineData("Slot_2_3_Old", true, 2, 3)]
    [InlineData("Slot_0_1", false, 0, 0)]
    [InlineData("Slot_6_1", false, 0, 0)]
    [InlineData("Slot_2_0", false, 0, 0)]
    [InlineData("Slot_-1_2", false, 0, 0)]
    [InlineData("Slot_a_1", false, 0, 0)]
    [InlineData("Slot_2", false, 0, 0)]
    [InlineData("Slot_", false, 0, 0)]
    public void SlotNamesGiveLaneAndSlotOrAreRefused(string name, bool valid, int lane, int slot)
    {
        Assert.Equal(valid, BWPatternLoader.TryParseSlotName(name, out int parsedLane, out int parsedSlot));
        Assert.Equal((lane, slot), (parsedLane, parsedSlot));
    }

    [Fact]
    public void MalformedAnchorsAreLoggedAndSkippedAndTheRestAreIndexedByLaneAndSlot()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var template = Template.FromBuilder("LoaderProbe", static () =>
        {
            var root = new SceneObject("LoaderProbe");
            root.AddComponent<PathComponent>();
            root.AddComponent<BWPatternLoader>();
            var group = new SceneObject("Anchors");
            group.Transform.SetParent(root.Transform, false);
            // Two names are malformed: Slot_x_2 has no numeric lane and Slot_9_1 names a lane
            // above five. The collectable anchor follows another naming scheme and must not count
            // as an error.
            foreach (var name in new[] { "Slot_1_1", "Slot_x_2", "Slot_2_3", "Slot_9_1", "CollectableSpawnLocation_A" })
                new SceneObject(name).Transform.SetParent(group.Transform, false);
            return root;
        });
        // Entering the run may already have logged errors, so only those after this count are
        // examined.
        int errorsBefore = fixture.Host.Errors().Count;
        var loader = template.Instantiate().GetComponent<BWPatternLoader>()!;

        // SlotCount follows the highest slot number, here 3 from Slot_2_3, and not the two valid
        // anchors.
        Assert.Equal(3, loader.SlotCount);
        Assert.Equal(BWPatternLoader.kNumSplines, loader.Splines.Count);
        Assert.Equal("Slot_1_1", loader.Splines[0][0]!.SceneObject.Name);
        // Names count from 1 and the arrays from 0, so lane 2, slot 3 is found at [1][2]. The gaps
        // before it stay null.
        Assert.Equal("Slot_2_3", loader.Splines[1][2]!.SceneObject.Name);
        Assert.Equal(2, loader.Splines.Sum(static s => s._slots.Count(static a => a is not null)));
        Assert.Equal("CollectableSpawnLocation_A", Assert.Single(loader.CollectableSpawnLocations).SceneObject.Name);
        var errors = fixture.Host.Errors().Skip(errorsBefore).Where(static e => e.StartsWith("BWPatternLoader", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, static e => e.Contains("Slot_x_2", StringComparison.Ordinal));
        Assert.Contains(errors, static e => e.Contains("Slot_9_1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    public void LaidBlocksOnlyCarryItemsOfPatternsAllowedAtTheStageOnTheirAnchors(int stage)
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(stage);
        var manager = fixture.Manager;
        Assert.NotEmpty(manager.PatternLists);
        foreach (var (type, list) in manager.PatternLists)
        {
            // A type with no pattern at this stage has no key at all, so code may index a present
            // list without checking for emptiness.
            Assert.NotEmpty(list);
            Assert.All(list, p => Assert.True(p.PatternType == type && p.Difficulty <= stage, p.Name));
        }
        // Urchin patterns first become available at stage 2, which is why the lower stages must
        // show no urchin items below.
        Assert.Equal(stage >= 2, manager.PatternLists.ContainsKey("urchin"));

        int placed = 0;
        foreach (var block in TrackGenerator.Instance!.PathElementsObjects)
        {
            var loader = block.GetComponent<BWPatternLoader>();
            if (loader is null)
                continue;
            Assert.True(loader.IsInitialized);
            // A block may only offer types that have a list at this stage; otherwise its draw
            // would look up a missing key.
            Assert.All(loader.SupportedPatternTypesInThisLevel, t => Assert.True(manager.PatternLists.ContainsKey(t)));
            foreach (var item in loader.SpawnedObjects)
            {
                placed++;
                var anchor = item.Transform.Parent!;
                Assert.True(anchor.SceneObject.Name.StartsWith(BWPatternLoader.kSlotNameRoot, StringComparison.Ordinal)
                    || anchor.SceneObject.Name.StartsWith(BWPatternLoader.kCollectableTransformName, StringComparison.Ordinal), anchor.SceneObject.Name);
                // Items are parented to their anchor with no offset, so moving the anchor moves
                // the item with it.
                Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
                Assert.True(item.SceneObject.ActiveInHierarchy);
                if (stage < 2)
                    Assert.Null(item.GetComponent<BWUrchin>());
            }
        }
        // Without this, a track that spawned nothing would pass the checks in the loop above.
        Assert.True(placed > 0);
        Assert.DoesNotContain(fixture.Host.Log.Entries, static e => e.Text.Contains("was not preloaded", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePresortPreloadsEveryItemOnceUnderTheManagerWithTheLastCountOfARepeatedPath()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var manager = fixture.Manager;
        var items = manager.Patterns!.PatternItemsPrefabs;
        var expected = new Dictionary<string, int>
        {
            ["PF_BW_CoinBrine"] = BrinewayGameManager.kNumCoinsOfEachTypeToPreload,
            ["BW/Obstacle_Jump"] = 8,
            ["BW/Obstacle_Slide"] = 8,
        };
        // The urchins are listed by the dictionary (count 0) and again as urchin paths: the later count wins.
        foreach (var path in manager.UrchinResourcePaths)
            expected[path] = BrinewayGameManager.kNumUrchinsOfEachTypeToPreload;
        foreach (var path in manager.CollectableResourcePaths)
            expected[path] = BrinewayGameManager.kNumCollectablesOfEachTypeToPreload;
        // Comparing the sorted keys catches both a missing path and an unexpected extra one.
        Assert.Equal(expected.Keys.Order(), items.Keys.Order());
        var pool = SpawnableObjectPool.Instance!;
        foreach (var (path, count) in expected)
        {
            Assert.Equal(count, items[path].NumberToPreload);
            var template = items[path].Spawnable;
            Assert.NotNull(template);
            // Laid blocks have already taken items from the pool, so used and unused are added
            // together. The total may exceed the requested count.
            Assert.True(pool.GetUnusedCount(template) + pool.GetUsedCount(template) >= count, path);
        }
    }

    [Fact]
    public void ASlotPlacesOneItemPerGroupAndLanesOrSlotsBeyondThePatternStayEmpty()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var manager = fixture.Manager;
        var dictionary = manager.Patterns!.Dictionary;
        // Entries are filled by hand because codes are resolved when the library is created, and
        // these patterns are built after that.
        BWPatterns.SlotEntryGroup Group(string code) => new() { Codes = [code], Entries = [dictionary.Single(e => e.Code == code)] };
        var lane1 = new BWPatterns.SplineData();
        // Three groups with one entry apiece plus an empty group: the slot should yield three
        // items, and the empty group should add nothing.
        lane1.Slots.Add(new BWPatterns.SlotData { EntryGroups = [Group("c"), Group("j"), Group("u"), new BWPatterns.SlotEntryGroup()] });
        var lane2 = new BWPatterns.SplineData();
        // Nine slots are one more than the block has anchors for, which tests the overflow.
        for (int i = 0; i < 9; i++)
            lane2.Slots.Add(new BWPatterns.SlotData { EntryGroups = [Group("c")] });
        var custom = new BWPatterns.Pattern { Name = "probe", PatternType = "coins", Difficulty = 0, Splines = [lane1, lane2] };
        // The block draws its pattern type at random, so the probe replaces the content of all the
        // lists. Whichever type is drawn, the same pattern results.
        foreach (var list in manager.PatternLists.Values)
        {
            list.Clear();
            list.Add(custom);
        }

        var loader = OrdinaryLoader();
        // The block was filled when it was laid. Unloading first clears those items so that only
        // the probe's items are counted afterwards.
        loader.Unload();
        Assert.Empty(loader.SpawnedObjects);
        loader.Load();
        // Collectables are spawned on anchors of their own and are filtered out, since the probe
        // does not control them.
        var items = loader.SpawnedObjects.Where(static s => s.Transform.Parent!.SceneObject.Name.StartsWith("Slot_", StringComparison.Ordinal)).ToList();
        var onFirst = items.Where(s => s.Transform.Parent == loader.Splines[0][0]).Select(static s => s.SceneObject.Name).ToList();
        // The items on one anchor follow the order of the groups: c, j, then u.
        Assert.Equal(["PF_BW_CoinBrine", "Obstacle_Jump", "Urchin_Static"], onFirst);
        // Lane 2 fills the block's eight slots; its ninth slot has no anchor and lanes 3 to 5 have no data.
        Assert.Equal(Enumerable.Range(0, 8), items.Where(s => loader.Splines[1]._slots.Contains(s.Transform.Parent)).Select(s => Array.IndexOf(loader.Splines[1]._slots, s.Transform.Parent)).Order());
        // Three items on the first lane and eight on the second make 11, so nothing was placed for
        // the ninth slot or the empty group.
        Assert.Equal(3 + 8, items.Count);
        Assert.All(items.Where(static s => s.GetComponent<Coin>() is not null), static s => Assert.False(s.GetComponent<Coin>()!.ZeroOutY));

        // Removing the block returns its items to the pool.
        var returned = loader.SpawnedObjects.ToList();
        // Unload empties SpawnedObjects, so the items had to be copied beforehand to check that
        // they were deactivated.
        loader.Unload();
        Assert.Empty(loader.SpawnedObjects);
        Assert.All(returned, static s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AZoneForcingUrchinTypesReplacesEveryUrchinAndLeavesOtherItems()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var manager = fixture.Manager;
        var dictionary = manager.Patterns!.Dictionary;
        var lane = new BWPatterns.SplineData();
        // One code per slot keeps the spawn order equal to the slot order. Both u and h stand for
        // urchins, while c and j do not.
        foreach (var code in new[] { "u", "c", "h", "j" })
            lane.Slots.Add(new BWPatterns.SlotData { EntryGroups = [new BWPatterns.SlotEntryGroup { Codes = [code], Entries = [dictionary.Single(e => e.Code == code)] }] });
        var custom = new BWPatterns.Pattern { Name = "forced", PatternType = "coins", Splines = [lane] };
        foreach (var list in manager.PatternLists.Values)
        {
            list.Clear();
            list.Add(custom);
        }
        // Forcing the type in all zones makes the result independent of the zone the block lies
        // in. A single forced type leaves no random choice.
        foreach (var zone in manager.TrackGeneratorData!.EnvironementProperties)
        {
            zone._forceUrchinType = true;
            zone._forcedUrchinTypes = [UrchinType.ThrownGround];
        }
        var loader = OrdinaryLoader();
        loader.Unload();
        loader.Load();
        var names = loader.SpawnedObjects.Where(s => loader.Splines[0]._slots.Contains(s.Transform.Parent)).Select(static s => s.SceneObject.Name).ToList();
        Assert.Equal(["Urchin_ThrownGround", "PF_BW_CoinBrine", "Urchin_ThrownGround", "Obstacle_Jump"], names);
    }

    /// <summary>
    /// The path is replaced only if forcing is on, at least one type is given and the path names an
    /// urchin. That match ignores case and folder: Odd/URCHIN_Big becomes BW/Urchin_Thrown, while
    /// BW/Obstacle_Jump is kept.
    /// </summary>
    public static TheoryData<bool, UrchinType[], string, string> ForcingCases => new()
    {
        { false, [UrchinType.Hanging], "BW/Urchin_Static", "BW/Urchin_Static" },
        { true, [], "BW/Urchin_Static", "BW/Urchin_Static" },
        { true, [UrchinType.Hanging], "BW/Urchin_Static", "BW/Urchin_Hanging" },
        { true, [UrchinType.Thrown], "Odd/URCHIN_Big", "BW/Urchin_Thrown" },
        { true, [UrchinType.Thrown], "BW/Obstacle_Jump", "BW/Obstacle_Jump" },
    };

    [Theory]
    [MemberData(nameof(ForcingCases))]
    public void ForcedUrchinPathsFollowTheZone(bool force, UrchinType[] types, string path, string expected)
    {
        var zone = new TrackGeneratorData_BW.ZoneData { _forceUrchinType = force, _forcedUrchinTypes = types };
        Assert.Equal(expected, BWPatternLoader.ForcedUrchinPath(path, zone, LaneRunnerScene.UrchinResourcePaths));
        // A block without a zone keeps its path, whatever the case's forcing values are.
        Assert.Equal(path, BWPatternLoader.ForcedUrchinPath(path, null, LaneRunnerScene.UrchinResourcePaths));
    }

    [Fact]
    public void AForcedTypeWithoutAPathKeepsTheItemAndLogsOneError()
    {
        using var capture = new LogCapture();
        // Count has no matching resource path, so the lookup fails and the given path must come
        // back unchanged.
        var zone = new TrackGeneratorData_BW.ZoneData { _forceUrchinType = true, _forcedUrchinTypes = [UrchinType.Count] };
        Assert.Equal("BW/Urchin_Static", BWPatternLoader.ForcedUrchinPath("BW/Urchin_Static", zone, LaneRunnerScene.UrchinResourcePaths));
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void ABlockWithoutUsableTypesOrAnItemWithoutPreloadIsLoggedAndPlacesNothing()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var loader = OrdinaryLoader();
        loader.Unload();
        // Type names are matched with case here: Coins does not find the coins list, and nothing
        // has no list. Init must run again because it derives the usable types from this field.
        loader._supportedPatternTypes = ["Coins", "nothing"];
        loader.Init();
        Assert.Empty(loader.SupportedPatternTypesInThisLevel);
        loader.Load();
        // Only slot anchors must stay empty; collectables do not depend on a pattern and may still
        // appear.
        Assert.DoesNotContain(loader.SpawnedObjects, static s => s.Transform.Parent!.SceneObject.Name.StartsWith("Slot_", StringComparison.Ordinal));
        Assert.Contains(fixture.Host.Log.Entries, e => e.Text == DebugTools.GetHierarchy(loader.SceneObject) + " Could not find a pattern!\n");

        // An item that was not preloaded is reported through the false return and a log entry, not
        // an exception.
        Assert.False(loader.SpawnObjectAtPosition("BW/Nothing", loader.Splines[0][0]!, true));
        Assert.Contains(fixture.Host.Log.Errors, static e => e.Text == "BW/Nothing was not preloaded in BrinewayGameManager.Instance.Patterns.PatternItemsPrefabs\n");
    }

    // A laid ordinary block ahead of the runner.
    private static BWPatternLoader OrdinaryLoader() =>
        TrackGenerator.Instance!.PathElementsObjects.Select(static b => b.GetComponent<BWPatternLoader>())
            .Last(static l => l is not null && l._supportedPatternTypes.Length == LaneRunnerBlocks.SupportedPatternTypes.Length)!;
}
