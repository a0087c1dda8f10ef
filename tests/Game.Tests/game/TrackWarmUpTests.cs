using System.Globalization;
using System.Text;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Chase;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// The block pool warm-up on the real scenes: a run whose blocks come from instances made during the loading lays the
/// same track, with the same items, names and random draws, as a run whose blocks are made when first laid.
/// </summary>
public sealed class TrackWarmUpTests
{
    public enum Game
    {
        LaneRunner,
        Chase,
        Stealth,
        TestTrack,
    }

    private sealed record Run(float DrawAtPlay, List<string> Checkpoints, int InstancesAtPlay, int InstancesAtEnd, bool WarmedUp, int Laid);

    private const int Checkpoints = 12;

    /// <summary>
    /// In the lane runner, the stealth game and the test track (whose pickup hook hands out the kinds in turn, one per
    /// ask), preloading a block draws no random number: both runs reach play with the same next draw and their tracks
    /// match lay for lay, items and pickup kinds included. A chase block asks for its obstacles' chances while it is
    /// preloaded, so there the draws move from the lay of a new block to the warm-up.
    /// </summary>
    [Theory]
    [InlineData(Game.LaneRunner, true)]
    [InlineData(Game.Chase, false)]
    [InlineData(Game.Stealth, true)]
    [InlineData(Game.TestTrack, true)]
    public void APreWarmedTrackPlaysAsATrackMadeOnDemand(Game game, bool sameTrack)
    {
        var onDemand = Play(game, warmUp: false);
        var warm = Play(game, warmUp: true);

        Assert.True(warm.Laid > 4, "too few blocks laid in play to compare: " + warm.Laid);
        if (sameTrack)
        {
            Assert.Equal(onDemand.DrawAtPlay, warm.DrawAtPlay);
            Assert.Equal(onDemand.Laid, warm.Laid);
            for (int i = 0; i < Checkpoints; i++)
                Assert.Equal(onDemand.Checkpoints[i], warm.Checkpoints[i]);
        }

        Assert.True(warm.WarmedUp);
        Assert.False(onDemand.WarmedUp);
        // Warmed up before play, the pool makes no block in play; on demand, it does.
        Assert.Equal(warm.InstancesAtPlay, warm.InstancesAtEnd);
        Assert.True(onDemand.InstancesAtEnd > onDemand.InstancesAtPlay);
    }

    /// <summary>
    /// The lane runner's set-up routine lays the first track on demand and the warm-up makes nothing until it is done;
    /// the pool is full before the countdown ends.
    /// </summary>
    [Fact]
    public void TheWarmUpWaitsForTheSetUpRoutineAndEndsBeforePlay()
    {
        using var fixture = LaneRunnerHost.Load(1);
        fixture.StepUntil(static () => BrinewayGameManager.Instance is { IsInited: true }, 1200, "the set-up routine to end");
        var generator = TrackGenerator.Instance!;
        Assert.NotEmpty(generator.PathElementsObjects);
        Assert.Equal(generator.PathElementsObjects.Count, Instances([generator]));
        Assert.False(generator.IsWarmedUp);

        fixture.StepUntil(() => generator.IsWarmedUp, 600, "the warm-up to end");
        Assert.NotEqual(BrinewayGameManager.GameState.InGame, fixture.Manager.CurrentGameState);
        Assert.True(Instances([generator]) > generator.PathElementsObjects.Count, "the warm-up made blocks");
    }

    [Fact]
    public void TheWarmUpFillsThePoolWithInactiveBlocksUnderTheGenerator()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(1);
        var generator = TrackGenerator.Instance!;
        fixture.StepUntil(() => generator.IsWarmedUp, 600, "the warm-up to end");
        var pool = ComponentPool<PathComponent>.Instance!;
        var templates = generator.StartPathComponentPrefabs.Concat(generator.EndPathComponentPrefabs).Concat(generator.PathComponentPrefabs).ToList();
        foreach (var template in templates)
        {
            int held = pool.GetUsedCount(template.SourceTemplate!) + pool.GetUnusedCount(template.SourceTemplate!);
            Assert.True(held >= generator.WarmUpInstanceCount(template), template.CachedGameObject.Name + ": " + held);
        }
        // Every pickup kind a laid block may be given has a copy in the item pool.
        var items = SpawnableObjectPool.Instance!;
        var pickups = templates.SelectMany(static t => t.CachedGameObject.GetComponentsInChildren<CollectableSpawner>(true))
            .Select(static s => s.GetPrefabToSpawn()!).Distinct().ToList();
        Assert.NotEmpty(pickups);
        Assert.All(pickups, p => Assert.True(items.GetUsedCount(p) + items.GetUnusedCount(p) > 0, p.Path));
        // Ordinary templates: the no-repeat window of one lets every other block of the initial track plus spares be one template.
        Assert.Equal(7, generator.WarmUpInstanceCount(generator.PathComponentPrefabs[0]));
        Assert.Equal(1, generator.WarmUpInstanceCount(generator.StartPathComponentPrefabs[0]));

        var idle = SceneObject.FindAllOfType<PathComponent>(includeInactive: true)
            .Where(b => !b.CachedGameObject.ActiveSelf && !generator.PathElementsObjects.Contains(b)).ToList();
        Assert.NotEmpty(idle);
        Assert.All(idle, b => Assert.True(ReferenceEquals(b.CachedTransform.Parent, generator.Transform)
            || ReferenceEquals(b.CachedTransform.Parent, pool.Transform), b.CachedGameObject.Name));
        Assert.DoesNotContain(fixture.Host.Errors(), static e => e.Contains("PoolManager", StringComparison.Ordinal) || e.Contains("TrackGenerator", StringComparison.Ordinal));
    }

    /// <summary>
    /// The lane runner and the chase lay their first track a block a frame: the blocks, items, names and random draws
    /// are those of the track laid in one frame, and no frame of the set-up lays more than one block.
    /// </summary>
    [Theory]
    [InlineData(Game.LaneRunner)]
    [InlineData(Game.Chase)]
    public void TheFirstTrackLaidABlockAFramePlaysAsTheTrackLaidAtOnce(Game game)
    {
        var atOnce = Play(game, warmUp: true, firstTrackAtOnce: true);
        var overFrames = Play(game, warmUp: true, firstTrackAtOnce: false);

        Assert.True(overFrames.Laid > 4, "too few blocks laid in play to compare: " + overFrames.Laid);
        Assert.Equal(atOnce.DrawAtPlay, overFrames.DrawAtPlay);
        Assert.Equal(atOnce.Laid, overFrames.Laid);
        Assert.Equal(atOnce.InstancesAtPlay, overFrames.InstancesAtPlay);
        for (int i = 0; i < Checkpoints; i++)
            Assert.Equal(atOnce.Checkpoints[i], overFrames.Checkpoints[i]);
        Assert.True(overFrames.WarmedUp);

        using var host = Load(game);
        Func<bool> inited = game == Game.Chase
            ? static () => ChasePudgeGameManager.Instance is { IsInited: true }
            : static () => BrinewayGameManager.Instance is { IsInited: true };
        int most = 0, laid = 0;
        while (!inited())
        {
            host.Step();
            // Asked only once the scene's generator is there: asking the singleton before would make one.
            int now = TrackGenerator.IsValid() ? TrackGenerator.Instance!.BlockCount : 0;
            most = Math.Max(most, now - laid);
            laid = now;
            Assert.True(host.FrameCount < 1200, "the set-up routine did not end");
        }
        Assert.Equal(TrackGenerator.Instance!.mi_InitialBlockToSpawnCount, laid);
        Assert.Equal(1, most);
    }

    private static Run Play(Game game, bool warmUp, bool firstTrackAtOnce = false)
    {
        using var host = Load(game);
        TrackGenerator.sWarmUpDisabled = !warmUp;
        TrackGenerator.sFirstTrackAtOnce = firstTrackAtOnce;
        IntoPlay(game, host);
        var generators = Generators(game);
        int atPlay = Instances(generators);
        int laidAtPlay = generators.Sum(static g => g.BlockCount);
        float draw = EngineRandom.Value;
        var checkpoints = new List<string>();
        for (int i = 0; i < Checkpoints; i++)
        {
            Advance(game, host, game == Game.Stealth ? 60 : 250);
            checkpoints.Add(Snapshot(generators));
        }
        return new Run(draw, checkpoints, atPlay, Instances(generators), generators.All(static g => g.IsWarmedUp),
            generators.Sum(static g => g.BlockCount) - laidAtPlay);
    }

    /// <summary>Block instances the pool holds, in use or not, of the generators' templates.</summary>
    private static int Instances(List<TrackGenerator> generators)
    {
        var pool = ComponentPool<PathComponent>.Instance!;
        return generators.SelectMany(static g => g.StartPathComponentPrefabs.Concat(g.EndPathComponentPrefabs).Concat(g.PathComponentPrefabs))
            .Select(static t => t.SourceTemplate!).Distinct()
            .Sum(t => pool.GetUsedCount(t) + pool.GetUnusedCount(t));
    }

    private static SceneHarness Load(Game game) => game switch
    {
        Game.LaneRunner => LaneRunnerHost.Load(3).Host,
        Game.Chase => ChaseHost.Load(1).Host,
        Game.TestTrack => GameHarness.Open(TestTrackScene.Name, new HarnessOptions
        {
            FrameTime = 0.02,
            Seed = 5,
            Content = static () =>
            {
                GameContent.Register();
                TrackContent.Register();
                ContentRegistry.RegisterScene(TestTrackScene.Name, TestTrackScene.Build);
            },
        }),
        _ => StealthHost.Load(1).Host,
    };

    private static void IntoPlay(Game game, SceneHarness host)
    {
        switch (game)
        {
            case Game.LaneRunner:
                host.StepUntil(static () => BrinewayGameManager.Instance is { CurrentGameState: BrinewayGameManager.GameState.InGame }, 1200, "play to start");
                break;
            case Game.Chase:
                host.StepUntil(static () => ChasePudgeGameManager.Instance is { State: ChasePudgeGameManager.eState.ke_Game }, 1200, "play to start");
                break;
            case Game.TestTrack:
                // The track has no countdown: play counts from a few seconds after the first track, the warm-up's time.
                host.StepUntil(static () => TestPathCreationManager.Instance is { IsReady: true }, 600, "the first track");
                host.Step(300);
                break;
            default:
                host.StepUntil(static () => HWGameManager.Instance?.StateMachine?.GetCurrentState() is HWGameManagerState_Game, 1200, "play to start");
                break;
        }
    }

    /// <summary>Steps play; the stealth player is carried forward, as it does not walk on its own.</summary>
    private static void Advance(Game game, SceneHarness host, int frames)
    {
        if (game == Game.LaneRunner)
        {
            // Hurdles slow the runner: keep the clock from running out meanwhile.
            for (int i = 0; i < frames; i++)
            {
                if (BrinewayGameManager.Instance is { } manager)
                    manager.AddTime(manager.GameTimer.GetCurrentTime());
                host.Step();
            }
            return;
        }
        if (game is Game.Chase or Game.TestTrack)
        {
            host.Step(frames);
            return;
        }
        for (int i = 0; i < frames; i += 3)
        {
            if (HWGameManager.Instance is { MainCharacter: { } player, TrackComplete: false })
            {
                var position = player.Transform.Position;
                player.Transform.Position = new Vector3(position.X + 2f, position.Y, position.Z);
            }
            host.Step(3);
        }
    }

    private static List<TrackGenerator> Generators(Game game) => game == Game.Stealth
        ? [HWGameManager.Instance!.FloorGenerator!, HWGameManager.Instance!.BackGroundGenerator!]
        : [TrackGenerator.Instance!];

    /// <summary>Every laid block: its name, template, pose and activity, and the items it carries.</summary>
    private static string Snapshot(List<TrackGenerator> generators)
    {
        var text = new StringBuilder();
        foreach (var generator in generators)
        {
            var track = generator.PathElementsObjects;
            for (int i = 0; i < track.Count; i++)
            {
                var block = track[i];
                int index = generator.BlockCount - track.Count + i;
                Assert.Equal(index.ToString(CultureInfo.InvariantCulture) + "-" + block.Prefab!.CachedGameObject.Name, block.CachedGameObject.Name);
                text.Append(block.CachedGameObject.Name).Append(' ').Append(Pose(block.CachedTransform))
                    .Append(block.CachedGameObject.ActiveInHierarchy ? " on" : " off").Append('\n');
                foreach (var item in block.CachedGameObject.GetComponentsInChildren<Spawnable>(false))
                    text.Append("  ").Append(item.GetType().Name).Append(' ').Append(item.SceneObject.Name).Append(' ').Append(Pose(item.Transform)).Append('\n');
            }
        }
        return text.ToString();
    }

    private static string Pose(Transform transform) => string.Create(CultureInfo.InvariantCulture,
        $"{transform.Position.X:F3},{transform.Position.Y:F3},{transform.Position.Z:F3} {transform.Rotation.X:F4},{transform.Rotation.Y:F4},{transform.Rotation.Z:F4},{transform.Rotation.W:F4}");
}
