/*
 * Checks what the obstacle items do when they are hit: one noise of the right power, an impact
 * effect for those that have one, a visible reaction, and a clean state after a reset.
 * ObstacleFixture places an item ahead of the player and records the noises, which the tests
 * filter by SoundType. Some tests let the player run into the item, others call Trigger directly
 * to choose the moment. Impact effects come from the player's ImpactEffects, which keeps spent
 * ones for reuse, so the order of hits and stepped frames decides whether an effect is shared or
 * newly made.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Game.Stealth;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Tests;

/// <summary>The obstacle items on the real stealth scene: each fires once with its noise, impact and reaction.</summary>
public class HWObstacleTests
{
    /// <summary>
    /// Each row holds the item's path, whether a hit shows an impact effect, and the reaction to
    /// check. Rows with none get the noise and trigger checks but no check of a reaction.
    /// </summary>
    public static TheoryData<string, bool, string> Items => new()
    {
        { StealthObstacles.ObstaclePath, true, "toppled" },
        { StealthObstacles.CartPath, true, "stopped" },
        { StealthObstacles.RunawayCartPath, true, "stopped" },
        { StealthObstacles.MonsterPath, true, "hit" },
        { StealthObstacles.PatrollerPath, true, "none" },
        { StealthObstacles.CarpetPath, false, "none" },
        { StealthObstacles.CreakyFloorPath, false, "none" },
    };

    /// <summary>
    /// Inactive children are counted too, so an effect that is merely hidden under the obstacle
    /// does not pass for a missing one.
    /// </summary>
    private static int Impacts(HWObstacle obstacle) => obstacle.ImpactTransform!.GetComponentsInChildren<AutoDestructCindrel>(true).Length;

    [Theory]
    [MemberData(nameof(Items))]
    public void Running_into_an_item_fires_it_once_with_its_noise_impact_and_reaction(string path, bool impact, string reaction)
    {
        using var run = StealthHost.LoadIntoPlay();
        var heard = new ObstacleFixture(run);
        // The expected noise below uses the multiplier for running upright, so the player has to
        // be running when it hits.
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Run;
        var obstacle = heard.Spawn<HWObstacle>(path, 6f);
        Assert.False(obstacle.IsTriggered);
        var stack = obstacle.SceneObject.Transform.Find("Stack");
        // Not every item has objects to activate, so this may be null. The null then counts as
        // inactive in the next check.
        var pages = obstacle.GameObjectsToActivateOnTrigger.FirstOrDefault();
        Assert.False(pages?.ActiveInHierarchy ?? false);
        // Null for items that do not move along a lerper. Such an item compares null with null in
        // the stopped case below.
        var lerper = (obstacle as HWObstacle_Moving)?.TransformLerper;

        run.StepUntil(() => obstacle.IsTriggered, 300, "the player to run into " + path);
        var noise = Assert.Single(heard.Of(SoundType.Obstacle));
        var data = HWGame_Data.Instance;
        // The light comes from the recorded noise and not from the librarian's current state, as
        // the light may have changed since the hit.
        float expected = obstacle.TriggerSoundPower * data.MultiplierObstacleUpRun * data.MultiplierMasterObstacles
            * HWGame_Data.GetLightMultiplier(noise.Light, SoundType.Obstacle);
        Assert.Equal(expected, noise.Power, 5);
        Assert.Equal(impact ? 1 : 0, Impacts(obstacle));

        if (reaction == "hit")
            Assert.True(((HWObstacle_MovingMonster)obstacle).Model!.GetBool("Hit"));

        // A second contact makes no noise, no effect and no sound.
        obstacle.HandleOnTriggerEnter(obstacle.Collider!, run.Player.Collider!);
        Assert.Equal(impact ? 1 : 0, Impacts(obstacle));
        Assert.Single(heard.Of(SoundType.Obstacle));

        var moving = obstacle as HWObstacle_Moving;
        var before = moving?.Transform.Position;
        float? percent = lerper?.Percent;
        // Gives a toppling stack time to fall, and a cart that kept rolling time to show it.
        run.Step(25);
        Assert.Single(heard.Of(SoundType.Obstacle));
        switch (reaction)
        {
            case "toppled":
                Assert.True(pages!.ActiveInHierarchy);
                // The angle is measured from the upright pose. Anything above 60 degrees counts as
                // toppled, so the exact resting angle does not matter.
                Assert.True(Quaternion.Angle(Quaternion.Identity, stack!.LocalRotation) > 60f, "the stack did not topple");
                break;
            case "stopped":
                // An exact match: after the hit the item may not drift at all.
                Assert.Equal(before, moving!.Transform.Position);
                Assert.Equal(percent, lerper?.Percent);
                break;
        }

        // The reset must undo the reaction straight away, since no frame is stepped before the
        // asserts.
        obstacle.Reset();
        Assert.False(obstacle.IsTriggered);
        if (reaction == "toppled")
        {
            Assert.False(pages!.ActiveInHierarchy);
            Assert.Equal(0f, Quaternion.Angle(Quaternion.Identity, stack!.LocalRotation), 3);
        }
        if (reaction == "hit")
            Assert.False(((HWObstacle_MovingMonster)obstacle).Model!.GetBool("Hit"));
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void A_reused_item_is_reset_and_fires_again()
    {
        using var run = StealthHost.LoadIntoPlay();
        var heard = new ObstacleFixture(run);
        var obstacle = heard.Spawn<HWObstacle>(StealthObstacles.ObstaclePath, 5f);
        obstacle.Trigger();
        Assert.True(obstacle.IsTriggered);
        // Reinit is the spawnable's own call for reuse, and it has to reach the obstacle's reset.
        // Otherwise the second Trigger would be ignored and just one noise would be heard.
        obstacle.GetComponent<Runner.Spawnable>()!.Reinit();
        Assert.False(obstacle.IsTriggered);
        obstacle.Trigger();
        Assert.Equal(2, heard.Of(SoundType.Obstacle).Count());

        // The original is still triggered when it is copied, so the copy must come up with a state
        // of its own.
        var copies = obstacle.Instantiate(obstacle.Transform.Parent, new Vector3(50f, 1f, 0f));
        var copy = Assert.Single(copies);
        Assert.NotSame(obstacle, copy);
        Assert.Equal(new Vector3(50f, 1f, 0f), copy.Transform.Position);
        run.Step();
        Assert.False(copy.IsTriggered);
    }

    /// <summary>
    /// Follows one effect through its life: played out at the first obstacle, reused at the second,
    /// and still busy when the third is hit.
    /// </summary>
    [Fact]
    public void A_run_out_impact_effect_plays_again_at_the_next_hit_as_a_fresh_one()
    {
        using var run = StealthHost.LoadIntoPlay();
        var heard = new ObstacleFixture(run);
        // The three stand well ahead at different distances, and the hits are made by calling
        // Trigger.
        var first = heard.Spawn<HWObstacle>(StealthObstacles.ObstaclePath, 20f);
        var second = heard.Spawn<HWObstacle>(StealthObstacles.ObstaclePath, 30f);
        var third = heard.Spawn<HWObstacle>(StealthObstacles.ObstaclePath, 40f);
        var effects = run.Player.ImpactEffects;

        first.Trigger();
        var effect = Assert.Single(first.ImpactTransform!.GetComponentsInChildren<ParticleSystem>(true));
        // Counting steps the run until the effect is spent, so this call also plays it to its end.
        // The extra frame after it lets the effect be put away.
        var fresh = Counts(effect);
        run.Step();
        Assert.False(effect.IsAlive, "the effect did not run out");
        Assert.True(effect.SceneObject.IsAlive(), "a kept effect destroyed itself");
        // Run out, it leaves the obstacle as a fresh one's destruction would.
        Assert.Empty(first.ImpactTransform!.GetComponentsInChildren<ParticleSystem>(true));
        Assert.False(effect.SceneObject.ActiveSelf);

        second.Trigger();
        Assert.Same(effect, Assert.Single(second.ImpactTransform!.GetComponentsInChildren<ParticleSystem>(true)));
        // The effect moves to a new parent, and any offset left over from the first obstacle would
        // show it in the wrong place.
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, effect.Transform.LocalRotation);
        // Equal lists mean the replay gives the same number of particles in each frame, so nothing
        // is left over from its first run.
        Assert.Equal(fresh, Counts(effect));
        Assert.Equal(1, effects.Count);

        // A hit while the effect still plays makes another copy.
        first.Reset();
        first.Trigger();
        // Two frames are too few for the effect to run out, so it is in use when the third
        // obstacle asks for one.
        run.Step(2);
        third.Trigger();
        Assert.Equal(2, effects.Count);
        Assert.NotSame(effect, Assert.Single(third.ImpactTransform!.GetComponentsInChildren<ParticleSystem>(true)));
        run.Host.AssertNoErrors();

        List<int> Counts(ParticleSystem system) => ParticleCounts(run, system);
    }

    [Fact]
    public void The_impact_effect_made_during_the_loading_plays_at_the_first_hit_as_a_copy_made_then()
    {
        using var run = StealthHost.LoadIntoPlay();
        var effects = run.Player.ImpactEffects;
        // One effect exists before any obstacle was hit, so the first hit does not have to create
        // it during play.
        Assert.Equal(1, effects.Count);
        var heard = new ObstacleFixture(run);
        var obstacle = heard.Spawn<HWObstacle>(StealthObstacles.ObstaclePath, 20f);

        obstacle.Trigger();
        var kept = Assert.Single(obstacle.ImpactTransform!.GetComponentsInChildren<ParticleSystem>(true));
        Assert.Equal(1, effects.Count);
        Assert.True(kept.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, kept.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, kept.Transform.LocalRotation);
        // The kept effect must outlive its run, so the component that would destroy it is turned
        // off.
        Assert.False(kept.GetComponent<AutoDestructCindrel>()!.Enabled);
        var keptCounts = ParticleCounts(run, kept);

        // A plain copy of the prefab under the same parent gives the pattern to match. It is made
        // after the kept effect was counted, so each is measured from its own start.
        var made = run.Player.ObstacleHitPrefab!.Instantiate(obstacle.ImpactTransform!).GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleCounts(run, made), keptCounts);
        run.Host.AssertNoErrors();
    }

    // The audio manager made before the loading (as the front end does), or only during the count-in.
    public static TheoryData<string, bool> SoundingItems => new()
    {
        { StealthObstacles.ObstaclePath, true },
        { StealthObstacles.CreakyFloorPath, true },
        { StealthObstacles.ObstaclePath, false },
    };

    /// <summary>
    /// The player for the sound must exist before the first bump, whether the audio manager came
    /// before the loading or after it. In both cases the test compares the object found before the
    /// bump with the one used by it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundingItems))]
    public void An_items_bump_sound_has_its_player_before_play_and_plays_on_it_at_the_first_bump(string path, bool audioBeforeLoading)
    {
        // The save callback serves as a hook that runs before the scene is loaded.
        using var run = StealthHost.LoadAndEnterRun(prepareSave: _ =>
        {
            if (audioBeforeLoading)
                AudioManager.Instantiate();
        });
        // Confirms the starting point, so the false row cannot pass because something else had
        // made the manager already.
        Assert.Equal(audioBeforeLoading, AudioManager.IsValid());
        AudioManager.Instantiate();
        // Waits out the count-in, during which a manager made late can still prepare its players.
        run.StepUntil(() => run.FlowState is HWGameManagerState_Game, 600, "play to start");
        var heard = new ObstacleFixture(run);
        var obstacle = heard.Spawn<HWObstacle>(path, 20f);
        var sample = Assert.Single(AudioManager.Instance!.GetAudioGroup(obstacle.SoundToPlayOnCollide)!.Samples);
        var player = sample.Default2DAudioSample;
        Assert.NotNull(player);
        Assert.Same(sample.AudioSourceRef!.Clip, sample.Default2DAudioSource!.Clip);
        Assert.False(sample.IsPlaying());

        obstacle.Trigger();
        // The same object as before the bump, so none was created at the moment of the hit.
        Assert.Same(player, sample.Default2DAudioSample);
        Assert.True(sample.IsPlaying());
        run.Host.AssertNoErrors();
    }

    /// <summary>The system's particle count each frame until it runs out (at most 60 frames); some frame has particles.</summary>
    private static List<int> ParticleCounts(StealthHost run, ParticleSystem system)
    {
        var counts = new List<int>();
        // The first frame is stepped before IsAlive is asked, so the list has at least one entry.
        // The cap of 60 ends the loop for an effect that does not run out.
        for (int i = 0; i < 60 && (i == 0 || system.IsAlive); i++)
        {
            run.Step();
            counts.Add(system.ParticleCount);
        }
        // Without this, two effects that showed nothing would compare as equal.
        Assert.Contains(counts, static c => c > 0);
        return counts;
    }

    /// <summary>
    /// Each carpet multiplies the footstep factor on entering and takes its own share back on
    /// leaving. With a factor of 0.75, two carpets give 0.5625 and one gives 0.75 again.
    /// </summary>
    [Fact]
    public void Two_overlapping_carpets_quiet_the_steps_by_a_quarter_each_and_leaving_one_removes_its_factor()
    {
        using var run = StealthHost.LoadIntoPlay();
        var heard = new ObstacleFixture(run);
        var first = heard.Spawn<HWObstacle_Carpet>(StealthObstacles.CarpetPath, 2f);
        var second = heard.Spawn<HWObstacle_Carpet>(StealthObstacles.CarpetPath, 4f);
        var player = run.Player;
        // The factor off any carpet, used as the base for each comparison here and as the value to
        // return to.
        float level = ObstacleFixture.DetectionLevel;
        Assert.Equal(level, player.FinalFootstepsMultiplier, 5);

        run.StepUntil(() => player.NumCarpetsInZone == 2, 300, "both carpets");
        Assert.True(player.IsInCarpetZone);
        Assert.Equal(level * HWObstacle_Carpet.kNoiseMulplier * HWObstacle_Carpet.kNoiseMulplier, player.FinalFootstepsMultiplier, 5);
        // Each carpet fires its own small noise once, without an impact effect.
        Assert.Equal(2, heard.Of(SoundType.Obstacle).Count());
        Assert.True(first.IsTriggered && second.IsTriggered);
        Assert.False(first.PlayImpactVFX);
        Assert.Equal(0, Impacts(first) + Impacts(second));

        // Taken with the player on both carpets. The count must still be the same when the last
        // one is left.
        int steps = heard.Of(SoundType.FootStep).Count();
        run.StepUntil(() => player.NumCarpetsInZone == 1, 300, "leaving the first carpet");
        Assert.Equal(level * HWObstacle_Carpet.kNoiseMulplier, player.FinalFootstepsMultiplier, 5);
        run.StepUntil(() => player.NumCarpetsInZone == 0, 300, "leaving the second carpet");
        Assert.Equal(level, player.FinalFootstepsMultiplier, 5);
        // Steps on carpet make no noise at all.
        Assert.Equal(steps, heard.Of(SoundType.FootStep).Count());
        Assert.Equal(2, heard.Of(SoundType.Obstacle).Count());
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void A_creaky_floor_doubles_the_noise_of_each_step_on_it()
    {
        using var run = StealthHost.LoadIntoPlay();
        var heard = new ObstacleFixture(run);
        var player = run.Player;
        // A long stretch of boards, so several steps land on it.
        var floor = heard.Spawn<HWObstacle_CreakyFloor>(StealthObstacles.CreakyFloorPath, 4f);
        // Stretched along the walking direction, four times as long.
        floor.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        var outside = new List<float>();
        var inside = new List<float>();
        // The number of footsteps already sorted, so that each is judged once, by the zone the
        // player is in on the frame it was heard.
        int seen = 0;
        run.StepUntil(() =>
        {
            // Skip takes the value of seen when the loop starts, so raising it inside does not
            // make the loop jump over steps.
            foreach (var step in heard.Of(SoundType.FootStep).Skip(seen))
            {
                // Dividing the light out leaves steps comparable even when the detection light
                // differed between them.
                float normalised = step.Power / HWGame_Data.GetLightMultiplier(step.Light, SoundType.FootStep);
                (player.IsInCreakyFloorZone ? inside : outside).Add(normalised);
                seen++;
            }
            // Waits for two steps on the boards and for the player to leave them, so the zone
            // counter can be checked back at zero.
            return inside.Count >= 2 && !player.IsInCreakyFloorZone;
        }, 600, "steps on the boards and off them");
        // The first step off the boards is the yardstick for those on them, so there must be one
        // before it is read.
        Assert.NotEmpty(outside);
        Assert.All(inside, power => Assert.Equal(outside[0] * HWObstacle_CreakyFloor.kNoiseMulplier, power, 4));
        Assert.Equal(0, player.NumCreakyFloorsInZone);
        Assert.Equal(ObstacleFixture.DetectionLevel, player.FinalFootstepsMultiplier, 5);
        // The boards make one obstacle noise of their own, however many steps land on them.
        Assert.Single(heard.Of(SoundType.Obstacle));
        run.Host.AssertNoErrors();
    }
}
