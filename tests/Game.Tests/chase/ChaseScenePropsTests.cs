/*
 * Tests small scene components that react to the chase or run by themselves. The riding test uses
 * a real run, because visibility depends on the player's status flags, while the light, quality
 * and speed tests use an empty scene stepped at 0.02 s. Some of the state involved is static, such
 * as the published player, the current minigame and the quality level.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Chase;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The chase's scene props: riding-hidden scenery, the fire light, the quality switch and the speed read-out.</summary>
public class ChaseScenePropsTests
{
    /// <summary>
    /// Opens a scene with nothing in it, for components that need frames but no chase.
    /// </summary>
    private static SceneHarness NewHost() => GameHarness.Open(static () => { }, new HarnessOptions { FrameTime = 0.02 });

    [Fact]
    public void SceneryHidesWhileThePlayerRidesAndBeforeAnyRunPublishedIt()
    {
        using var chase = ChaseHost.LoadAndEnterRun(1);
        chase.StepIntoPlay();
        var prop = new SceneObject("Awning");
        var renderer = prop.AddComponent<MeshRenderer>();
        // The collider sits on a child object, so the component must switch the children along
        // with its own object.
        var collider = new SceneObject("Post").AddComponent<BoxCollider>();
        collider.Transform.SetParent(prop.Transform, false);
        prop.AddComponent<DissapearWhenRidingPudge>();
        chase.Host.Step(2);
        Assert.True(renderer.Enabled && collider.Enabled);

        chase.Control.StatusFlags.SetFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.False(renderer.Enabled || collider.Enabled);
        chase.Control.StatusFlags.ClearFlag(ChasePudgeMCControl.eStatusFlags.ke_RidingPudge);
        chase.Host.Step(2);
        Assert.True(renderer.Enabled && collider.Enabled);

        // Without a published player the scenery is hidden during a chase, but in another minigame
        // it counts as visible.
        DissapearWhenRidingPudge.sMainCharacter = null;
        chase.Host.Step(2);
        Assert.False(renderer.Enabled);
        GameManager.CurrentMinigame = GameManager.Minigame.Brineway;
        Assert.True(DissapearWhenRidingPudge.IsVisible());
    }

    /// <summary>
    /// The expected levels match (count - 1) / 2 in whole numbers: 6 and 5 both give 2, 2 and 1
    /// both give 0.
    /// </summary>
    [Theory]
    [InlineData(6, 2)]
    [InlineData(5, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    public void TheQualitySwitchTakesTheMiddleLevel(int count, int level) =>
        Assert.Equal(level, ChangeQualitySettings.MiddleLevel(count));

    [Fact]
    public void TheQualitySwitchSelectsLevelTwoOfSix()
    {
        using var host = NewHost();
        // The level is shared by the whole process, so it is put back in `finally` even when the
        // assertion fails.
        int before = Quality.Level;
        try
        {
            Quality.Level = 5;
            new SceneObject("Quality").AddComponent<ChangeQualitySettings>();
            host.Step();
            Assert.Equal(2, Quality.Level);
        }
        finally
        {
            Quality.Level = before;
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 4f)]
    public void TheFireLightFlickersWithinItsAmplitudes(float intensityDelta, float rateDelta)
    {
        using var host = NewHost();
        var holder = new SceneObject("Fire");
        // Kept inactive until the light, the particles and the deltas are set, so that the
        // animation first becomes active with its final values.
        holder.SetActive(false);
        var light = holder.AddComponent<Light>();
        light.Intensity = 1.2f;
        light.Range = 6f;
        var sparks = light.SceneObject.AddComponent<ParticleSystem>();
        sparks.EmissionRate = 10f;
        var fire = light.SceneObject.AddComponent<FireLightAnimation>();
        fire.mo_Light = light;
        fire.mo_ParticuleSystem = sparks;
        fire.mo_LightInfo_Delta = new LightInfo(intensityDelta, 1f, 0f);
        fire.mf_ParticuleRate_Delta = rateDelta;
        holder.SetActive(true);
        var ranges = new HashSet<float>();
        for (int frame = 0; frame < 250; frame++)
        {
            host.Step();
            Assert.InRange(light.Intensity, 1.2f - intensityDelta - 1e-4f, 1.2f + intensityDelta + 1e-4f);
            Assert.InRange(light.Range, 5f - 1e-4f, 7f + 1e-4f);
            Assert.InRange(sparks.EmissionRate, 10f - rateDelta - 1e-3f, 10f + rateDelta + 1e-3f);
            ranges.Add(fire.Target.Range);
            // With a zero rate delta the target must equal the base rate exactly, without drift.
            if (intensityDelta == 0f)
                Assert.Equal(10f, fire.ParticleRateTarget);
        }
        // 250 frames are 5 s, so one new target per second gives about five different ranges; four
        // leaves room at the edges.
        Assert.True(ranges.Count >= 4, "a new target every second");
    }

    [Fact]
    public void LightAmountsNeverGoBelowZero()
    {
        // Negative intensity and range are raised to zero, while the positive spot angle passes
        // through unchanged.
        var info = new LightInfo(-1f, -2f, 30f);
        Assert.Equal((0f, 0f, 30f), (info.Intensity, info.Range, info.SpotAngle));
    }

    [Fact]
    public void TheSpeedReadOutIsTheSquaredStepDistanceOverTheStep()
    {
        using var host = NewHost();
        var target = new SceneObject("Runner").Transform;
        var readOut = new SceneObject("Speed").AddComponent<DisplaySpeed>();
        readOut._target = target;
        readOut._camera = new SceneObject("Cam").Transform;
        // One step before any movement lets the component start from the target's resting
        // position.
        host.Step();
        for (int i = 0; i < 5; i++)
        {
            target.Position += new Vector3(0f, 0f, 0.1f);
            host.Step();
        }
        // A step of 0.1 gives 0.1 * 0.1 / 0.02 = 0.5. The camera never moves, so its value is
        // exactly zero.
        Assert.Equal(0.01f / 0.02f, readOut._realSpeed, 3);
        Assert.Equal(0f, readOut._cameraSpeed);
    }
}
