/*
 * Plays the canister through its states with simulated touches on real floor blocks. CanisterAhead
 * finds or waits for a canister and brings the player close, then ScreenOf turns its input object
 * into the point to touch. From there three separate taps lead from Clicked and Active to
 * Activated, whose noise brings the librarian, and on to Calmed and the throw-out. The second test
 * covers touches that must not count.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Stealth;
using Shake = Zeph.Game.Stealth.HWPunchableCoinBox.ShakeState;

namespace Zeph.Game.Tests;

/// <summary>The lure canister on the real floor blocks: three taps with the finger lifted, its steady noise, and its grab.</summary>
public class HWPunchableCoinBoxTests
{
    /// <summary>
    /// Takes the nearest active canister more than 2 units ahead. If there is none, it adds a floor
    /// block, steps one frame and looks again, up to 40 times, then throws. It also leaves the
    /// player stopped.
    /// </summary>
    private static HWPunchableCoinBox CanisterAhead(StealthHost run)
    {
        for (int i = 0; i < 40; i++)
        {
            var canister = SceneObject.FindAllOfType<HWPunchableCoinBox>()
                .Where(c => c.SceneObject.ActiveInHierarchy && c.Transform.Position.X > run.Player.Transform.Position.X + 2f)
                .OrderBy(static c => c.Transform.Position.X).FirstOrDefault();
            if (canister is not null)
            {
                // Beside it, with the camera caught up, so it is on screen.
                run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
                var position = run.Player.Transform.Position;
                run.Player.Transform.Position = new Vector3(canister.Transform.Position.X - 3f, position.Y, position.Z);
                run.Step(60);
                return canister;
            }
            run.Manager.AddFloorPath(false, false);
            run.Step();
        }
        throw new InvalidOperationException("No canister was placed.");
    }

    /// <summary>
    /// Aims at the canister's input object, not its root. The point holds only while the camera
    /// stays still, which is why the player is stopped before it is taken.
    /// </summary>
    private static Vector2 ScreenOf(StealthHost run, HWPunchableCoinBox canister)
    {
        var screen = run.Manager.MainEngineCamera!.WorldToScreenPoint(canister._input!.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void Three_taps_with_the_finger_lifted_set_it_steaming_and_its_noise_draws_the_librarian()
    {
        using var run = StealthHost.LoadIntoPlay();
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        var canister = CanisterAhead(run);
        var at = ScreenOf(run, canister);
        run.Host.Tap(at);
        Assert.Equal(Shake.Clicked, canister.State);
        Assert.Equal(1, canister.PunchDone);
        // A tap while it still shakes is ignored.
        run.Host.Tap(at);
        Assert.Equal(1, canister.PunchDone);
        // Taps count only in the Active state, so each shake has to finish before the next tap.
        run.StepUntil(() => canister.State == Shake.Active, 60, "the shake to end");
        run.Host.Tap(at);
        run.StepUntil(() => canister.State == Shake.Active, 60, "the shake to end");
        Assert.Equal(2, canister.PunchDone);
        int heard = 0;
        // Subscribed before the third tap so that a noise made by the tap itself is counted.
        // Sounds from other characters are filtered out.
        run.Librarian.OnSoundEvent += (character, power, _) => heard += ReferenceEquals(character, canister) ? 1 : 0;
        run.Host.Tap(at);
        Assert.Equal(Shake.Activated, canister.State);
        Assert.True(canister.SteamParticleGO!.ActiveSelf);
        Assert.True(heard >= 1);
        run.Step(5);
        // At least one noise from the tap plus one for each of the five steps makes six.
        Assert.True(heard >= 6, "the steam is heard every frame");

        run.StepUntil(() => canister.State == Shake.Calmed, 1500, "the librarian to grab the canister");
        // Once grabbed, the canister is no longer a suspect, although it is not thrown out until
        // later.
        Assert.Null(run.Librarian.GetSuspect(canister));
        Assert.True(canister.Animator!.GetBool("Grab"));
        run.StepUntil(() => canister.Killed, 300, "the throw-out");
        // Losing a canister to the librarian must not end the run, unlike a catch of the player.
        Assert.False(run.Manager.IsGameEnd);
    }

    [Fact]
    public void A_finger_kept_down_counts_once_and_a_locked_collection_counts_nothing()
    {
        using var run = StealthHost.LoadIntoPlay();
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        var canister = CanisterAhead(run);
        var at = ScreenOf(run, canister);
        // One long press adds a single punch: the finger must lift before another can count.
        run.Host.Hold(at, 80);
        Assert.Equal(1, canister.PunchDone);
        run.StepUntil(() => canister.State == Shake.Active, 60, "the shake to end");

        // Locked only after the canister is Active again, so the lock alone explains why the tap
        // changes neither the count nor the state.
        run.Manager.IsItemCollectionLocked = true;
        run.Host.Tap(at);
        Assert.Equal(1, canister.PunchDone);
        Assert.Equal(Shake.Active, canister.State);
    }
}
