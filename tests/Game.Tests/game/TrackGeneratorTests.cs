/*
 * Runs whole tracks through TrackGenerator and checks what it lays: order, placement, pooling,
 * endings, fallbacks, environments, exotic blocks and the choice of templates to load. StartTrack
 * registers the recipes, places a generator that lists their paths and loads it. The test then
 * sets the number of initial blocks and calls InitLevel, which lays the track, and goes on with
 * SpawnNextElement one block at a time. The two placement tests skip this and call the static move
 * method on bare blocks. Disposing the Track wrapper ends its host.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class TrackGeneratorTests
{
    /// <summary>
    /// The names matter: the part after the last slash becomes the name of the template, which
    /// tests compare with TemplateNames. All five share the default connection id and environment,
    /// so any of them can follow any other until a test changes that.
    /// </summary>
    private static readonly BlockRecipe Start = new("Test/Blocks/Start_01");
    private static readonly BlockRecipe Road = new("Test/Blocks/Road_01");
    private static readonly BlockRecipe Park = new("Test/Blocks/Park_01");
    private static readonly BlockRecipe Left = new("Test/Blocks/Left_01") { Turn = -20f };
    private static readonly BlockRecipe Right = new("Test/Blocks/Right_01") { Turn = 20f };
    private static readonly BlockRecipe End = new("Test/Blocks/End_01");

    private sealed class Track(TrackHost host, TrackGenerator generator) : IDisposable
    {
        public TrackHost Host { get; } = host;

        public TrackGenerator Generator { get; } = generator;

        /// <summary>
        /// This is the generator's own list, not a copy. Tests that compare with an earlier state
        /// take a ToList snapshot before they let the generator change the track.
        /// </summary>
        public List<PathComponent> Blocks => Generator.PathElementsObjects;

        public ComponentPool<PathComponent> Pool => ComponentPool<PathComponent>.Instance!;

        /// <summary>
        /// Reads the name from the template, because a laid instance is renamed with its position
        /// in front, as in "0-Start_01".
        /// </summary>
        public List<string> TemplateNames() => Blocks.Select(b => b.Prefab!.CachedGameObject.Name).ToList();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Leaves the track loaded but empty, so that a test can still set the initial block count
    /// before InitLevel. Paths in extraStartPaths are listed on the generator but not registered,
    /// which makes them fail to load.
    /// </summary>
    private static Track StartTrack(BlockRecipe[] ordinary, BlockRecipe[]? starts = null, BlockRecipe[]? endings = null, int seed = 7,
        string[]? extraStartPaths = null, Action<TrackGenerator>? configure = null)
    {
        TrackGenerator? placed = null;
        var all = ordinary.Concat(starts ?? []).Concat(endings ?? []).ToArray();
        var host = TrackHost.Start(
            () =>
            {
                placed = TestBlocks.PlaceGenerator(ordinary.Select(s => s.Path),
                    (starts ?? []).Select(s => s.Path).Concat(extraStartPaths ?? []), (endings ?? []).Select(s => s.Path));
                // Runs before loading, so that settings read while templates are picked, such as
                // mi_MaxTracksForMemory, take effect.
                configure?.Invoke(placed);
            },
            () => TestBlocks.Register(all), seed);
        TestBlocks.Load(placed!);
        return new Track(host, placed!);
    }

    [Fact]
    public void InitLevelLaysTheStartBlocksFirstThenOrdinaryBlocksWithoutRepeats()
    {
        using var track = StartTrack([Road, Park], [Start, Start with { Path = "Test/Blocks/Start_02" }]);
        track.Generator.mi_InitialBlockToSpawnCount = 8;
        track.Generator.InitLevel(1, 0);

        var names = track.TemplateNames();
        Assert.Equal(8, names.Count);
        Assert.Equal(["Start_01", "Start_02"], names.Take(2));
        // Starts at 3 because the first pair of ordinary blocks is at 2 and 3. With only two
        // templates, no repeats means that Road and Park alternate.
        for (int i = 3; i < names.Count; i++)
            Assert.NotEqual(names[i - 1], names[i]);
        Assert.True(track.Generator.HasSpawnStartingBlocks);
        Assert.Equal("0-Start_01", track.Blocks[0].CachedGameObject.Name);
        Assert.Equal("7-" + names[7], track.Blocks[7].CachedGameObject.Name);
        Assert.Same(track.Blocks[^1], track.Generator.PreviousPathSpawned);
    }

    [Fact]
    public void AStartPathThatFailsToLoadIsLoggedAndTheStartIsNeverComplete()
    {
        // Two start paths are listed and one loads. The track still begins with that one, but the
        // start does not count as complete.
        using var track = StartTrack([Road, Park], [Start], extraStartPaths: ["Test/Blocks/Missing_01"]);
        Assert.Contains(track.Host.Host.Errors(), e => e.Contains("Test/Blocks/Missing_01", StringComparison.Ordinal) && e.Contains("skipped", StringComparison.Ordinal));
        track.Generator.InitLevel(1, 0);
        Assert.Equal("Start_01", track.TemplateNames()[0]);
        Assert.False(track.Generator.HasSpawnStartingBlocks);
    }

    [Fact]
    public void BlocksChainFromOutPointToInPointAndTurnByTheirOutRotation()
    {
        using var track = StartTrack([Right, Left], [Start]);
        // A position away from the origin shows that the first block is put where the generator
        // stands.
        track.Generator.Transform.Position = new Vector3(3f, 0f, -4f);
        track.Generator.mi_InitialBlockToSpawnCount = 6;
        track.Generator.InitLevel(1, 0);

        Assert.Equal(new Vector3(3f, 0f, -4f), track.Blocks[0].CachedTransform.Position);
        float yaw = 0f;
        for (int i = 1; i < track.Blocks.Count; i++)
        {
            var previous = track.Blocks[i - 1];
            var block = track.Blocks[i];
            Approx.Near(previous.GetOutPointWorldPosition(), block.GetInPointWorldPosition(), Approx.Coarse);
            // The turn of the previous block is added before the comparison, because a block faces
            // along the sum of the turns before it and not its own. After a Right block at yaw 0,
            // the next one faces 20 degrees.
            yaw += previous.PathOutInfo.LocalRotationEulerAngles.Y;
            var expectedForward = Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward;
            Approx.Near(expectedForward, block.CachedTransform.Forward, Approx.Coarse);
        }
    }

    /// <summary>
    /// The new yaw is the previous yaw plus its out yaw minus the new in yaw, so the last case
    /// gives 0 + 30 - 10 = 20. The position is the world out point minus the rotated in point. In
    /// the third case the block faces 90 degrees, its in point (0, 0, 2) turns to (2, 0, 0), and
    /// (0, 0, 10) minus that is (-2, 0, 10).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, float, float, Vector3, float> PlacementCases => new()
    {
        // previous yaw, previous out yaw, previous out point, new in point, new in yaw, new out yaw → position, yaw
        { Vector3.Zero, 0f, new Vector3(0, 0, 10), Vector3.Zero, 0f, 0f, new Vector3(0, 0, 10), 0f },
        { Vector3.Zero, 20f, new Vector3(0, 0, 10), Vector3.Zero, 0f, 0f, new Vector3(0, 0, 10), 20f },
        { Vector3.Zero, 90f, new Vector3(0, 0, 10), new Vector3(0, 0, 2), 0f, 0f, new Vector3(-2, 0, 10), 90f },
        { new Vector3(0, 90, 0), 0f, new Vector3(0, 0, 10), Vector3.Zero, 0f, 0f, new Vector3(10, 0, 0), 90f },
        { new Vector3(0, 90, 0), -90f, new Vector3(2, 0, 10), Vector3.Zero, 0f, 0f, new Vector3(10, 0, -2), 0f },
        { Vector3.Zero, 30f, new Vector3(0, 0, 10), Vector3.Zero, 10f, 0f, new Vector3(0, 0, 10), 20f },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void PlacementPutsTheInPointOnThePreviousOutPoint(Vector3 previousEuler, float previousOutYaw, Vector3 previousOut,
        Vector3 newIn, float newInYaw, float newOutYaw, Vector3 position, float yaw)
    {
        using var host = TrackHost.Start();
        var previous = TestBlocks.Instance(Road);
        previous.CachedTransform.Rotation = Quaternion.Euler(previousEuler);
        previous.PathOutInfo.LocalPosition = previousOut;
        // The out yaw is given only through NextOrientation, while the yaw in PathOutInfo stays 0,
        // so the result shows which of the two the placement uses.
        previous.NextOrientation = new Vector3(0f, previousOutYaw, 0f);
        var block = TestBlocks.Instance(Road);
        block.PathInInfo.LocalPosition = newIn;
        block.PathInInfo.LocalRotationEulerAngles = new Vector3(0f, newInYaw, 0f);
        // Starting far away shows that the old position has no effect. The default position passed
        // below must be ignored too, as there is a previous block.
        block.CachedTransform.Position = new Vector3(50f, 5f, 50f);

        TrackGenerator.MoveObjectAtSpawnPosition(previous, block, new Vector3(0f, newOutYaw, 0f), new Vector3(-9f, 0f, -9f));

        Approx.Near(position, block.CachedTransform.Position, Approx.Coarse);
        Approx.Near(Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward, block.CachedTransform.Forward, Approx.Coarse);
        // The out rotation handed in is kept on the block, where the placement of the block after
        // it will read it.
        Assert.Equal(new Vector3(0f, newOutYaw, 0f), block.NextOrientation);
    }

    [Fact]
    public void TheFirstBlockGoesToTheDefaultPositionKeepingItsRotation()
    {
        using var host = TrackHost.Start();
        var block = TestBlocks.Instance(Road);
        block.CachedTransform.Rotation = Quaternion.Euler(0f, 45f, 0f);
        // Without a previous block the default position applies and the rotation is left alone;
        // the out yaw of 20 does not turn the block itself.
        TrackGenerator.MoveObjectAtSpawnPosition(null, block, new Vector3(0f, 20f, 0f), new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), block.CachedTransform.Position);
        Approx.Near(Quaternion.Euler(0f, 45f, 0f) * Vector3.Forward, block.CachedTransform.Forward, Approx.Coarse);
    }

    [Fact]
    public void RemovedBlocksGoBackToThePoolAndAreReusedWithoutASecondPreload()
    {
        using var track = StartTrack([Road, Park]);
        track.Generator.mi_InitialBlockToSpawnCount = 3;
        track.Generator.InitLevel(1, 0);
        var first = track.Blocks[0];
        int spawns = 0;
        // Subscribed after the first track is laid, so the count of 1 checked below can come only
        // from the reuse.
        first.OnSpawn += () => spawns++;
        var template = first.Prefab!.SourceTemplate!;

        track.Generator.RemoveFirstBlock();
        Assert.Equal(2, track.Blocks.Count);
        Assert.False(first.CachedGameObject.ActiveSelf);
        Assert.Equal(1, track.Pool.GetUnusedCount(template));

        PathComponent? reused = null;
        // Two templates alternate, so the removed block's template is not the next one due but the
        // one after it. Four tries leave some slack.
        for (int i = 0; i < 4 && reused is null; i++)
        {
            var laid = track.Generator.SpawnNextElement(false);
            if (ReferenceEquals(laid, first))
                reused = laid;
        }
        Assert.Same(first, reused);
        Assert.True(first.CachedGameObject.ActiveSelf);
        Assert.Equal(1, spawns);
        int instances = track.Pool.GetUsedCount(template) + track.Pool.GetUnusedCount(template);
        Assert.True(instances <= 3, "blocks are recycled, not made anew");
    }

    [Fact]
    public void InitLevelAgainReturnsEveryBlockAndLaysAFreshTrack()
    {
        // Road is the only ordinary template, so the repeat window is set to 0 to let it follow
        // itself.
        using var track = StartTrack([Road], [Start], configure: g => g.mi_MinimalBlockCountBeforeRepet = 0);
        track.Generator.mi_InitialBlockToSpawnCount = 5;
        track.Generator.InitLevel(1, 0);
        var old = track.Blocks.ToList();
        // Leaves a wanted environment and an end pending, so that the second InitLevel has state
        // to clear. If either survived, it would steer the new track.
        track.Generator.WantedEnvironment = 2;
        track.Generator.AddEndLevelAsSoonAsPossible(null, 0);

        track.Generator.InitLevel(1, 0);

        Assert.Equal(5, track.Blocks.Count);
        Assert.Equal("Start_01", track.TemplateNames()[0]);
        Assert.True(track.Generator.IsFinished);
        Assert.Equal(0, track.Generator.WantedEnvironment);
        Assert.True(track.Blocks.All(old.Contains), "the second track reuses the pooled instances");
    }

    [Fact]
    public void TheEndCutsTheTrackAfterTheGivenBlockAndTheEndingBlockComesNext()
    {
        using var track = StartTrack([Road, Park], endings: [End]);
        track.Generator.mi_InitialBlockToSpawnCount = 7;
        track.Generator.InitLevel(1, 0);
        var blocks = track.Blocks.ToList();
        int ends = 0;
        track.Generator.EndCallBack += () => ends++;

        // Keeps two blocks beyond blocks[2], so indexes 0 to 4 remain and blocks 5 and 6 are taken
        // off the track and deactivated.
        track.Generator.AddEndLevelAsSoonAsPossible(blocks[2], 2);

        Assert.Equal(blocks.Take(5), track.Blocks);
        Assert.Same(blocks[4], track.Generator.PreviousPathSpawned);
        Assert.False(blocks[5].CachedGameObject.ActiveSelf);
        Assert.False(blocks[6].CachedGameObject.ActiveSelf);
        // IsFinished is false only while an end is pending. It turns true again when the ending
        // block is laid, which also raises EndCallBack once.
        Assert.False(track.Generator.IsFinished);

        var ending = track.Generator.SpawnNextElement(false)!;
        Assert.Equal("End_01", ending.Prefab!.CachedGameObject.Name);
        Assert.Equal(1, ends);
        Assert.True(track.Generator.IsFinished);
        Approx.Near(blocks[4].GetOutPointWorldPosition(), ending.GetInPointWorldPosition(), Approx.Coarse);
    }

    [Fact]
    public void AnEndingBlockThatDoesNotConnectKeepsTheEndPending()
    {
        // In id 9 matches no out id on this track, so the ending can never connect. Ordinary
        // blocks go on being laid and the request is not dropped.
        using var track = StartTrack([Road, Park], endings: [End with { InConfig = 9 }]);
        track.Generator.mi_InitialBlockToSpawnCount = 2;
        track.Generator.InitLevel(1, 0);
        track.Generator.AddEndLevelAsSoonAsPossible(null, 0);
        for (int i = 0; i < 3; i++)
        {
            var laid = track.Generator.SpawnNextElement(false)!;
            Assert.NotEqual("End_01", laid.Prefab!.CachedGameObject.Name);
        }
        Assert.False(track.Generator.IsFinished);
    }

    [Fact]
    public void WhenEveryTemplateIsInTheWindowTheWindowShrinksWithAWarning()
    {
        // Park cannot follow anything here, since its in id is 5 and the out ids are 0. Road must
        // therefore follow Road, which the window forbids until it shrinks to 0.
        using var track = StartTrack([Road, Park with { InConfig = 5 }], configure: g => g.IsDebugActivated = true);
        // Three blocks force the repeat whichever template comes first: even Park, Road has only
        // Road to go on with.
        track.Generator.mi_InitialBlockToSpawnCount = 3;
        track.Generator.InitLevel(1, 0);
        Assert.Equal(3, track.Blocks.Count);
        Assert.True(track.Host.Host.Log.Contains(LogLevel.Warning, "system has used 0 instead"));
    }

    [Fact]
    public void NoValidCandidateFallsBackToAPlainTemplateWithAnError()
    {
        // The only template leaves with id 2 and enters with id 1, so it cannot follow itself. The
        // second block is laid all the same, against the rules, and an error is logged.
        using var track = StartTrack([Road with { InConfig = 1, OutConfig = 2 }], configure: g => g.IsDebugActivated = true);
        track.Generator.mi_InitialBlockToSpawnCount = 2;
        track.Generator.InitLevel(1, 0);
        Assert.Equal(2, track.Blocks.Count);
        Assert.Contains(track.Host.Host.Errors(), e => e.Contains("settings are wrong", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyExoticOrNoEndingTemplatesLeftGiveTheNoEndingBlockError()
    {
        // The same mismatch as an unconnectable single template, but NoEnding also rules it out as
        // the fallback, which gives a different error.
        using var track = StartTrack([Road with { InConfig = 1, OutConfig = 2, NoEnding = true }]);
        track.Generator.mi_InitialBlockToSpawnCount = 2;
        track.Generator.InitLevel(1, 0);
        Assert.Contains("No Ending Block on this TrackGenerator ?", track.Host.Host.Errors());
    }

    [Fact]
    public void AWantedEnvironmentStaysPendingUntilACandidateLeadsIntoIt()
    {
        var grass = new BlockRecipe("Test/Blocks/ToGrass_01") { InEnv = 1, OutEnv = 2 };
        var onGrass = new BlockRecipe("Test/Blocks/Grass_01") { InEnv = 2, OutEnv = 2 };
        using var track = StartTrack([Road, Park, grass, onGrass]);
        track.Generator.mi_InitialBlockToSpawnCount = 2;
        track.Generator.InitLevel(1, 0);
        // Nothing is wanted yet, so a block that leads out of environment 1 must not be chosen.
        Assert.DoesNotContain("ToGrass_01", track.TemplateNames());

        // No template leads to 4, so the request stays open while a block of the current
        // environment is laid. Once 2 is wanted, ToGrass_01 is the only way in, and after it only
        // Grass_01 accepts environment 2.
        track.Generator.WantedEnvironment = 4;
        track.Generator.SpawnNextElement(false);
        Assert.Equal(4, track.Generator.WantedEnvironment);
        Assert.Equal(1, track.Generator.CurrentEnvironment);

        track.Generator.WantedEnvironment = 2;
        var laid = track.Generator.SpawnNextElement(false)!;
        Assert.Equal("ToGrass_01", laid.Prefab!.CachedGameObject.Name);
        Assert.Equal(2, track.Generator.CurrentEnvironment);
        Assert.Equal(0, track.Generator.WantedEnvironment);
        Assert.Equal("Grass_01", track.Generator.SpawnNextElement(false)!.Prefab!.CachedGameObject.Name);
    }

    [Fact]
    public void ARequestedExoticIsTakenAsSoonAsItIsACandidate()
    {
        var rare = new BlockRecipe("Test/Blocks/Rare_01") { Exotic = true, ExoticIndex = 0, CountBeforeRepeat = -1 };
        using var track = StartTrack([Road, Park, rare], configure: g => g._minimalBlockCountBeforeExotic = 3);
        track.Generator.mi_InitialBlockToSpawnCount = 4;
        // Four blocks exceed the minimum of 3, so only the missing request keeps the exotic block
        // out.
        track.Generator.InitLevel(1, 0);
        Assert.DoesNotContain("Rare_01", track.TemplateNames());
        Assert.Equal(1, track.Generator.ExoticToSpawnCount);

        track.Generator.SpawnExoticRequestedIndex = 0;
        Assert.Equal("Rare_01", track.Generator.SpawnNextElement(false)!.Prefab!.CachedGameObject.Name);
        // A repeat count of -1 means that the block does not come back after its one use.
        for (int i = 0; i < 6; i++)
            Assert.NotEqual("Rare_01", track.Generator.SpawnNextElement(false)!.Prefab!.CachedGameObject.Name);
    }

    [Fact]
    public void TheSameSeedLaysTheSameTrack()
    {
        // Each call has its own host, disposed before the next one starts, so the seed is what the
        // two tracks have in common.
        List<string> Lay(int seed)
        {
            using var track = StartTrack([Road, Park, Left, Right], seed: seed);
            track.Generator.mi_InitialBlockToSpawnCount = 20;
            track.Generator.InitLevel(1, 0);
            return track.TemplateNames();
        }

        Assert.Equal(Lay(11), Lay(11));
    }

    [Fact]
    public void TurnsNeverAddUpBeyond160Degrees()
    {
        // Two hard turns make 120 degrees and a third would make 180. As no template turns back,
        // the track can hold at most two of them, and Road must fill the rest.
        var hard = new BlockRecipe("Test/Blocks/Hard_01") { Turn = 60f };
        using var track = StartTrack([hard, Road]);
        track.Generator.mi_InitialBlockToSpawnCount = 30;
        track.Generator.InitLevel(1, 0);
        float sum = 0f;
        foreach (var block in track.Blocks)
        {
            sum += block.PathOutInfo.LocalRotationEulerAngles.Y;
            Assert.InRange(sum, -160f, 160f);
        }
        // Guards against an empty pass, since a track of Road alone would also stay within the
        // limits.
        Assert.Contains("Hard_01", track.TemplateNames());
    }

    /// <summary>
    /// Folder and extension are dropped, and only the last underscore splits, so BW_Curve_Left_11
    /// keeps its inner ones. A path without an underscore is returned whole and logged as an error.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/Blocks/Road_03.prefab", "Road", false)]
    [InlineData("Blocks/BW/BW_Curve_Left_11", "BW_Curve_Left", false)]
    [InlineData("Blocks/Plain", "Blocks/Plain", true)]
    public void PathsAreGroupedByTheFileNameBeforeItsLastUnderscore(string path, string key, bool logged)
    {
        using var track = StartTrack([]);
        Assert.Equal(key, track.Generator.GetKeyFromPath(path));
        Assert.Equal(logged, track.Host.Host.Log.Contains(LogLevel.Error, "GetKeyFromPath error :" + path + " in TrackGenerator :"));
    }

    [Fact]
    public void EveryGroupGivesOneVariantEvenPastTheLimitWhichIsLogged()
    {
        // Four groups against a limit of 3: each still gives one template, so four load and the
        // error is logged. The extra variants of G0 get no place, and the first two letters of a
        // name identify its group.
        var recipes = Enumerable.Range(0, 4).Select(i => new BlockRecipe("Test/Blocks/G" + i + "_01")).ToArray();
        var variants = new[] { new BlockRecipe("Test/Blocks/G0_02"), new BlockRecipe("Test/Blocks/G0_03") };
        using var track = StartTrack([.. recipes, .. variants], configure: g => g.mi_MaxTracksForMemory = 3);
        Assert.Contains("You have too many groups of Blocks, Memory issue", track.Host.Host.Errors());
        var names = track.Generator.PathComponentPrefabs.Select(p => p.CachedGameObject.Name).ToList();
        Assert.Equal(4, names.Count);
        Assert.Equal(4, names.Select(n => n[..2]).Distinct().Count());
    }

    [Fact]
    public void ExtraVariantsFillUpToTheLimit()
    {
        // One template per group takes two of the three places, and the last goes to a second
        // variant of A, the only group with any left. The result is two different A blocks and
        // B_01.
        var recipes = new[] { "A_01", "A_02", "A_03", "B_01" }.Select(n => new BlockRecipe("Test/Blocks/" + n)).ToArray();
        using var track = StartTrack(recipes, configure: g => g.mi_MaxTracksForMemory = 3);
        var names = track.Generator.PathComponentPrefabs.Select(p => p.CachedGameObject.Name).ToList();
        Assert.Equal(3, names.Count);
        Assert.Single(names, n => n.StartsWith('B'));
        Assert.Equal(3, names.Distinct().Count());
    }
}
