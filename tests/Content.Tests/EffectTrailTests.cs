/*
 * Plays the speed boost effect through three phases, before play, playing and stopped, and counts
 * the points of the ribbon built from its trail in each. The phases share one host and one ribbon,
 * so their order matters.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class EffectTrailTests
{
    [Fact]
    public void TheSpeedBoostStreakLeavesARibbonOnlyWhileItsGroupPlays()
    {
        using var host = GameHarness.OpenTemplate(LaneRunnerCharacters.EffectPathPrefix + BrinewayMCControl.ksz_ParticleSpeedBoost,
            new HarnessOptions { Content = GameContent.Register });
        var group = SceneObject.FindFirstOfType<ParticleGroup>()!;
        var trail = group.SceneObject.GetComponentInChildren<TrailRenderer>(true)!;
        var ribbon = new TrailRibbon();

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The group is moved before every step, in the idle phases too, so an empty ribbon
                // there cannot be put down to standing still. Ten frames cover 2 units.
                group.Transform.Position += new Vector3(0f, 0f, 0.2f);
                host.Step(1);
            }
            ribbon.Build(trail, new Vector3(0f, 3f, -6f));
        }

        Run(10);
        Assert.False(group.IsPlaying);
        Assert.Equal(0, ribbon.Count);
        group.Play();
        Run(10);
        Assert.True(ribbon.Count > 5, $"The streak has {ribbon.Count} points.");
        group.Stop();
        // A single frame after Stop must already leave no points, so the old streak may not linger
        // and fade.
        Run(1);
        Assert.Equal(0, ribbon.Count);
        host.AssertNoErrors();
    }
}
