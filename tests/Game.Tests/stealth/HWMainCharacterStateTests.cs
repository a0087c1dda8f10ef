/*
 * Drives the player character through a loaded stealth run and checks that its control, state
 * objects, physics body, animator, noises and score agree. Each test opens its own StealthHost,
 * gives orders through run.Control or moves the player by hand, then steps frames so that the
 * states can react before anything is asserted. Expected values are mostly built from the game's
 * own data and multipliers, so retuning those moves both sides of a comparison. Noises are caught
 * through Librarian.OnSoundEvent, so a handler has to be attached before the frames that make the
 * sound.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Data = Zeph.Game.Assets.HWGame_Data;
using Speed = Zeph.Game.Stealth.HWMainCharacterControl.SpeedState;
using Stance = Zeph.Game.Stealth.HWMainCharacterControl.Stance;

namespace Zeph.Game.Tests;

/// <summary>The player's body and states on the real scene: stance speeds, crawling, jumping, steps and their noise, the ladder.</summary>
public class HWMainCharacterStateTests
{
    /// <summary>
    /// The last number is the share of PlayerMaxRunSpeed: running upright expects 0.8 of it,
    /// running while crawling 0.46. Stop expects 0 in both stances.
    /// </summary>
    [Theory]
    [InlineData(Speed.Stop, false, 0f)]
    [InlineData(Speed.Walk, false, 0.35f)]
    [InlineData(Speed.Run, false, 0.8f)]
    [InlineData(Speed.Stop, true, 0f)]
    [InlineData(Speed.Walk, true, 0.2f)]
    [InlineData(Speed.Run, true, 0.46f)]
    public void Each_speed_and_stance_moves_the_player_along_the_floor_at_its_share_of_the_top_speed(Speed speed, bool crawl, float percent)
    {
        using var run = StealthHost.LoadIntoPlay();
        if (crawl)
            run.Control.StanceDown();
        run.Control.CurrentSpeedState = speed;
        // The speed needs time to settle after the order, so the asserts come 100 frames later.
        run.Step(100);
        float top = Data.GetLevelInfo(GameManager.SelectedDifficulty)!.PlayerMaxRunSpeed;
        Assert.Equal(top, run.Control.MaxSpeed);
        Assert.Equal(top * percent, run.Control.SideSpeed, 3);
        // The body's velocity comes out of the physics and is compared to one decimal, while the
        // control's own speed is held to three.
        Assert.Equal(top * percent, run.Player.RigidBody!.Velocity.X, 1);
        Assert.Equal(crawl ? Stance.Crawl : Stance.Up, run.Control.CurrentStance);
        Assert.True(run.Player.IsGrounded);
        Assert.Equal(run.Control.SideSpeed, run.Player.Animator!.GetFloat("Moving Speed"), 3);
    }

    /// <summary>
    /// The state and the animator flag change on the first frame after StanceDown, but the collider
    /// lags: it is still Normal after two frames and Crawl after the third. Code that relies on the
    /// low capsule cannot assume it as soon as the state is Crawl.
    /// </summary>
    [Fact]
    public void Crawling_swaps_to_the_crawl_capsule_on_the_second_physics_step_and_zeroes_the_zone_counters()
    {
        using var run = StealthHost.LoadIntoPlay();
        var player = run.Player;
        // The counters are raised by hand, with no carpet or boards spawned, so that the zeros
        // asserted after the swap prove a reset and not just an untouched start value.
        player.EnterCarpetZone();
        player.EnterCreakyFloorZone();
        run.Control.StanceDown();
        run.Step();
        Assert.IsType<HWMainCharacterState_Crawl>(run.PlayerState);
        Assert.True(player.Animator!.GetBool("Crawling"));
        Assert.Equal(HWMainCharacter.ColliderType.Normal, player.CurrentColliderType);
        run.Step();
        Assert.Equal(HWMainCharacter.ColliderType.Normal, player.CurrentColliderType);
        run.Step();
        Assert.Equal(HWMainCharacter.ColliderType.Crawl, player.CurrentColliderType);
        Assert.Same(player.CrawlCollider, player.Collider);
        // The unused capsule's scene object is switched off, so the two shapes do not collide side
        // by side.
        Assert.False(player.NormalCollider!.SceneObject.ActiveSelf);
        Assert.Equal(0, player.NumCarpetsInZone);
        Assert.Equal(0, player.NumCreakyFloorsInZone);

        // A stance up stands the player up; a second one jumps.
        run.Control.StanceUp();
        run.Step(3);
        Assert.IsType<HWMainCharacterState_Walk>(run.PlayerState);
        Assert.False(player.Animator.GetBool("Crawling"));
        Assert.Same(player.NormalCollider, player.Collider);
        run.Control.StanceUp();
        run.Step();
        Assert.IsType<HWMainCharacterState_Jump>(run.PlayerState);
    }

    /// <summary>
    /// Compares the flight as sampled frame by frame with the jump's base height and time, both
    /// scaled by the factor for the side speed at take-off.
    /// </summary>
    [Fact]
    public void A_jump_follows_its_curve_lands_in_walk_and_makes_its_landing_noise()
    {
        using var run = StealthHost.LoadIntoPlay();
        // The side speed is read after these frames and before the jump, because it decides the
        // jump factor used in the ranges below.
        run.Step(60);
        var jump = run.Control.GetComponent<HWMainCharacterState_Jump>()!;
        float side = run.Control.SideSpeed;
        float floorY = run.Player.Transform.Position.Y;
        float heard = 0f;
        // Each sound overwrites the last one, so at the end this holds the power of the latest
        // noise, which has to be the landing.
        run.Librarian.OnSoundEvent += (_, power, _) => heard = power;
        run.Control.StanceUp();
        run.Step();
        Assert.IsType<HWMainCharacterState_Jump>(run.PlayerState);
        Assert.True(run.Player.Animator!.GetBool("Jump"));
        float top = floorY;
        // The condition also does the measuring: it runs as the frames pass and keeps the highest
        // Y seen until the state is Walk again.
        int frames = run.StepUntil(() =>
        {
            top = MathF.Max(top, run.Player.Transform.Position.Y);
            return run.PlayerState is HWMainCharacterState_Walk;
        }, 200, "the landing");
        float f = jump.GetJumpSpeedFactor(side);
        // The height is seen once per frame and can miss the exact peak, hence a range. With a
        // factor of 1 the top must lie between 0.9 and 1.05 times BaseJumpHeight.
        Assert.InRange(top - floorY, jump.BaseJumpHeight * f * 0.9f, jump.BaseJumpHeight * f * 1.05f);
        Assert.InRange(frames * StealthHost.FrameTime, jump.BaseJumpTime * f * 0.9, jump.BaseJumpTime * f * 1.3);
        Assert.False(run.Player.Animator.GetBool("Jump"));
        float light = Data.GetLightMultiplier(run.Librarian.DetectionLight, Assets.HWLibrarian.SoundType.FootStep);
        // The landing noise is the base volume times the footstep, state and light multipliers.
        // They are read with no frame stepped since the landing, so they still match the ones that
        // applied to it.
        float expected = run.Control.LandNoiseVolume * run.Player.FinalFootstepsMultiplier * run.Control.GetStateMultiplier(Assets.HWLibrarian.SoundType.FootStep) * light;
        Assert.Equal(expected, heard, 4);
    }

    [Fact]
    public void A_jump_from_stop_still_takes_the_stop_length_forward()
    {
        using var run = StealthHost.LoadIntoPlay();
        run.Control.CurrentSpeedState = Speed.Stop;
        // Lets the side speed run down first, so that the forward velocity measured below comes
        // from the jump itself.
        run.Step(100);
        var jump = run.Control.GetComponent<HWMainCharacterState_Jump>()!;
        run.Control.StanceUp();
        run.Step(3);
        // Speed is length over time: a stop length of 2 units over 0.5 s, for instance, would give
        // 4 units a second.
        Assert.Equal(jump.BaseJumpLengthStop / jump.BaseJumpTime, run.Player.RigidBody!.Velocity.X, 2);
    }

    /// <summary>
    /// The cases are the start, the middle and the last step of the curve: 0.98 plus the step of
    /// 0.02 ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(0.98f)]
    public void Each_step_of_the_jump_moves_the_height_along_the_curve(float t)
    {
        using var run = StealthHost.LoadIntoPlay();
        var jump = run.Control.GetComponent<HWMainCharacterState_Jump>()!;
        const float h = 0.02f;
        float change = jump.VerticalSpeedChange(t, h, 0f, 0f);
        // The expected speed is the height gained over the step divided by its length. A step that
        // would pass the end is slid back to keep its full length: from t 0.99 it would cover 0.98
        // to 1 instead of 0.99 to 1.01.
        float expected = jump.BaseJumpHeight * (jump.JumpCurve.Evaluate(MathF.Min(t + h, 1f)) - jump.JumpCurve.Evaluate(t + h > 1f ? t - (t + h - 1f) : t)) / h;
        Assert.Equal(expected, change, 3);
        // What the body already has is subtracted.
        Assert.Equal(expected - 1.5f, jump.VerticalSpeedChange(t, h, 0f, 1.5f), 3);
    }

    [Fact]
    public void Walking_steps_make_noise_in_play_stopping_makes_none_and_carpets_silence_them()
    {
        using var run = StealthHost.LoadIntoPlay();
        var heard = new List<float>();
        run.Librarian.OnSoundEvent += (_, power, _) => heard.Add(power);
        run.Step(100);
        // Later checks read the last entry, when the walk has long settled, so a few steps are
        // needed but not an exact number.
        Assert.InRange(heard.Count, 3, 6);
        float expected = run.Control.StepVolume * run.Player.MultiplierStepUpWalk * run.Player.FinalFootstepsMultiplier
            * run.Control.GetStateMultiplier(Assets.HWLibrarian.SoundType.FootStep)
            * Data.GetLightMultiplier(run.Librarian.DetectionLight, Assets.HWLibrarian.SoundType.FootStep);
        Assert.Equal(expected, heard[^1], 4);

        // Emptied so that the next check covers the frames after the stop order alone, the slowing
        // down included.
        heard.Clear();
        run.Control.CurrentSpeedState = Speed.Stop;
        run.Step(100);
        Assert.Empty(heard);

        run.Control.CurrentSpeedState = Speed.Walk;
        // Entered by hand and not left again, so the player counts as on carpet for the whole
        // walk.
        run.Player.EnterCarpetZone();
        run.Step(100);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_distance_score_grows_with_the_side_speed_and_coins_double_under_the_multiplier()
    {
        using var run = StealthHost.LoadIntoPlay();
        // The side speed must be steady before it is sampled, since the expected score takes it as
        // constant over the next 50 frames.
        run.Step(100);
        var data = GameData.Instance;
        float before = data.CurrentRunData.DistanceScore;
        float side = run.Control.SideSpeed;
        run.Step(50);
        Assert.Equal(side * 50 * (float)StealthHost.FrameTime * Data.Instance.ScorePerSecond, data.CurrentRunData.DistanceScore - before, 0);

        int coins = data.CurrentRunData.Coins;
        run.Player.AddCoin();
        run.Player.Collector!.StartPowerup(PowerupType.CoinMultiplier, 10f);
        run.Player.AddCoin();
        // The first coin adds 1 and the second, under the multiplier, adds 2, which makes 3.
        Assert.Equal(coins + 3, data.CurrentRunData.Coins);
        Assert.Equal(3f, run.Player.CoinCount);
    }

    /// <summary>
    /// Two characters are run because the ladder top and the final yaw are looked up per character.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Characters.Tobbin)]
    [InlineData(GameManager.Characters.Wemble)]
    public void Walking_into_the_end_zone_wins_and_the_player_climbs_the_ladder(GameManager.Characters character)
    {
        using var run = StealthHost.LoadIntoPlay(character: character);
        var manager = run.Manager;
        manager.AddFloorPath(false, true);
        var end = manager.LastBlockGameObject;
        Assert.NotNull(end);
        // The point is in the end block's own space, so it holds wherever the block was laid. The
        // player still has to walk from there into the zone.
        run.Player.Transform.Position = end!.Transform.TransformPoint(new Vector3(10f, 0.05f, 0f));
        run.StepUntil(() => manager.IsGameEnd, 300, "the end zone");
        Assert.True(manager.IsMinigameSuccess);
        // The win is flagged first, and the player's state is checked one frame later.
        run.Step();
        var win = Assert.IsType<HWMainCharacterState_Win>(run.PlayerState);
        Assert.Equal(HWMainCharacterState_Win.AnimationStateType.WalkingToStairs, win.CurrentAnimationState);
        var bottom = end.Transform.TransformPoint(HWMainCharacterState_Win.kLadderBottom);
        Assert.Equal(bottom, win.GetLadderBottomWorldPosition());

        run.StepUntil(() => win.CurrentAnimationState == HWMainCharacterState_Win.AnimationStateType.Climbing, 300, "the climb");
        Assert.True(run.Player.RigidBody!.IsKinematic);
        Assert.True(run.Player.Animator!.GetBool("Win"));
        run.StepUntil(() => win.CurrentAnimationState == HWMainCharacterState_Win.AnimationStateType.UpTheStairs, 100, "the top");
        var (top, yaw) = HWMainCharacterState_Win.LadderTopOf(character);
        Assert.True(Vector3.Distance(end.Transform.TransformPoint(top), run.Player.Transform.Position) < 0.01f);
        // Both angles are taken modulo 360, so a yaw of 450 matches a rotation read as 90.
        Assert.Equal(yaw % 360f, run.Player.Transform.Rotation.EulerAngles.Y % 360f, 1);
        Assert.NotNull(win.FlagInstance);
        // The flag must hang from the bone found by path under the animator, so that it moves with
        // the hand of the animated model.
        Assert.Same(run.Player.Animator.Transform.Find(run.Player.FlagBoneHookPath), win.FlagInstance!.Transform.Parent);
        run.Host.AssertNoErrors();
    }
}
