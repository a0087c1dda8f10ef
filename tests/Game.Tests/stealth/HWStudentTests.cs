/*
 * Follows a seated student from being laid on the floor to being thrown out, with a separate real
 * stealth run for each test. The run tests get their student from StudentAhead, which also stops
 * the player next to it, and TapOn turns the student's position into a screen tap. The librarian's
 * choice is reached either through the noise of a taunt or by writing the suspect's DetectedRatio
 * directly. The last test spawns a student away from the track instead and looks at its sound
 * players.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Game.Stealth;

namespace Zeph.Game.Tests;

/// <summary>Seated students on the real floor blocks: registered while laid, pulsing, taunting on a tap, caught by the librarian.</summary>
public class HWStudentTests
{
    /// <summary>
    /// Returns the nearest active student more than 2 units ahead of the player, laying one more
    /// floor block after each failed search and throwing after 30. It also changes the run: the
    /// player is stopped and moved to 3 units before the student, so callers must not expect it to
    /// be walking.
    /// </summary>
    private static HWStudent StudentAhead(StealthHost run)
    {
        for (int i = 0; i < 30; i++)
        {
            var student = SceneObject.FindAllOfType<HWStudent>()
                .Where(s => s.SceneObject.ActiveInHierarchy && s.Transform.Position.X > run.Player.Transform.Position.X + 2f)
                .OrderBy(static s => s.Transform.Position.X).FirstOrDefault();
            if (student is not null)
            {
                // Beside it, with the camera caught up, so it is on screen.
                run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
                var position = run.Player.Transform.Position;
                run.Player.Transform.Position = new Vector3(student.Transform.Position.X - 3f, position.Y, position.Z);
                run.Step(60);
                return student;
            }
            run.Manager.AddFloorPath(false, false);
            run.Step();
        }
        throw new InvalidOperationException("No student was placed.");
    }

    /// <summary>
    /// Projects the student's input object through the camera as it stands now, so the student has
    /// to be on screen already; StudentAhead leaves it that way.
    /// </summary>
    private static void TapOn(StealthHost run, HWStudent student)
    {
        var screen = run.Manager.MainEngineCamera!.WorldToScreenPoint(student.Input!.Transform.Position);
        run.Host.Tap(new Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void A_laid_student_is_a_suspect_that_pulses_until_it_is_the_target()
    {
        using var run = StealthHost.LoadIntoPlay();
        var student = StudentAhead(run);
        Assert.NotNull(run.Librarian.GetSuspect(student));
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            seen.Add(student.Brightness);
        }
        Assert.All(seen, b => Assert.InRange(b, 0.7f - 1e-4f, 1f + 1e-4f));
        // A constant brightness would satisfy the range check above, so the samples must also
        // spread by more than 0.1 to show a pulse.
        Assert.True(seen.Max() - seen.Min() > 0.1f);
        Assert.IsType<HWStudentState_Reading>(student.Control!.GetCurrentState());
    }

    [Fact]
    public void The_first_tap_taunts_loud_enough_to_draw_the_librarian_and_later_taps_are_silent()
    {
        using var run = StealthHost.LoadIntoPlay();
        var student = StudentAhead(run);
        int heard = 0;
        // Subscribed before the tap, because the count is asserted right after it with no further
        // step. Sounds of other characters are ignored, so they can't upset the count.
        run.Librarian.OnSoundEvent += (character, power, _) =>
        {
            if (ReferenceEquals(character, student))
            {
                heard++;
                Assert.Equal(HWStudentControl.kTauntPower, power);
            }
        };
        TapOn(run, student);
        Assert.Equal(1, heard);
        Assert.True(student.Control!.mb_MadeSound);
        run.StepUntil(() => run.Librarian.CharacterToThrowOut is not null, 5, "the librarian to pick the student");
        Assert.Same(student, run.Librarian.CharacterToThrowOut);
        // As the target the student stops pulsing and stays at full brightness.
        Assert.Equal(1f, student.Brightness);
        run.Step(5);
        TapOn(run, student);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_caught_student_yells_counts_as_distracted_and_is_thrown_out()
    {
        using var run = StealthHost.LoadIntoPlay();
        var student = StudentAhead(run);
        // Read before the catch, so the check is on the increase of one and not on what the save
        // held.
        int pupils = GameData.Instance.CurrentPlayerData.TotalDistractedPupils;
        // Sets the suspect to fully detected, which makes the librarian go for this student
        // without any noise being made.
        run.Librarian.GetSuspect(student)!.DetectedRatio = 1f;
        run.StepUntil(() => student.Control!.GetCurrentState() is HWStudentState_Caught, 1500, "the grab");
        Assert.True(student.CachedRigidbody!.IsKinematic);
        Assert.True(student.Animator!.GetBool("Caught"));
        Assert.Equal(pupils + 1, GameData.Instance.CurrentPlayerData.TotalDistractedPupils);
        run.StepUntil(() => student.Killed, 300, "the throw-out");
        Assert.Null(run.Librarian.GetSuspect(student));
        Assert.False(run.Manager.IsGameEnd);
    }

    [Fact]
    public void A_student_destroyed_during_the_grab_ends_the_throw_out_and_the_search_goes_on()
    {
        using var run = StealthHost.LoadIntoPlay();
        var student = StudentAhead(run);
        run.Librarian.GetSuspect(student)!.DetectedRatio = 1f;
        // Waits until the tentacle has a target, so that the student disappears in the middle of
        // the grab and not before it.
        run.StepUntil(() => run.Librarian.Tentacle is { Target: not null }, 1500, "the grab");
        EngineObject.Destroy(student.SceneObject);
        run.StepUntil(() => run.LibrarianState is HWLibrarianState_Search, 5, "the search");
        Assert.False(run.Librarian.Tentacle!.SceneObject.ActiveSelf);
        Assert.Null(run.Librarian.SuspectToConsiderThrowingOut);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void A_pooled_students_murmur_and_yell_have_their_players_before_play_and_play_on_them()
    {
        // The audio manager is created in the save callback. The wait for the Game state is needed
        // next, since this way of loading does not itself wait for play.
        using var run = StealthHost.LoadAndEnterRun(prepareSave: static _ => AudioManager.Instantiate());
        run.StepUntil(() => run.FlowState is HWGameManagerState_Game, 600, "play to start");
        var aside = run.Player.Transform.Position + new Vector3(40f, 0f, 0f);
        var student = run.Manager.SpawnObjectAtPosition(Content.StealthPatterns.StudentPath, aside, Quaternion.Identity, null)!
            .GetComponentInChildren<HWStudent>(true)!;
        var idle = student.IdleSound!;
        var murmur = idle.CurrentAudioDataSample;
        Assert.NotNull(murmur);
        Assert.False(idle.IsPlaying());
        idle.Play();
        Assert.True(idle.IsPlaying());
        // Playing must reuse the sample that was there before; a different object would mean that
        // one was set up only on demand.
        Assert.Same(murmur, idle.CurrentAudioDataSample);

        var yell = (AudioDataGroup)AudioManager.Instance!.GetAudioNode(HWStudentState_Caught.kYellSound)!;
        var players = yell.Samples.Select(static sample => sample.Default2DAudioSample).ToList();
        Assert.NotEmpty(players);
        Assert.All(players, Assert.NotNull);
        yell.PlayOneShot(1f, 1f);
        // The players listed before the shot must be the same ones, in the same order, after it.
        Assert.Equal(players, yell.Samples.Select(static sample => sample.Default2DAudioSample));
        Assert.Contains(yell.Samples, static sample => sample.IsPlaying());
        run.Host.AssertNoErrors();
    }
}
