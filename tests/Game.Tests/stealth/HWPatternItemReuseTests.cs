/*
 * Checks that pattern items cycle through the shared SpawnableObjectPool without carrying anything
 * over from earlier use. The main test takes a text snapshot of a new item with Describe, spoils
 * the item with Mess, returns it to the pool, lays it again and compares the two texts. The other
 * tests work on whole blocks and runs: unloading and reloading a block, the suspect records of
 * pooled characters, and instance counts over a long run. Every test starts with
 * StealthHost.LoadIntoPlay, which must come first because the pool, the game manager and the
 * librarian are reached through that running game.
 */
using System.Globalization;
using System.Text;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>Pattern items go back to the item pool with their block and come out of it as fresh ones.</summary>
public class HWPatternItemReuseTests
{
    /// <summary>
    /// Four fixed paths plus one for each entry of StealthObstacles.Codes, so an obstacle added to
    /// that table gets its own test case with no change here.
    /// </summary>
    public static TheoryData<string> ItemPaths()
    {
        var data = new TheoryData<string>
        {
            StealthPatterns.CoinPath, StealthPatterns.StudentPath, StealthPatterns.CanisterPath, StealthPickups.TappableCoinPath,
        };
        foreach (var (_, path) in StealthObstacles.Codes)
            data.Add(path);
        return data;
    }

    /// <summary>
    /// State added to an item is only guarded here if Describe prints it, and the check only bites
    /// if Mess, or the steps spent on the player, alter it. Extend both helpers along with the
    /// item.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemPaths))]
    public void A_used_item_given_back_to_the_pool_is_laid_again_as_a_fresh_one(string path)
    {
        using var run = StealthHost.LoadIntoPlay();
        var manager = run.Manager;
        var pool = SpawnableObjectPool.Instance!;
        var player = run.Player;
        var container = new SceneObject("ReuseTestContainer").Transform;
        // Far ahead of the player, out of every trigger's reach.
        var aside = player.Transform.Position + new Vector3(40f, 0f, 0f);

        var item = manager.SpawnObjectAtPosition(path, aside, Quaternion.Identity, container)!;
        run.Step(3);
        // The snapshot is taken exactly three steps after spawning, and the second one below waits
        // three steps as well. Moving parts change with time, so unequal waits would make a
        // correctly reset item look different.
        string fresh = Describe(item);

        // Played with: run into, collected, fired, moved, thrown out.
        item.Transform.Position = player.Transform.Position;
        // Five steps on top of the player let real contact happen before Mess forces the remaining
        // changes. The 40 steps after it let the started reactions play on.
        run.Step(5);
        Mess(item);
        run.Step(40);
        // Guards the test itself: if nothing had changed by now, the final comparison would pass
        // without proving any reset.
        Assert.NotEqual(fresh, Describe(item));

        item.OnUnspawn();
        Assert.True(pool.Unspawn(item));
        Assert.False(item.SceneObject.ActiveSelf);

        var again = manager.SpawnObjectAtPosition(path, aside, Quaternion.Identity, container)!;
        // The same instance must come back. A newly built item would match the snapshot trivially
        // and say nothing about resetting.
        Assert.Same(item, again);
        run.Step(3);
        Assert.Equal(fresh, Describe(again));
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void An_unloaded_block_gives_its_items_back_and_a_relaid_block_takes_them_again()
    {
        using var run = StealthHost.LoadIntoPlay();
        var pool = SpawnableObjectPool.Instance!;
        // The property pattern rejects null as well as an empty list, so blocks without a loader
        // and loaders that laid nothing are both passed over.
        var loader = run.Manager.FloorGenerator!.PathElementsObjects
            .Select(static b => b.GetComponent<HWPatternLoader>()).First(static l => l is { SpawnedObjects.Count: > 0 })!;
        // Copied because Unload empties SpawnedObjects, while the items themselves are still
        // needed for the checks that follow.
        var items = loader.SpawnedObjects.ToList();

        loader.Unload();
        run.Step();
        // Given back means alive, switched off and parented to the pool; a destroyed item would
        // fail the first check.
        Assert.All(items, item =>
        {
            Assert.True(item.IsAlive());
            Assert.False(item.SceneObject.ActiveSelf);
            Assert.Same(pool.Transform, item.Transform.Parent);
        });
        var suspects = run.Librarian;
        // The items are inactive by now, so the search has to include inactive objects. Without
        // that it would find no characters and the check would pass on an empty list.
        Assert.All(items.SelectMany(static i => i.SceneObject.GetComponentsInChildren<HWCharacter>(true)),
            character => Assert.Null(suspects.GetSuspect(character)));

        loader.Load();
        run.Step();
        Assert.All(loader.SpawnedObjects, item => Assert.Same(loader.Container, item.Transform.Parent));
        // One shared item is enough here: the reloaded block need not hold exactly the same set as
        // before.
        Assert.Contains(loader.SpawnedObjects, items.Contains);
        Assert.All(loader.SpawnedObjects.SelectMany(static i => i.SceneObject.GetComponentsInChildren<HWCharacter>(true)),
            character => Assert.NotNull(suspects.GetSuspect(character)));
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void Every_pooled_character_has_its_suspect_record_and_room_from_the_loading_and_is_laid_with_that_record()
    {
        using var run = StealthHost.LoadIntoPlay();
        var librarian = run.Librarian;
        // Includes inactive objects because characters waiting in the pool are switched off.
        var pooled = SceneObject.FindAllOfType<HWCharacter>(includeInactive: true)
            .Where(static c => c is HWStudent or HWPunchableCoinBox).ToList();
        Assert.Contains(pooled, static c => c is HWStudent);
        Assert.Contains(pooled, static c => c is HWPunchableCoinBox);
        // Strictly greater, so at least one place stays free beyond the pooled characters: 12 of
        // them need room for 13.
        Assert.True(librarian.SuspectRoom > pooled.Count, $"room for {librarian.SuspectRoom} suspects, {pooled.Count} pooled characters");
        // Records are captured before the player is moved, so the loop below can tell a kept
        // record from one replaced at laying time.
        var records = pooled.ToDictionary(static c => c, static c => c.SuspectRecord);
        Assert.All(records.Values, static r => Assert.NotNull(r));

        // Laid now or later, a pooled character is the suspect its own record stands for.
        var manager = run.Manager;
        int laid = 0;
        // Each hop shifts the player 6 units along X and runs three steps so that blocks get laid
        // and removed. It ends after 60 hops, or sooner if the track is complete.
        for (int hop = 0; hop < 60 && !manager.TrackComplete; hop++)
        {
            var position = run.Player.Transform.Position;
            run.Player.Transform.Position = new Vector3(position.X + 6f, position.Y, position.Z);
            run.Step(3);
            foreach (var (character, record) in records)
            {
                // A character has a suspect only while it is laid, so pooled ones are skipped. The
                // counter adds up sightings, not characters: one that stays laid for three hops
                // counts three times.
                if (librarian.GetSuspect(character) is { } suspect)
                {
                    Assert.Same(record, suspect);
                    laid++;
                }
            }
        }
        Assert.True(laid > 0, "no pooled character was laid");
        run.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(25)]
    public void The_preload_makes_every_pattern_item_the_run_lays_and_play_makes_none(int stage)
    {
        using var run = StealthHost.LoadIntoPlay(stage);
        var manager = run.Manager;
        var pool = SpawnableObjectPool.Instance!;
        // Entries with an empty Prefab have no template to count. Distinct is needed because codes
        // may share a prefab, and a repeated path would make ToDictionary throw.
        var templates = manager.Patterns!.Dictionary.Where(static e => e.Prefab.Length > 0).Select(static e => e.Prefab).Distinct()
            .Select(path => manager.Patterns.PatternItemsPrefabs[path].Spawnable!).ToList();
        // Laying or returning an item only moves it between the two counts, so the sum changes
        // only when an instance is made or lost. With 3 used and 5 unused the sum is 8, and it is
        // still 8 after two more are laid.
        int Instances(Template template) => pool.GetUsedCount(template) + pool.GetUnusedCount(template);
        var before = templates.ToDictionary(static t => t.Path, Instances);

        int laid = manager.NumberPathComponentsTravelled;
        for (int hop = 0; hop < 400 && !manager.TrackComplete; hop++)
        {
            var position = run.Player.Transform.Position;
            run.Player.Transform.Position = new Vector3(position.X + 6f, position.Y, position.Z);
            run.Step(3);
        }
        // At least six blocks must have been passed; otherwise equal counts would only show that
        // nothing happened.
        Assert.True(manager.NumberPathComponentsTravelled - laid > 5, "blocks were laid and removed");
        Assert.Equal(before, templates.ToDictionary(static t => t.Path, Instances));
    }

    // What a player could tell apart, from the public state of the item and everything under it.
    private static void Mess(Spawnable item)
    {
        // An item holds only some of these component kinds, and the loops for the others simply
        // run empty, so one method serves all the paths.
        var root = item.SceneObject;
        foreach (var obstacle in root.GetComponentsInChildren<HWObstacle>(true))
        {
            obstacle.Trigger();
            if (obstacle is HWObstacle_Moving moving)
                moving.CanMove = false;
        }
        foreach (var collectable in root.GetComponentsInChildren<HWCollectable>(true))
        {
            collectable.AutoCollect();
            collectable.Collect();
        }
        foreach (var canister in root.GetComponentsInChildren<HWPunchableCoinBox>(true))
        {
            // State, steam object and animator flag are set separately, so a reset that forgets
            // one of them shows up in Describe.
            canister.State = HWPunchableCoinBox.ShakeState.Activated;
            canister.SteamParticleGO!.SetActive(true);
            canister.Animator!.SetBool("Activated", true);
        }
        foreach (var character in root.GetComponentsInChildren<HWCharacter>(true))
        {
            // Heard and half caught: a character laid again is a suspect as new.
            if (HWGameManager.Instance!.Librarian!.GetSuspect(character) is { } suspect)
            {
                // Floor and ratio get different non-zero values, so the snapshot reveals which of
                // the two was left over.
                suspect.DetectedRatioFloor = 0.25f;
                suspect.DetectedRatio = 0.75f;
            }
        }
        foreach (var student in root.GetComponentsInChildren<HWStudent>(true))
        {
            student.Control!.MakeSound();
            student.Control.ChangeState<HWStudentState_Caught>();
            student.Kill();
        }
    }

    /// <summary>
    /// Writes one line per transform, inactive ones included, in hierarchy order. The result is
    /// compared as a plain string, so names, order and number of children count too. Invariant
    /// culture keeps the numbers alike on any machine.
    /// </summary>
    private static string Describe(Spawnable item)
    {
        var text = new StringBuilder();
        var suspects = HWGameManager.Instance!.Librarian!;
        foreach (var transform in item.SceneObject.GetComponentsInChildren<Transform>(true))
        {
            var obj = transform.SceneObject;
            // Positions and angles are local, and rounding to three decimals hides tiny float
            // drift: 0.0004 prints as 0.000.
            text.Append(CultureInfo.InvariantCulture, $"{obj.Name} active={obj.ActiveSelf} at={Round(transform.LocalPosition)} turn={Round(transform.LocalRotation.EulerAngles)};");
            foreach (var behaviour in obj.GetComponents<Behaviour>())
                text.Append(CultureInfo.InvariantCulture, $" {behaviour.GetType().Name}:{behaviour.Enabled}");
            foreach (var renderer in obj.GetComponents<Renderer>())
                text.Append(CultureInfo.InvariantCulture, $" renderer:{renderer.Enabled}");
            if (obj.GetComponent<RigidBody>() is { } body)
                text.Append(CultureInfo.InvariantCulture, $" body:{body.Constraints}");
            foreach (var obstacle in obj.GetComponents<HWObstacle>())
                text.Append(CultureInfo.InvariantCulture, $" triggered={obstacle.IsTriggered}");
            foreach (var moving in obj.GetComponents<HWObstacle_Moving>())
                text.Append(CultureInfo.InvariantCulture, $" moves={moving.CanMove} back={moving.LerpDirection}");
            foreach (var coin in obj.GetComponents<HWCoin>())
                text.Append(CultureInfo.InvariantCulture, $" collected={coin.IsCollected} shown={coin.IsModelShown}");
            foreach (var collectable in obj.GetComponents<HWCollectable>())
                text.Append(CultureInfo.InvariantCulture, $" collected={collectable.IsCollected} pulled={collectable.IsAutoCollect} style={collectable.DisappearingStyle}");
            foreach (var canister in obj.GetComponents<HWPunchableCoinBox>())
                text.Append(CultureInfo.InvariantCulture, $" state={canister.State} punches={canister.PunchDone} suspect={SuspectText(suspects.GetSuspect(canister))} steam={canister.Animator?.GetBool("Activated")}");
            // The null-conditional reads print an empty value for a student without a control or
            // current state, instead of throwing in the middle of the snapshot.
            foreach (var student in obj.GetComponents<HWStudent>())
                text.Append(CultureInfo.InvariantCulture, $" killed={student.Killed} sound={student.Control?.mb_MadeSound} state={student.Control?.GetCurrentState()?.GetType().Name} suspect={SuspectText(suspects.GetSuspect(student))}");
            foreach (var patroller in obj.GetComponents<Patroller>())
                text.Append(CultureInfo.InvariantCulture, $" patrol={patroller.CurrentPatrolPoint}/{patroller.CurrentState}");
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>
    /// An unregistered character reads "none", which differs from a registered one at zero, "0.000
    /// over 0.000". The values set by Mess would read "0.750 over 0.250".
    /// </summary>
    private static string SuspectText(HWSuspect? suspect) =>
        suspect is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"{suspect.DetectedRatio:0.000} over {suspect.DetectedRatioFloor:0.000}");

    private static string Round(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.000},{v.Y:0.000},{v.Z:0.000})");
}
