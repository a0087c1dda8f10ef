/*
 * Steps a thrown urchin through Inactive, ShadowMoving, Waiting, Falling and Done inside a loaded
 * stage 3 run, and checks its timer, animation percentages, colliders and landing burst on the
 * way. Four tests put the urchin far off the track with OffTrack and call Activate or Fall
 * themselves; the last spawns it through a block's pattern loader and lets the approaching runner
 * start it. Time passes only when the host is stepped, so the tests measure seconds by counting
 * frames of 0.02 s. Each test loads its own run and disposes it at the end.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The thrown urchin's sequence on the real scene: activation by the runner, shadow, wait, fall and landing.</summary>
public sealed class BWUrchinSlingshotTests
{
    // Frames of 0.02 s: the shadow slides for 1 s, the urchin waits 2 s and falls for 0.5 s.
    private const int ShadowFrames = 50;
    private const int WaitFrames = 100;
    private const int FallFrames = 25;

    // A thrown urchin far off the track, so only the test sets it off.
    private static BWUrchinSlingshot OffTrack()
    {
        // Built from the packaged template, so the child animations and colliders the tests read
        // come wired up as in the game. A missing template or component fails here as a null
        // reference.
        var urchin = PackagedResources.Load<Template>(LaneRunnerObstacles.ThrownUrchinPath)!.Instantiate().GetComponent<BWUrchinSlingshot>()!;
        urchin.Transform.Position = new Vector3(500f, 0f, -500f);
        return urchin;
    }

    private static void Step(LaneRunnerHost fixture, int frames)
    {
        for (int i = 0; i < frames; i++)
            fixture.Host.Step();
    }

    /// <summary>
    /// The condition is tested before each step: the result is 0 when it already holds, and
    /// otherwise the number of steps up to the first frame in which it holds.
    /// </summary>
    private static int FramesUntil(LaneRunnerHost fixture, Func<bool> condition)
    {
        int frames = 0;
        while (!condition())
        {
            // 1000 frames are 20 s, far beyond the 3.5 s of a whole throw, so a state that is
            // never reached fails the test instead of hanging it.
            Assert.True(frames < 1000, "the state never came");
            fixture.Host.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Looks at the whole parent chain, so an object that is itself switched on still counts as
    /// inactive under an inactive parent.
    /// </summary>
    private static bool Active(SceneObject? obj) => obj!.ActiveInHierarchy;

    [Fact]
    public void AfterActivationTheShadowSlidesTheUrchinWaitsFallsAndStaysOnTheGround()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var urchin = OffTrack();
        fixture.Host.Step();
        Assert.Equal(BWUrchinSlingshot.State.Inactive, urchin.CurrentState);
        Assert.False(Active(urchin._urchinModelPositionAnimation!.SceneObject));
        Assert.False(Active(urchin._colliderWhenFalling));
        Assert.False(Active(urchin._colliderOnGround));

        urchin.Activate();
        Assert.Equal(BWUrchinSlingshot.State.ShadowMoving, urchin.CurrentState);
        Assert.True(Active(urchin._urchinShadowPositionAnimation!.SceneObject));
        Assert.True(Active(urchin._urchinModelPositionAnimation.SceneObject));
        // 25 of the 50 slide frames put the shadow at 0.5. The range below allows one frame, 1/50
        // = 0.02, to either side.
        Step(fixture, ShadowFrames / 2);
        Assert.InRange(urchin._urchinShadowPositionAnimation.Percent, 0.48f, 0.52f);
        // The urchin's model must not move during the slide; its own animation belongs to the
        // fall.
        Assert.Equal(0f, urchin._urchinModelPositionAnimation.Percent);

        // Each step ends in the frame its timer runs out (a frame more when the summed frame times fall short of it).
        int toWait = ShadowFrames / 2 + FramesUntil(fixture, () => urchin.CurrentState == BWUrchinSlingshot.State.Waiting);
        // toWait includes the 25 frames stepped for the halfway check, so a slide that ends on
        // time leaves 25 more to count.
        Assert.InRange(toWait, ShadowFrames, ShadowFrames + 1);
        Assert.Equal(1f, urchin._urchinShadowPositionAnimation.Percent);
        Assert.False(Active(urchin._colliderWhenFalling));

        int toFall = FramesUntil(fixture, () => urchin.CurrentState == BWUrchinSlingshot.State.Falling);
        Assert.InRange(toFall, WaitFrames, WaitFrames + 1);
        // The falling collider is read one frame after the state change. That frame is 0.02 s of a
        // 0.5 s fall, so the model stands at about 0.04.
        Step(fixture, 1);
        Assert.True(Active(urchin._colliderWhenFalling));
        Assert.InRange(urchin._urchinModelPositionAnimation.Percent, 0.03f, 0.05f);

        // The leading 1 is the frame already stepped into the fall; without it the count would
        // come out one short.
        int toLand = 1 + FramesUntil(fixture, () => urchin.CurrentState == BWUrchinSlingshot.State.Done);
        Assert.InRange(toLand, FallFrames, FallFrames + 1);
        Step(fixture, 1);
        Assert.Equal(1f, urchin._urchinModelPositionAnimation.Percent);
        Assert.False(Active(urchin._colliderWhenFalling));
        Assert.True(Active(urchin._colliderOnGround));
        Assert.True(urchin._urchinExplosionFXInstance!.IsPlaying);
        // The model has reached the landing spot, where the burst was moved at set-up.
        Assert.True(Vector3.Distance(urchin._urchinModelPositionAnimation.EndTransform!.Position,
            urchin._urchinModelPositionAnimation.Transform.Position) < 1e-3f);
        Assert.Same(urchin._urchinModelPositionAnimation.EndTransform, urchin._urchinExplosionFXInstance.Transform.Parent);

        // 200 frames are 4 s, longer than a whole throw, and the urchin must still lie there with
        // its ground collider on.
        Step(fixture, 200);
        Assert.Equal(BWUrchinSlingshot.State.Done, urchin.CurrentState);
        Assert.True(Active(urchin._colliderOnGround));
    }

    [Theory]
    [InlineData(BWUrchinSlingshot.State.Waiting, BWUrchinSlingshot.State.ShadowMoving)]
    [InlineData(BWUrchinSlingshot.State.ShadowMoving, BWUrchinSlingshot.State.ShadowMoving)]
    [InlineData(BWUrchinSlingshot.State.Falling, BWUrchinSlingshot.State.Falling)]
    [InlineData(BWUrchinSlingshot.State.Done, BWUrchinSlingshot.State.Done)]
    public void ActivatingAgainRestartsOnlyAWaitingThrow(BWUrchinSlingshot.State reached, BWUrchinSlingshot.State after)
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var urchin = OffTrack();
        fixture.Host.Step();
        urchin.Activate();
        // Each count lands well inside its state: 60 lies in the wait (50 to 150), 155 in the fall
        // (150 to 175) and 180 after landing. The margins absorb the extra frame that each timer
        // may take.
        int frames = reached switch
        {
            BWUrchinSlingshot.State.ShadowMoving => 10,
            BWUrchinSlingshot.State.Waiting => ShadowFrames + 10,
            BWUrchinSlingshot.State.Falling => ShadowFrames + WaitFrames + 5,
            _ => ShadowFrames + WaitFrames + FallFrames + 5,
        };
        Step(fixture, frames);
        Assert.Equal(reached, urchin.CurrentState);
        // Read right before the second Activate with no step between, so the exact comparison
        // below fails if that call restarts the timer.
        float timeLeft = urchin.StateTimer.GetTimeLeft();
        urchin.Activate();
        Assert.Equal(after, urchin.CurrentState);
        if (reached == BWUrchinSlingshot.State.Waiting)
        {
            // The throw starts over: a whole shadow slide, then the wait again.
            Assert.InRange(FramesUntil(fixture, () => urchin.CurrentState == BWUrchinSlingshot.State.Waiting), ShadowFrames, ShadowFrames + 1);
        }
        else
        {
            Assert.Equal(timeLeft, urchin.StateTimer.GetTimeLeft());
        }
    }

    [Fact]
    public void AFallDuringTheShadowSlideCarriesTheShadowOnFromWhereItStood()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var urchin = OffTrack();
        fixture.Host.Step();
        urchin.Activate();
        // 20 frames are 0.4 s of the 1 s slide, so the shadow stands near 0.4 when the fall cuts
        // in.
        Step(fixture, 20);
        float shadow = urchin._urchinShadowPositionAnimation!.Percent;
        Assert.InRange(shadow, 0.35f, 0.45f);
        urchin.Fall();
        Assert.Equal(BWUrchinSlingshot.State.Falling, urchin.CurrentState);
        Step(fixture, 13);
        float t = urchin._urchinModelPositionAnimation!.Percent;
        Assert.InRange(t, 0.45f, 0.6f);
        // The shadow covers its remaining way in step with the fall. From 0.4, with the fall at
        // 13/25 = 0.52, it stands at 0.4 + 0.6 × 0.52 = 0.712.
        Assert.Equal(EngineMath.Lerp(shadow, 1f, t), urchin._urchinShadowPositionAnimation.Percent, 3);
        // 26 fall frames in all, one more than the 25 needed, which covers a timer that ends a
        // frame late.
        Step(fixture, 13);
        Assert.Equal(BWUrchinSlingshot.State.Done, urchin.CurrentState);
        Assert.Equal(1f, urchin._urchinShadowPositionAnimation.Percent);
        // Fall on a landed urchin must change nothing.
        urchin.Fall();
        Assert.Equal(BWUrchinSlingshot.State.Done, urchin.CurrentState);
    }

    [Fact]
    public void APausedGameFreezesTheThrow()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        var urchin = OffTrack();
        fixture.Host.Step();
        urchin.Activate();
        Step(fixture, 20);
        float shadow = urchin._urchinShadowPositionAnimation!.Percent;
        float left = urchin.StateTimer.GetTimeLeft();
        GameFlowManager.SetPause(true);
        // 100 frames are 2 s, more than the 0.6 s left of the slide, so a timer that ignored the
        // pause would have moved the state on.
        Step(fixture, 100);
        Assert.Equal(BWUrchinSlingshot.State.ShadowMoving, urchin.CurrentState);
        Assert.Equal(shadow, urchin._urchinShadowPositionAnimation.Percent);
        Assert.Equal(left, urchin.StateTimer.GetTimeLeft());
        GameFlowManager.SetPause(false);
        // 20 slide frames were spent before the pause, which leaves 30, or 31 with a late timer.
        Assert.InRange(FramesUntil(fixture, () => urchin.CurrentState == BWUrchinSlingshot.State.Waiting), ShadowFrames - 20, ShadowFrames - 19);
    }

    [Fact]
    public void TheRunnerSetsItOffFarAheadAndMeetsTheLandedUrchinWhichSticksOnItsBody()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        fixture.StepIntoPlay();
        var runner = fixture.Runner;
        var control = fixture.Manager.GetMainCharacterControl()!;
        // Only the urchin may touch the runner: the hurdles on the way are switched off.
        foreach (var zone in SceneObject.FindAllOfType<Qelt_EventSenderTriggerZone>())
            zone.SceneObject.SetActive(false);
        // On the runner's lane, on the third straight block ahead.
        var block = TrackGenerator.Instance!.PathElementsObjects[3];
        var loader = block.GetComponent<BWPatternLoader>()!;
        var anchor = loader.Splines[2][5]!;
        Assert.True(loader.SpawnObjectAtPosition(LaneRunnerScene.UrchinResourcePaths[(int)UrchinType.Thrown], anchor, true));
        // Relies on the loader adding the object it has just spawned at the end of its list.
        var urchin = loader.SpawnedObjects[^1].GetComponent<BWUrchinSlingshot>()!;
        fixture.Host.Step();
        Assert.Equal(BWUrchinSlingshot.State.Inactive, urchin.CurrentState);
        // The total is kept in the player's data and need not start at zero, so only its growth by
        // one is checked.
        int urchinsBefore = GameData.Instance.CurrentPlayerData.TotalBrineUrchins;

        fixture.StepUntil(() => urchin.CurrentState != BWUrchinSlingshot.State.Inactive, 2000, "the throw to start");
        float ahead = anchor.Position.Z - runner.Transform.Position.Z;
        float throwTime = BWUrchinSlingshot.kShadowMoveTime + BWUrchinSlingshot.kWaitMaxTime + BWUrchinSlingshot.kFallTime;
        // At top speed the runner needs at least the whole throw time, 3.5 s by the frame counts
        // above, to cover this distance, so the urchin has landed before they meet.
        Assert.True(ahead >= throwTime * runner.TopSpeed, "set off only " + ahead + " ahead");
        Assert.Equal(0, control.TotalNumUrchins);

        fixture.StepUntil(() => control.TotalNumUrchins > 0, 400, "the urchin to stick");
        Assert.Equal(BWUrchinSlingshot.State.Done, urchin.CurrentState);
        Assert.True(urchin.IsCollected);
        Assert.Equal(1, control.TotalNumUrchins);
        Assert.Equal(urchinsBefore + 1, GameData.Instance.CurrentPlayerData.TotalBrineUrchins);
        var stuck = runner.Urchins[0];
        Assert.True(stuck.SceneObject.ActiveSelf);
        // The second slot staying off shows that one hit sticks one urchin and not several.
        Assert.False(runner.Urchins[1].SceneObject.ActiveSelf);
        Step(fixture, 6);
        Assert.True(Vector3.Distance(stuck.mv3_LocalPositionOffset, stuck.Transform.LocalPosition) < 1e-4f);
    }
}
