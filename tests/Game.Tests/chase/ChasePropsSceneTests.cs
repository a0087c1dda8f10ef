/*
 * Opens the props scene, or a chase run with a road block placed in it, steps it frame by frame
 * and reads the props' state back from the live components. The first three tests go through Open,
 * which fixes the frame time and the seed, while the two bunting tests use ChaseHost because the
 * riding flag lives on the chase player's control. Each test owns its host and disposes it at the
 * end. Changes to a prop show only after a step, so assertions follow Step, Press or Tap.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Chase;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The chase's props where they are placed: the props scene's quality switch, speed read-out, sign and brazier, and the blocks' bunting.</summary>
public class ChasePropsSceneTests
{
    /// <summary>
    /// Seconds per step. It also enters the expected speed read-out below, so the harness and the
    /// formula must share this one value.
    /// </summary>
    private const double FrameTime = 0.02;

    /// <summary>
    /// A fixed seed and frame time make a given number of steps play out alike on each run. The
    /// caller disposes the harness.
    /// </summary>
    private static SceneHarness Open() =>
        GameHarness.Open(ChasePropsScene.Name, new HarnessOptions { FrameTime = FrameTime, Seed = 3, Content = GameContent.Register });

    [Fact]
    public void TheSceneStartsOnTheMiddleQualityAndReadsTheBallsSpeed()
    {
        using var host = Open();
        host.Step(30);

        Assert.Equal(2, Quality.Level);
        var speed = SceneObject.FindFirstOfType<DisplaySpeed>()!;
        // Squared distance per step over the step: the ball's speed squared times the step.
        float ballSpeed = ChasePropsScene.BallRadius * ChasePropsScene.BallSpeed * EngineMath.Deg2Rad;
        Assert.Equal(ballSpeed * ballSpeed * (float)FrameTime, speed._realSpeed, 0.02f);
        // The camera has a read-out of its own, which must stay at exactly zero while the ball's
        // moves.
        Assert.Equal(0f, speed._cameraSpeed);
        Assert.Contains(ImmediateGui.Entries, static e => e.Text == "Quality: " + Quality.Names[2]);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheArrowKeysAndTheOnScreenButtonsTurnTheSign()
    {
        using var host = Open();
        host.Step(2);
        var toggle = SceneObject.FindFirstOfType<ToggleTarget>()!;
        var open = toggle.target1!.SceneObject;
        var closed = toggle.target2!.SceneObject;
        Assert.True(open.ActiveSelf);
        Assert.False(closed.ActiveSelf);

        // The right arrow only turns back to the first face: nothing to do yet.
        host.Press(Key.RightArrow);
        Assert.True(open.ActiveSelf);
        host.Press(Key.LeftArrow);
        // The faces are checked as a pair here, since turning the sign must hide one and show the
        // other.
        Assert.False(open.ActiveSelf);
        Assert.True(closed.ActiveSelf);
        // A second left press must change nothing: the key selects the second face and does not
        // toggle between the two.
        host.Press(Key.LeftArrow);
        Assert.True(closed.ActiveSelf);
        host.Press(Key.RightArrow);
        Assert.True(open.ActiveSelf);

        // "<" at the bottom left while the first face shows, ">" at the bottom right while the second does (y up).
        host.Tap(new Vector2(50f, 10f));
        Assert.True(closed.ActiveSelf);
        // The same spot is tapped again with the second face showing. The "<" button is gone by
        // then, so the tap must not turn the sign back.
        host.Tap(new Vector2(50f, 10f));
        Assert.True(closed.ActiveSelf);
        host.Tap(new Vector2(host.Options.ScreenWidth - 50f, 10f));
        Assert.True(open.ActiveSelf);
        Assert.False(closed.ActiveSelf);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheBraziersFireFlickersAroundItsLightAndItsSparksFollow()
    {
        using var host = Open();
        var fire = SceneObject.FindFirstOfType<FireLightAnimation>()!;
        var light = fire.mo_Light!;
        var sparks = fire.mo_ParticuleSystem!;
        var intensities = new HashSet<float>();
        // At 0.02 s a frame, 150 frames cover three seconds of flicker.
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            // The light may stray from its base value by at most the flicker amplitude; the extra
            // 1e-4 only absorbs float rounding.
            Assert.InRange(light.Intensity, ChaseProps.FireIntensity - ChaseProps.FlickerIntensity - 1e-4f, ChaseProps.FireIntensity + ChaseProps.FlickerIntensity + 1e-4f);
            Assert.InRange(light.Range, ChaseProps.FireRange - ChaseProps.FlickerRange - 1e-4f, ChaseProps.FireRange + ChaseProps.FlickerRange + 1e-4f);
            // The sparks' target moves with the light's: the same share of its own amplitude.
            float share = (fire.Target.Intensity - ChaseProps.FireIntensity) / ChaseProps.FlickerIntensity;
            // A target halfway up the light's amplitude gives a share of 0.5, so the spark rate
            // must aim at its base plus half its own delta. The share is negative when the light
            // aims below its base.
            Assert.Equal(ChasePropsScene.SparkRate + share * ChasePropsScene.SparkRateDelta, fire.ParticleRateTarget, 0.001f);
            // Rounding to three decimals keeps tiny float differences from counting as separate
            // intensities in the check after the loop.
            intensities.Add(MathF.Round(light.Intensity, 3));
        }
        Assert.True(intensities.Count > 20, "the light flickers");
        Assert.True(sparks.IsPlaying);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheStreetsBuntingIsTakenAwayWhileThePlayerRides()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var block = PackagedResources.Load<Template>(ChaseBlocks.Road2Path)!.Instantiate();
        var bunting = block.GetComponentInChildren<DissapearWhenRidingPudge>()!;
        var renderers = bunting.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // Assert.All passes on an empty list, so without this check the three visibility
        // assertions below could succeed on a bunting with no renderers.
        Assert.NotEmpty(renderers);
        chase.Host.Step(2);
        Assert.All(renderers, static r => Assert.True(r.Enabled));

        // The flag is set directly instead of playing a pounce, so only the bunting's reaction to
        // it is tested. Two frames then give the bunting time to see the change.
        chase.Control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.All(renderers, static r => Assert.False(r.Enabled));
        chase.Control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.All(renderers, static r => Assert.True(r.Enabled));
        chase.Host.AssertNoErrors();
    }

    /// <summary>
    /// A bunting set up while its block waits inactive in the pool gathers nothing until its first frame, then what a
    /// bunting made in play gathers.
    /// </summary>
    [Fact]
    public void ABuntingSetUpInThePoolGathersAtItsFirstFrameWhatAFreshOneGathers()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var template = PackagedResources.Load<Template>(ChaseBlocks.Road2Path)!;
        var pooled = template.Instantiate();
        // The block is switched off before any frame is stepped, so the bunting has not yet had
        // its first frame when it goes to wait.
        pooled.SetActive(false);
        // The true argument includes inactive objects; the search has to reach into a block that
        // is switched off.
        var waiting = pooled.GetComponentInChildren<DissapearWhenRidingPudge>(true)!;
        chase.Host.Step(2);
        Assert.Empty(waiting.CachedRenderers);
        Assert.Empty(waiting.CachedColliders);

        pooled.SetActive(true);
        // The fresh block is made just before the same two steps, so both buntings do their
        // gathering in the same stretch of frames.
        var fresh = template.Instantiate().GetComponentInChildren<DissapearWhenRidingPudge>()!;
        chase.Host.Step(2);
        // This rules out a match between two empty lists, which the comparisons below would
        // accept.
        Assert.NotEmpty(fresh.CachedRenderers);
        Assert.Equal(Names(fresh.CachedRenderers), Names(waiting.CachedRenderers));
        Assert.Equal(Names(fresh.CachedColliders), Names(waiting.CachedColliders));
        chase.Host.AssertNoErrors();

        // The two blocks hold different instances, so components are compared by object name and
        // type. Comparing lists also demands the same order of gathering.
        static List<string> Names<T>(List<T> components) where T : Component =>
            components.Select(static c => c.SceneObject.Name + ":" + c.GetType().Name).ToList();
    }
}
