/*
 * Sets suspects' detected ratios by hand and follows the librarian through its states: Search,
 * then Startled once a suspect reaches 1, then ThrowOut, and back to Search if the victim was not
 * the player. When the player is the victim, the librarian's grab and the manager's second-chance
 * offer depend on each other, so the test answers the offer before it expects the grab. The last
 * tests call the lead and facing calculations directly, without a scene.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Tests;

/// <summary>The librarian on the real scene: search, forced encounters, the startle and the throw-out.</summary>
public class HWLibrarianTests
{
    /// <summary>
    /// The bystander is a bare character registered during play, so it comes after the player in
    /// the suspect order, which the tie test relies on.
    /// </summary>
    private static HWCharacter AddBystander(StealthHost run, float x)
    {
        var obj = new SceneObject("Bystander");
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        var character = obj.AddComponent<HWCharacter>();
        run.Librarian.RegisterSuspect(character);
        return character;
    }

    [Fact]
    public void A_player_at_ratio_1_startles_the_librarian_which_throws_it_out_and_ends_the_run()
    {
        // Even with no second chances in the save the offer still appears, as checked below, and
        // has to be declined.
        using var run = StealthHost.LoadIntoPlay(prepareSave: static data => data.CurrentPlayerData.SecondChanceCount = 0);
        run.PlayerSuspect.DetectedRatio = 1f;
        run.StepUntil(() => run.LibrarianState is HWLibrarianState_Startled, 3, "the startle");
        Assert.Same(run.Player, run.Librarian.CharacterToThrowOut);
        run.StepUntil(() => run.LibrarianState is HWLibrarianState_ThrowOut, 1500, "the throw-out");

        // The first loss offers the second chance; declining it lets the librarian grab.
        Assert.IsType<HWGameManagerState_SaveMe>(run.FlowState);
        // The librarian holds at WantToGrab while the offer is open; declining switches it to
        // CanGrab in the same call, before any frame is stepped.
        Assert.Equal(HWLibrarianControl.PreGrabStates.WantToGrab, run.Librarian.Control!.GrabingIntent);
        run.Manager.DeclineSaveMeOrTimeOut();
        Assert.Equal(HWLibrarianControl.PreGrabStates.CanGrab, run.Librarian.Control.GrabingIntent);
        run.StepUntil(() => run.Player.CatchedBy is not null, 200, "the grab");
        run.StepUntil(() => run.PlayerState is HWMainCharacterState_Caught, 200, "the player to be caught");
        // One more frame runs after the caught state appears before the body is expected to be
        // kinematic.
        run.Step();
        Assert.True(run.Player.RigidBody!.IsKinematic);
        run.StepUntil(() => run.Player.Killed, 200, "the throw-out to end");
        Assert.False(run.Player.SceneObject.ActiveSelf);
        // A thrown-out character is no longer a suspect, so looking it up gives null.
        Assert.Null(run.Librarian.GetSuspect(run.Player));
        run.StepUntil(() => run.FlowState is HWGameManagerState_TallyScreen, 20, "the results");
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void While_a_bystander_is_thrown_out_the_players_ratio_stays_0()
    {
        using var run = StealthHost.LoadIntoPlay();
        var bystander = AddBystander(run, run.Player.Transform.Position.X + 3f);
        run.Librarian.GetSuspect(bystander)!.DetectedRatio = 1f;
        run.StepUntil(() => run.LibrarianState is HWLibrarianState_Startled, 3, "the startle");
        Assert.Same(bystander, run.Librarian.CharacterToThrowOut);
        run.StepUntil(() => run.LibrarianState is HWLibrarianState_ThrowOut, 1500, "the throw-out");
        int frames = 0;
        run.StepUntil(() =>
        {
            if (bystander.Killed)
                return true;
            // The ratio is pushed up to 0.5 before each step, so finding 0 afterwards shows that
            // the throw-out clears it on every frame and not just once at its start.
            run.PlayerSuspect.DetectedRatio = 0.5f;
            run.Step();
            // The step may have ended the throw-out, so the state is read again before the ratio
            // is judged.
            if (run.LibrarianState is HWLibrarianState_ThrowOut)
            {
                Assert.Equal(0f, run.PlayerSuspect.DetectedRatio);
                frames++;
            }
            return false;
        }, 1500, "the bystander to be thrown out");
        // Guards against an empty pass: more than 10 frames must really have been checked.
        Assert.True(frames > 10);
        // Throwing out someone other than the player returns the librarian to its search and
        // leaves the run going.
        Assert.IsType<HWLibrarianState_Search>(run.LibrarianState);
        Assert.False(run.Manager.IsGameEnd);
    }

    [Fact]
    public void Of_two_suspects_at_1_the_first_registered_is_the_target_and_0_999_is_not_enough()
    {
        using var run = StealthHost.LoadIntoPlay();
        var bystander = AddBystander(run, 0f);
        run.PlayerSuspect.DetectedRatio = 0.999f;
        // With no decay the planted ratio stays just below 1, so the librarian is kept from acting
        // by the threshold and not by a falling value.
        run.Librarian.DetectionDecreaseRate = 0f;
        run.Step(5);
        Assert.IsType<HWLibrarianState_Search>(run.LibrarianState);
        run.PlayerSuspect.DetectedRatio = 1f;
        run.Librarian.GetSuspect(bystander)!.DetectedRatio = 1f;
        run.Step(2);
        Assert.Same(run.Player, run.Librarian.CharacterToThrowOut);
    }

    [Fact]
    public void In_the_tutorial_the_player_is_never_chosen()
    {
        // Stage 0 is the tutorial. The ratio is held at 1 for 20 frames, far longer than the
        // startle needs elsewhere, and the player is not even considered.
        using var run = StealthHost.LoadIntoPlay(stage: 0);
        run.Librarian.DetectionDecreaseRate = 0f;
        run.PlayerSuspect.DetectedRatio = 1f;
        run.Step(20);
        Assert.IsType<HWLibrarianState_Search>(run.LibrarianState);
        Assert.Null(run.Librarian.SuspectToConsiderThrowingOut);
    }

    [Fact]
    public void A_forced_encounter_watches_the_player_and_each_obstacle_noise_prolongs_it()
    {
        using var run = StealthHost.LoadIntoPlay();
        var search = run.Librarian.GetComponent<HWLibrarianState_Search>()!;
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        // Every Search entry starts an encounter; past the off-screen time the librarian comes to the player.
        run.StepUntil(() => search.CurrentSearchState == HWLibrarianState_Search.SearchState.WatchingPlayer, 1500, "the watch");
        // No frame is stepped between this reading and the noise, so the difference is exactly the
        // penalty and no elapsed time.
        float left = search.TimeBeforeLeavingPlayer;
        run.Control.SoundEvent(0f, SoundType.Obstacle);
        float penalty = Assets.HWGame_Data.Instance.LibrarianForceEncounterObstaclePenaltyTime;
        Assert.Equal(left + penalty, search.TimeBeforeLeavingPlayer, 3);

        run.StepUntil(() => search.CurrentSearchState == HWLibrarianState_Search.SearchState.AwayFromPlayer, 1500, "the encounter to end");
        var level = Assets.HWGame_Data.GetLevelInfo(GameManager.SelectedDifficulty)!;
        // A new delay is drawn when the encounter ends; the 0.1 s of slack below the minimum
        // allows for countdown that has already passed when it is read.
        Assert.InRange(search.TimeBeforeVisitingPlayer, level.LibrarianForcedEncounterMinDelay - 0.1f, level.LibrarianForcedEncounterMaxDelay);
    }

    /// <summary>
    /// The lead is d / (v - side) * v - d: 10 / 5.4 * 7.5 - 10 is about 3.89, and a negative
    /// distance mirrors the sign. Equal or nearly equal speeds give 0 instead of dividing by almost
    /// nothing, and a gap of 0.1 gives 70 where the plain formula would reach 740.
    /// </summary>
    [Theory]
    [InlineData(10f, 7.5f, 2.1f, 10f / 5.4f * 7.5f - 10f)]
    [InlineData(-10f, 7.5f, 2.1f, -10f / 5.4f * 7.5f + 10f)]
    [InlineData(10f, 7.5f, 7.5f, 0f)]
    [InlineData(10f, 7.5f, 7.50005f, 0f)]
    [InlineData(10f, 7.5f, 7.4f, 70f)]
    public void The_lead_targets_where_the_player_will_be_bounded_when_the_speeds_meet(float d, float v, float side, float expected)
    {
        Assert.Equal(expected, HWLibrarianState_Search.LeadDistance(d, v, side), 3);
    }

    [Fact]
    public void The_lead_is_negative_when_the_player_outruns_half_the_librarians_top_speed()
    {
        // The player's 8 exceeds 7.5, so the divisor is -0.5 and the lead turns negative for a
        // positive distance.
        float lead = HWLibrarianState_Search.LeadDistance(5f, 7.5f, 8f);
        Assert.True(lead < 0f);
    }

    /// <summary>
    /// Angles are in degrees from the negative z axis: positive x reads -90 and negative x reads
    /// 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -90f)]
    [InlineData(-1f, 0f, 0f, 90f)]
    public void The_facing_reads_0_toward_the_room_and_minus_90_along_x(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, HWLibrarianControl.CurrentFacing(new Vector3(x, y, z)), 3);
    }
}
