/*
 * Follows a noise from the player to the librarian's record of them. SoundEvent on the player's
 * control scales the raw power, the librarian raises OnSoundEvent with the result, and, if it
 * listens to suspects, adds it to that suspect's DetectedRatio. ManageDetectionRatio then lowers
 * the ratios over time and sets the light from the distance along x. Expected values come from the
 * game's own data tables, so the tests check the formulas and not particular tuning numbers.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Data = Zeph.Game.Assets.HWGame_Data;
using Lights = Zeph.Game.Assets.Detectometer.DetectionLights;
using SoundType = Zeph.Game.Assets.HWLibrarian.SoundType;

namespace Zeph.Game.Tests;

/// <summary>Noise to detection on the real scene: the player's filter, the ratios and their decay, the distance light.</summary>
public class HWDetectionTests
{
    /// <summary>
    /// The rows are start, added power, floor and result: 0.95 + 1.1 is cut to 1, 0.2 - 0.5 stops
    /// at the floor, be it 0 or 0.1, and 0.3 + 0.25 passes through as 0.55.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1.1f, 0f, 1f)]
    [InlineData(0.2f, -0.5f, 0f, 0f)]
    [InlineData(0.2f, -0.5f, 0.1f, 0.1f)]
    [InlineData(0.3f, 0.25f, 0f, 0.55f)]
    public void A_ratio_stays_between_its_floor_and_1(float start, float power, float floor, float expected)
    {
        // Clamping needs nothing from the constructor's argument, so null will do and no scene is
        // loaded.
        var suspect = new HWSuspect(null!) { DetectedRatio = start, DetectedRatioFloor = floor };
        suspect.DetectedRatio += power;
        Assert.Equal(expected, suspect.DetectedRatio, 5);
    }

    public static TheoryData<HWMainCharacterControl.SpeedState, bool, Lights, SoundType> FilterCases()
    {
        // Two speeds, two stances, three lights and two sound types give 24 cases.
        var cases = new TheoryData<HWMainCharacterControl.SpeedState, bool, Lights, SoundType>();
        foreach (var speed in new[] { HWMainCharacterControl.SpeedState.Walk, HWMainCharacterControl.SpeedState.Run })
        {
            foreach (bool crawl in new[] { false, true })
            {
                foreach (var light in new[] { Lights.Green, Lights.Yellow, Lights.Red })
                {
                    cases.Add(speed, crawl, light, SoundType.FootStep);
                    cases.Add(speed, crawl, light, SoundType.Obstacle);
                }
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void The_players_noise_is_scaled_by_stance_speed_master_and_light(HWMainCharacterControl.SpeedState speed, bool crawl, Lights light, SoundType type)
    {
        using var run = StealthHost.LoadIntoPlay();
        var control = run.Control;
        if (crawl)
        {
            // The crawl state is entered and confirmed before the speed and light are set, as the
            // multiplier depends on the stance at the moment of the sound.
            control.StanceDown();
            run.Step(3);
            Assert.IsType<HWMainCharacterState_Crawl>(run.PlayerState);
        }
        control.CurrentSpeedState = speed;
        run.Librarian.DetectionLight = light;
        // The librarian has to be listening, or the event would be raised while the ratio stayed
        // at 0.
        run.Librarian.ListensToSuspects = true;
        var s = Data.Instance;
        // The arms are tried from top to bottom, so a discard means what is left over: Run for the
        // speed and Obstacle for the type, as the cases hold no other values.
        float table = (type, crawl, speed) switch
        {
            (SoundType.FootStep, false, HWMainCharacterControl.SpeedState.Walk) => s.MultiplierFootstepUpWalk,
            (SoundType.FootStep, false, _) => s.MultiplierFootstepUpRun,
            (SoundType.FootStep, true, HWMainCharacterControl.SpeedState.Walk) => s.MultiplierFootstepCrawlWalk,
            (SoundType.FootStep, true, _) => s.MultiplierFootstepCrawlRun,
            (_, false, HWMainCharacterControl.SpeedState.Walk) => s.MultiplierObstacleUpWalk,
            (_, false, _) => s.MultiplierObstacleUpRun,
            (_, true, HWMainCharacterControl.SpeedState.Walk) => s.MultiplierObstacleCrawlWalk,
            _ => s.MultiplierObstacleCrawlRun,
        };
        float master = type == SoundType.FootStep ? s.MultiplierMasterFootsteps : s.MultiplierMasterObstacles;
        float lightFactor = Data.GetLightMultiplier(light, type);

        // Starting at -1 makes the test fail if no event arrives, since no expected power is
        // negative.
        float heard = -1f;
        run.Librarian.OnSoundEvent += (_, power, _) => heard = power;
        run.PlayerSuspect.DetectedRatio = 0f;
        control.SoundEvent(0.1f, type);
        Assert.Equal(0.1f * table * master * lightFactor, heard, 5);
        // The event carries the full power, while the ratio it feeds stops at 1.
        Assert.Equal(Math.Min(1f, heard), run.PlayerSuspect.DetectedRatio, 5);
    }

    [Fact]
    public void Invulnerability_silences_the_player_and_a_librarian_not_listening_only_tells_its_listeners()
    {
        using var run = StealthHost.LoadIntoPlay();
        int heard = 0;
        run.Librarian.OnSoundEvent += (_, _, _) => heard++;
        run.Librarian.ListensToSuspects = true;
        run.Player.Collector!.StartPowerup(PowerupType.Invulnerability, 5f);
        run.Control.SoundEvent(1f, SoundType.Obstacle);
        // With invulnerability the noise ends at the player: the librarian raises no event at all.
        // In the second half the event is raised once, but the ratio stays at 0.
        Assert.Equal(0, heard);
        Assert.Equal(0f, run.PlayerSuspect.DetectedRatio);

        run.Player.Collector.EndCurrentPowerup();
        run.Librarian.ListensToSuspects = false;
        run.Control.SoundEvent(1f, SoundType.Obstacle);
        Assert.Equal(1, heard);
        Assert.Equal(0f, run.PlayerSuspect.DetectedRatio);
    }

    [Fact]
    public void Ratios_decay_by_the_stage_rate_each_frame_except_the_targets()
    {
        using var run = StealthHost.LoadIntoPlay();
        var librarian = run.Librarian;
        var suspect = run.PlayerSuspect;
        // Far away and without footsteps, only the decay acts.
        run.Control.CurrentSpeedState = HWMainCharacterControl.SpeedState.Stop;
        run.Step(30);
        suspect.DetectedRatio = 0.6f;
        run.Step(10);
        // The rate is per second, so ten frames take off rate * 10 * FrameTime.
        float rate = Data.GetLevelInfo(GameManager.SelectedDifficulty)!.DetectionDecreaseRate;
        Assert.Equal(0.6f - rate * 10 * (float)StealthHost.FrameTime, suspect.DetectedRatio, 3);

        // The suspect being considered for throwing out is exempt from decay. The direct call
        // would otherwise lower the ratio, so it must stay exactly equal.
        librarian.SuspectToConsiderThrowingOut = suspect;
        float held = suspect.DetectedRatio;
        librarian.ManageDetectionRatio();
        Assert.Equal(held, suspect.DetectedRatio);
    }

    /// <summary>
    /// Both limits belong to the nearer light: 8 is still red and 16 still yellow. The negative row
    /// shows that the side does not matter, only the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, Lights.Red)]
    [InlineData(7.9f, Lights.Red)]
    [InlineData(8f, Lights.Red)]
    [InlineData(12f, Lights.Yellow)]
    [InlineData(16f, Lights.Yellow)]
    [InlineData(16.5f, Lights.Green)]
    [InlineData(-30f, Lights.Green)]
    public void The_light_follows_the_distance_along_x(float dx, Lights expected)
    {
        using var run = StealthHost.LoadIntoPlay();
        var level = Data.GetLevelInfo(GameManager.SelectedDifficulty)!;
        // The table is written for the shipped distances: scale it to the file's.
        float scale = level.LibrarianXDistanceForRed / 8f;
        Assert.Equal(level.LibrarianXDistanceForYellow / 16f, scale, 3);
        var librarian = run.Librarian;
        // The librarian's control is switched off first, so that it does not work against the
        // position set by hand.
        librarian.Control!.Enabled = false;
        var player = run.Player.Transform.Position;
        librarian.Transform.Position = new Vector3(player.X + dx * scale, librarian.Transform.Position.Y, librarian.Transform.Position.Z);
        librarian.ManageDetectionRatio();
        Assert.Equal(expected, librarian.DetectionLight);
    }

    [Fact]
    public void The_shush_plays_going_from_green_to_yellow_but_not_from_red_to_yellow()
    {
        using var run = StealthHost.LoadIntoPlay();
        var librarian = run.Librarian;
        librarian.Control!.Enabled = false;
        var level = Data.GetLevelInfo(GameManager.SelectedDifficulty)!;
        // The middle of the yellow band, 12 if the limits are 8 and 16, keeps clear of both edges.
        float yellow = (level.LibrarianXDistanceForRed + level.LibrarianXDistanceForYellow) * 0.5f;
        void PlaceAt(float dx)
        {
            // The player's position is read anew on each call, and the light is updated at once
            // without stepping a frame.
            var player = run.Player.Transform.Position;
            librarian.Transform.Position = new Vector3(player.X + dx, librarian.Transform.Position.Y, librarian.Transform.Position.Z);
            librarian.ManageDetectionRatio();
        }
        // The order matters: the sound depends on the light before the change, so yellow is
        // reached first from red, which must be silent, and then from green.
        PlaceAt(0f);
        Assert.Equal(Lights.Red, librarian.DetectionLight);
        PlaceAt(yellow);
        Assert.Equal(Lights.Yellow, librarian.DetectionLight);
        Assert.False(librarian.ShhhhhAudio!.IsPlaying());

        PlaceAt(level.LibrarianXDistanceForYellow + 5f);
        Assert.Equal(Lights.Green, librarian.DetectionLight);
        PlaceAt(yellow);
        run.Step();
        Assert.True(librarian.ShhhhhAudio.IsPlaying());
    }

    [Fact]
    public void Registering_twice_keeps_the_first_record_and_its_ratio()
    {
        using var run = StealthHost.LoadIntoPlay();
        var librarian = run.Librarian;
        var record = run.PlayerSuspect;
        // A ratio other than the starting one shows whether the second registration replaced or
        // reset the record.
        record.DetectedRatio = 0.4f;
        int count = librarian.SuspectCount;
        librarian.RegisterSuspect(run.Player);
        Assert.Same(record, librarian.GetSuspect(run.Player));
        Assert.Equal(0.4f, record.DetectedRatio);
        Assert.Equal(count, librarian.SuspectCount);
    }
}
