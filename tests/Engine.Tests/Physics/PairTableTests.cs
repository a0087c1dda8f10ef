/*
 * Checks that trimming the physics package's pair table changes nothing a scene can observe. Run
 * plays one scripted scene with trimming off or on, and the theory compares the contact log and
 * the final poses of the two runs as text. Heap serves the case where such a comparison is
 * impossible, so its test judges where the balls rest and how the table grows and shrinks. Runs
 * share the static ContactLog and PhysicsModule.Current, so each opens its own host and gathers
 * its results before that host is disposed.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

/// <summary>The trimmed table of potential pairs against the package's full-size one, on the same scene.</summary>
public sealed class PairTableTests
{
    /// <summary>
    /// Each entry must match a case in Run, or its Armed comparison, letter for letter. A misspelt
    /// entry would match nothing and quietly repeat the "none" run.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "none",
        "a tile destroyed in a contact hook",
        "a ball put to sleep and woken",
        "a zone deactivated and activated again",
        "a tile moved under a ball",
        "a zone reparented onto the mover",
    ];

    /// <summary>
    /// Bodies that meet the ground and the zones one contact at a time (as the game's runners do): the order in which
    /// the package walks its pairs cannot matter, and every hook and pose is the same with either table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void ARunAcrossTilesAndZonesIsTheSameWithTheTrimmedTable(string change)
    {
        Assert.True(CanTrim(), "the package members the table is trimmed through were not found");
        var full = Run(change, trim: false);
        var trimmed = Run(change, trim: true);

        Assert.Equal(full.Log, trimmed.Log);
        Assert.Equal(full.Poses, trimmed.Poses);
        // Two empty logs would also be equal, so a minimum count shows that contacts really
        // happened. The slot checks below then show that the two runs used tables of different
        // sizes.
        Assert.True(full.Log.Count > 100, $"only {full.Log.Count} hooks");
        Assert.True(full.EndSlots >= 16384, "the package keeps its table at 16384 slots or more");
        Assert.True(trimmed.EndSlots < 16384, $"{trimmed.EndSlots} slots at the end");
    }

    /// <summary>
    /// A heap gains many contacts in one step, and the package orders those by a hash seeded per process, so a heap
    /// settles differently from one process to the next whichever table it uses: it is checked for its outcome, not
    /// against the full table. The table grows with the heap and is trimmed again once the pairs are gone.
    /// </summary>
    [Fact]
    public void AHeapGrowsTheTableSettlesOnTheFloorAndTheTableShrinksAfterIt()
    {
        var heap = Heap();

        Assert.True(heap.MostPairs > PairTable.MinimumSlots / 2, $"the heap held only {heap.MostPairs} pairs");
        Assert.True(heap.MostSlots >= 16384, "the package grew the trimmed table with the heap");
        // A ball of radius 0.45 resting on the floor at y = 0 has its centre at 0.45, so the lower
        // limit allows 0.05 of sinking. The upper limit sits just above the highest starting
        // layer, at y = 2.8.
        for (int i = 0; i < heap.Poses.Count; i++)
            Assert.True(heap.Poses[i].Y > 0.4f && heap.Poses[i].Y < 3f, $"ball {i} at {heap.Poses[i]}");
        Assert.Equal(PairTable.MinimumSlots, heap.EndSlots);
    }

    [Fact]
    public void TheTargetIsAFewTimesThePairsAndAPowerOfTwo()
    {
        // The expected figures fit four slots per pair, rounded up to a power of two and held at
        // the minimum: 17 pairs give 68, so 128, and 200 pairs give 800, so 1024.
        Assert.Equal(PairTable.MinimumSlots, PairTable.TargetSlots(0));
        Assert.Equal(PairTable.MinimumSlots, PairTable.TargetSlots(16));
        Assert.Equal(128, PairTable.TargetSlots(17));
        Assert.Equal(1024, PairTable.TargetSlots(200));
    }

    private static bool CanTrim()
    {
        using var host = Stage.Start(static () => { });
        return PhysicsModule.Current!.PairTable.CanTrim;
    }

    /// <summary>
    /// A record compares its lists by reference, so the theory compares Log and Poses one by one
    /// instead of comparing two outcomes.
    /// </summary>
    private sealed record Outcome(List<string> Log, List<string> Poses, int EndSlots);

    private static Outcome Run(string change, bool trim)
    {
        var tiles = new List<BoxCollider>();
        var zones = new List<BoxCollider>();
        RigidBody? ball = null, other = null, mover = null;
        using var host = Stage.Start(() =>
        {
            // Tiles are 2 wide and 2 apart, so they join into a strip from x = -1 to x = 47 with
            // its top at y = 0. The rolling ball therefore passes from one collider to the next.
            for (int i = 0; i < 24; i++)
                tiles.Add(Stage.Box($"Tile{i}", new Vector3(i * 2f, -0.5f, 0f), new Vector3(2f, 1f, 4f)));
            for (int i = 0; i < 5; i++)
            {
                var zone = Stage.Box($"Zone{i}", new Vector3(4f + i * 8f, 1f, 0f), new Vector3(1.5f, 2f, 3f), trigger: true);
                zone.Record();
                zones.Add(zone);
            }
            var a = Stage.Sphere("Ball", new Vector3(0.3f, 0.6f, -1f), 0.5f);
            a.Record();
            ball = Stage.Body(a.SceneObject);
            ball.Velocity = new Vector3(6f, 0f, 0f);
            var b = Stage.Box("Crate", new Vector3(30f, 3f, -1.5f), new Vector3(0.8f, 0.8f, 0.8f));
            b.Record();
            other = Stage.Body(b.SceneObject);
            var m = Stage.Sphere("Mover", new Vector3(-2f, 1f, 1.2f), 0.4f);
            m.Record();
            mover = Stage.Body(m.SceneObject, kinematic: true);
            // The component is added in every variant and only Armed differs, so the scenes are
            // otherwise alike. Tile 3 spans x = 5 to 7, in the path of the ball.
            tiles[3].SceneObject.AddComponent<DestroyWhenTouched>().Armed = change == "a tile destroyed in a contact hook";
        });
        // Start has already run the builder, since the loop uses mover before the first host step.
        // The switch is thus set before any step of the loop.
        PhysicsModule.Current!.PairTable.Enabled = trim;
        for (int step = 0; step < 240; step++)
        {
            // The target advances 0.2 per step, from x = -2 to 45.8 at step 239, which takes the
            // mover through the row of zones. Its lowest point is y = 0.6, clear of the flat
            // tiles.
            mover!.MovePosition(new Vector3(-2f + step * 0.2f, 1f, 1.2f));
            switch (change)
            {
                case "a ball put to sleep and woken" when step == 70:
                    ball!.Sleep();
                    break;
                case "a ball put to sleep and woken" when step == 110:
                    ball!.WakeUp();
                    ball.Velocity = new Vector3(5f, 2f, 0f);
                    break;
                case "a zone deactivated and activated again" when step == 50:
                    zones[2].SceneObject.SetActive(false);
                    break;
                case "a zone deactivated and activated again" when step == 90:
                    zones[2].SceneObject.SetActive(true);
                    break;
                case "a tile moved under a ball" when step == 40:
                    // Tile 15 is centred at x = 30, where the crate is dropped, so the tile that
                    // rises by 0.3 is the crate's.
                    tiles[15].Transform.Position += new Vector3(0f, 0.3f, 0f);
                    break;
                case "a zone reparented onto the mover" when step == 30:
                    zones[1].Transform.SetParent(mover.Transform, true);
                    break;
            }
            host.Step();
        }
        host.AssertNoErrors();
        var poses = new[] { ball!, other!, mover! }.Select(b => $"{b.SceneObject.Name} {b.Position:R} {b.Rotation.X:R} {b.Rotation.Y:R} {b.Rotation.Z:R} {b.Rotation.W:R}").ToList();
        // The log is copied because the next Stage.Start clears the shared list. Without the copy,
        // both outcomes would hold the same list and the comparison would always pass.
        return new Outcome([.. ContactLog.Lines], poses, PhysicsModule.Current!.PairTable.Info.Slots);
    }

    private sealed record HeapOutcome(List<Vector3> Poses, int MostPairs, int MostSlots, int EndSlots);

    private static HeapOutcome Heap()
    {
        var balls = new List<RigidBody>();
        using var host = Stage.Start(() =>
        {
            Stage.Floor();
            for (int i = 0; i < 48; i++)
            {
                // Three layers of 4 by 4. Ball 21, for example, gets column 1, layer 1 and row 1,
                // so it starts at (-0.4, 1.7, -0.4). Neighbours in a layer are one diameter, 0.9,
                // apart.
                var ball = Stage.Sphere($"Ball{i}", new Vector3((i % 4) * 0.9f - 1.3f, 0.6f + (i / 16) * 1.1f, (i / 4 % 4) * 0.9f - 1.3f), 0.45f);
                balls.Add(Stage.Body(ball.SceneObject));
            }
        });
        var table = PhysicsModule.Current!.PairTable;
        int mostPairs = 0, mostSlots = 0;
        for (int step = 0; step < 150; step++)
        {
            host.Step();
            var (slots, pairs) = table.Info;
            mostPairs = System.Math.Max(mostPairs, pairs);
            mostSlots = System.Math.Max(mostSlots, slots);
        }
        // Positions are read before the balls are destroyed. The steps after that let the pairs
        // go, and only then is the final slot count taken.
        var poses = balls.Select(b => b.Position).ToList();
        foreach (var ball in balls)
            EngineObject.Destroy(ball.SceneObject);
        host.Step(3);
        host.AssertNoErrors();
        return new HeapOutcome(poses, mostPairs, mostSlots, table.Info.Slots);
    }

    /// <summary>Destroys its object when a body first touches it, when armed.</summary>
    private sealed class DestroyWhenTouched : Behaviour
    {
        public bool Armed;

        protected override void OnCollisionEnter(Contact contact)
        {
            if (Armed)
                Destroy(SceneObject);
        }
    }
}
