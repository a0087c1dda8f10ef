/*
 * Plays one scripted scene twice, with TrackLive off and then on, and requires both logs to be
 * equal line by line. Run builds a track of tiles and zones with a ball rolling along it; before
 * each step Change applies its part of the script and Query logs ray and overlap answers. The live
 * colliders are logged after each step and the contact lines at the end. Within a run, a probe
 * also walks every collider during the physics step, and its list is compared with the module's
 * own.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

/// <summary>
/// The step and the queries over the colliders that may be live (kept as colliders are registered, enabled or turned
/// active) against walking every registered collider: the same colliders in the same order, the same hooks and the
/// same query answers, while groups of tiles and zones are switched off and on, disabled, destroyed, added and moved
/// between parents, from the test between frames and from hooks inside the frame.
/// </summary>
public sealed class LiveColliderTests
{
    /// <summary>
    /// Groups are 8 apart and hold four tiles 2 wide: group 0 spans x = -1 to 7 and group 1 goes on
    /// from 7, so the track starts without gaps between groups. Tile t belongs to group t / 4.
    /// </summary>
    private const int GroupCount = 6;
    private const int TilesPerGroup = 4;
    private const int Steps = 160;

    /// <summary>
    /// Run and Change match these names word for word. A name that neither of them knows would run
    /// the scene without any change.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "groups switched off behind and on ahead",
        "tiles disabled and enabled",
        "a tile disabled and enabled between two steps",
        "zones switched off and on in a physics step",
        "a zone switched off in its enter hook",
        "tiles destroyed, live and switched off",
        "colliders added in play, live and switched off",
        "a tile moved under a switched-off group and back",
        "bodies no longer kept halfway",
        "tiles made triggers and solid again",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheStepAndTheQueriesMatchTheWalkOverEveryCollider(string change)
    {
        var every = Run(change, trackLive: false);
        var tracked = Run(change, trackLive: true);

        Assert.Equal(every.Log.Count, tracked.Log.Count);
        for (int i = 0; i < every.Log.Count; i++)
            Assert.Equal(every.Log[i], tracked.Log[i]);
        // Equal logs prove little if nothing happened, so the scene must have produced a trigger,
        // a collision and a ray that hit.
        Assert.Contains(every.Log, static l => l.Contains(":TriggerEnter(", StringComparison.Ordinal));
        Assert.Contains(every.Log, static l => l.Contains(":CollisionEnter(", StringComparison.Ordinal));
        Assert.Contains(every.Log, static l => l.StartsWith("ray ", StringComparison.Ordinal) && !l.EndsWith("none", StringComparison.Ordinal));
        Assert.Empty(tracked.Mismatches);
        // Keeping every collider as a candidate would also give equal logs; this makes sure that
        // some were left out at every step.
        Assert.True(tracked.MostCandidates < tracked.Registered,
            $"every registered collider stayed a candidate: {tracked.MostCandidates} of {tracked.Registered}");
    }

    /// <summary>
    /// MostCandidates is the highest count seen after a step; Registered is taken at the end of the
    /// run, after colliders were added or destroyed.
    /// </summary>
    private sealed record Outcome(List<string> Log, List<string> Mismatches, int MostCandidates, int Registered);

    private static Outcome Run(string change, bool trackLive)
    {
        var groups = new List<SceneObject>();
        var tiles = new List<BoxCollider>();
        var zones = new List<BoxCollider>();
        RigidBody? ball = null;
        StepAction? probe = null;
        var log = new List<string>();
        var mismatches = new List<string>();
        var walked = new List<Collider>();
        int most = 0;
        using var host = Stage.Start(() =>
        {
            // Set before the first collider exists, so the whole scene is registered in the chosen
            // mode.
            PhysicsModule.Current!.TrackLive = trackLive;
            for (int g = 0; g < GroupCount; g++)
            {
                var group = Stage.Object($"Group{g}", new Vector3(g * 8f, 0f, 0f));
                groups.Add(group);
                for (int i = 0; i < TilesPerGroup; i++)
                {
                    var tile = Stage.Box($"Tile{g}.{i}", new Vector3(g * 8f + i * 2f, -0.5f, 0f), new Vector3(2f, 1f, 4f), parent: group.Transform);
                    tile.Record();
                    tiles.Add(tile);
                }
                // The zone reaches from the tile tops at y = 0 up to 1.6, so the ball, 1 high,
                // rolls through it.
                var zone = Stage.Box($"Zone{g}", new Vector3(g * 8f + 3f, 0.8f, 0f), new Vector3(1f, 1.6f, 3f), trigger: true, parent: group.Transform);
                zone.Record();
                zones.Add(zone);
                // Switched off once its children exist, so tiles 12 to 23 and their zones start
                // out registered but not live.
                if (g >= 3)
                    group.SetActive(false);
            }
            var sphere = Stage.Sphere("Ball", new Vector3(0.5f, 0.5f, 0.3f), 0.5f);
            sphere.Record();
            ball = Stage.Body(sphere.SceneObject);
            ball.Velocity = new Vector3(6f, 0f, 0f);
            if (change == "a zone switched off in its enter hook")
                zones[1].SceneObject.AddComponent<SwitchOffOnEnter>();
            probe = new SceneObject("Probe").AddComponent<StepAction>();
        });
        var module = PhysicsModule.Current!;
        probe!.InPhysicsStep = () =>
        {
            if (change == "zones switched off and on in a physics step")
            {
                int step = ContactLog.Step;
                // Each zone has ten steps, off for five and then on: zone 2 is off at step 23 and
                // back at 25. This must come before the walk, which has to see the result.
                zones[step / 10 % GroupCount].SceneObject.SetActive(step % 10 >= 5);
            }
            // The last physics step hook of the step: what the walk over every collider finds live now.
            walked.Clear();
            module.LiveByFullWalk(walked);
        };
        probe.InAfterFrame = () => Query("after", ball!, log);
        for (int step = 0; step < Steps; step++)
        {
            // The queries follow the change with no step between, so they have to notice it by
            // themselves.
            Change(change, step, groups, tiles, ball!);
            Query("between", ball!, log);
            host.Step();
            var live = module.LiveAtLastStep;
            log.Add($"live {string.Join(",", live.Select(Name))}");
            if (!live.SequenceEqual(walked))
                mismatches.Add($"step {step}: {string.Join(",", live.Select(Name))} against {string.Join(",", walked.Select(Name))}");
            most = System.Math.Max(most, module.CandidateCount);
        }
        host.AssertNoErrors();
        log.AddRange(ContactLog.Lines);
        // The final position reveals a difference in the ball's motion that the names in the log
        // would not show.
        log.Add($"ball {ball!.Position}");
        return new Outcome(log, mismatches, most, module.Colliders.Count);
    }

    // A collider destroyed at the end of the frame keeps its name for the log.
    private static string Name(Collider collider) => collider.RawSceneObject.RawName;

    /// <summary>Rays down over the track, triggers in and out, every hit of one, and a sphere at the ball.</summary>
    private static void Query(string when, RigidBody ball, List<string> log)
    {
        // In the starting scene x = 3 casts at 3.25, inside Zone0 and above Tile0.2, so the solid
        // answer is the tile and the other one the zone.
        for (int x = 0; x < GroupCount * 8; x += 3)
        {
            var ray = new Ray(new Vector3(x + 0.25f, 5f, 0.5f), Vector3.Down);
            string solid = PhysicsWorld.Raycast(ray, out var hit, 10f, LayerMask.All, QueryTriggers.Ignore) ? hit.Collider.SceneObject.Name : "none";
            string any = PhysicsWorld.Raycast(ray, out hit, 10f) ? hit.Collider.SceneObject.Name : "none";
            log.Add($"ray {when} {x}: {solid} {any}");
        }
        // Names are logged in the order returned, so a changed order fails just as a missing hit
        // does.
        var all = PhysicsWorld.RaycastAll(new Ray(new Vector3(ball.Position.X + 2.5f, 5f, 0.2f), Vector3.Down), 10f);
        log.Add($"all {when}: {string.Join(",", all.Select(static h => h.Collider.SceneObject.Name))}");
        var near = PhysicsWorld.OverlapSphere(ball.Position, 2.5f);
        log.Add($"near {when}: {string.Join(",", near.Select(static c => c.SceneObject.Name))}");
    }

    /// <summary>
    /// A case acts only on the steps its guard admits. The zone switched off in its enter hook has
    /// no case because SwitchOffOnEnter does it, and the zones switched in a physics step only get
    /// their groups turned on here.
    /// </summary>
    private static void Change(string change, int step, List<SceneObject> groups, List<BoxCollider> tiles, RigidBody ball)
    {
        switch (change)
        {
            case "groups switched off behind and on ahead" when step % 8 == 4:
                // Keeps the ball's group and its neighbours on: at x = 18 the index is 2, so
                // groups 1 to 3 are on.
                int at = (int)(ball.Position.X / 8f);
                for (int g = 0; g < groups.Count; g++)
                    groups[g].SetActive(g >= at - 1 && g <= at + 1);
                break;
            case "tiles disabled and enabled" when step % 6 == 2:
                // At step 8 this disables tile 1 and enables tile 8. Tile 1 comes back 17 rounds
                // later, at step 110.
                tiles[(step / 6) % tiles.Count].Enabled = false;
                tiles[(step / 6 + 7) % tiles.Count].Enabled = true;
                if (step == 20)
                    groups[3].SetActive(true);
                break;
            case "a tile disabled and enabled between two steps" when step % 5 == 0:
                tiles[1 + step % 3].Enabled = false;
                // The query makes the module answer while the tile is off. The group below goes on
                // and off again with nothing in between.
                PhysicsWorld.Raycast(new Ray(new Vector3(2f, 5f, 0f), Vector3.Down), out _, 10f);
                tiles[1 + step % 3].Enabled = true;
                groups[3 + step % 3].SetActive(true);
                groups[3 + step % 3].SetActive(false);
                break;
            case "zones switched off and on in a physics step" when step == 0:
                groups[3].SetActive(true);
                groups[4].SetActive(true);
                break;
            case "tiles destroyed, live and switched off" when step == 10:
                // Tile 6 is live, while tile 14 sits in group 3, which is still off. Turning that
                // group on at step 30 must not bring tile 14 back.
                EngineObject.Destroy(tiles[6].SceneObject);
                EngineObject.Destroy(tiles[14].SceneObject);
                break;
            case "tiles destroyed, live and switched off" when step == 30:
                groups[3].SetActive(true);
                break;
            case "colliders added in play, live and switched off" when step == 12:
                Stage.Box("Added0", new Vector3(3f, 0.5f, -1f), new Vector3(0.5f, 1f, 0.5f), trigger: true).Record();
                // Registered under a group that is off, so it may become live only when the group
                // is turned on at step 40.
                Stage.Box("Added1", new Vector3(17f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), trigger: true, parent: groups[4].Transform).Record();
                Stage.Box("Added2", new Vector3(12f, 0.2f, 1.5f), new Vector3(0.5f, 0.5f, 0.5f)).Record();
                break;
            case "colliders added in play, live and switched off" when step == 40:
                groups[4].SetActive(true);
                break;
            case "a tile moved under a switched-off group and back" when step == 8:
                // Tile 5 stops being live through its new parent alone, without being switched
                // itself.
                tiles[5].Transform.SetParent(groups[4].Transform, true);
                break;
            case "a tile moved under a switched-off group and back" when step == 14:
                tiles[5].Transform.SetParent(groups[1].Transform, true);
                groups[5].SetActive(true);
                break;
            case "tiles made triggers and solid again" when step % 7 == 3:
                // Step 3 makes tile 4 a trigger and step 17 makes it solid again. The ray between
                // the two changes must already see the first.
                tiles[1 + step % 5].IsTrigger = true;
                PhysicsWorld.Raycast(new Ray(new Vector3(2f, 5f, 0f), Vector3.Down), out _, 10f, LayerMask.All, QueryTriggers.Ignore);
                tiles[5 - step % 4].IsTrigger = false;
                break;
            case "tiles made triggers and solid again" when step == 30:
                groups[3].SetActive(true);
                tiles[13].IsTrigger = true;
                break;
            case "bodies no longer kept halfway" when step == 5:
                groups[3].SetActive(true);
                break;
            case "bodies no longer kept halfway" when step == 15:
                groups[3].SetActive(false);
                break;
            case "bodies no longer kept halfway" when step == 20:
                // Group 3 went off at step 15 with bodies still kept and returns at 25 without, so
                // the setting changes while its colliders are away.
                PhysicsModule.Current!.KeepBodies = false;
                break;
            case "bodies no longer kept halfway" when step == 25:
                groups[3].SetActive(true);
                break;
        }
    }

    /// <summary>Switches its object off from its first trigger enter.</summary>
    private sealed class SwitchOffOnEnter : Behaviour
    {
        /// <summary>
        /// Runs while contacts are being delivered, so the zone stops being live in the middle of a
        /// step.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => SceneObject.SetActive(false);
    }
}
