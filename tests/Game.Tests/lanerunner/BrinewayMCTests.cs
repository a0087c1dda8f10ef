/*
 * Checks the runner's body through the static acceleration curve and through short runs on a
 * RunnerHost. The curve maps the ratio of current to target speed to an acceleration, which the
 * running body then applies each frame. The remaining tests read the position, the capsules and
 * the objects attached to the model.
 */
using Zeph.Game.Assets;
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>The runner body: its acceleration curve, its capsules and what hangs on its model.</summary>
public sealed class BrinewayMCTests
{
    private static AccelerationValues[] Defaults() => new BrineGameManager_Data().AccelerationValues;

    /// <summary>
    /// The curve drops at segment borders: 0.5 still gives 20, while just above it the next segment
    /// starts at 3.5 and climbs to 10 at 0.75. Halfway, at 0.625, that is 6.75. From 0.9 on, ratios
    /// above 1 included, it stays at 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.5f, 20f)]
    [InlineData(0.5001f, 3.5f)]
    [InlineData(0.625f, 6.75f)]
    [InlineData(0.75f, 10f)]
    [InlineData(0.7501f, 1.5f)]
    [InlineData(0.875f, 3.5f)]
    [InlineData(0.9f, 1.5f)]
    [InlineData(1f, 1.5f)]
    [InlineData(1.4f, 1.5f)]
    public void TheCurveReadsEachSegmentFromItsUpperPointAtTheLowEnd(float ratio, float expected)
    {
        Assert.Equal(expected, BrinewayMC.GetAcceleration(Defaults(), ratio), 2);
    }

    [Fact]
    public void ARunnerStartingFromStandstillGainsTenUnitsPerSecondSquared()
    {
        using var run = RunnerHost.Start(speed: 0f);
        run.Body.TargetRunSpeed = 15f;
        run.Host.Step();
        Assert.True(run.IsIn<BrinewayMCState_Run>());
        // At ratio 0 the acceleration is 10, so one 0.02 s frame adds 0.2.
        Assert.Equal(0.2f, run.Body.RunSpeed, 4);
    }

    [Fact]
    public void TheRunnerRunsAlongTheMiddleLaneOnItsNormalCapsule()
    {
        using var run = RunnerHost.Start();
        float z = run.Body.GetPosition().Z;
        run.Host.Step(50);
        Assert.True(run.IsIn<BrinewayMCState_Run>());
        // 50 frames are one second; zero decimals compare the distance in whole units.
        Assert.Equal(z + 15f, run.Body.GetPosition().Z, 0);
        Assert.Equal(0f, run.Body.GetPosition().X, 3);
        Assert.True(run.Body.ColliderNormal!.Enabled);
        Assert.False(run.Body.ColliderSlide!.Enabled);
        Assert.Same(run.Body.ColliderNormal, run.Body.Collider);
    }

    [Fact]
    public void TheModelCarriesOneHiddenUrchinPerAnchorAndTheLaneRunnersController()
    {
        using var run = RunnerHost.Start();
        Assert.Equal(3, run.Body.Urchins.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(run.Body.Urchins[i].SceneObject.ActiveSelf);
            // Bones holds slash-separated paths, and the last segment is the name of the anchor
            // that carries the urchin.
            Assert.Equal(RunnerHost.Bones[i].Split('/')[^1], run.Body.Urchins[i].Transform.Parent!.SceneObject.Name);
        }
        Assert.Equal("Brine", run.Body.Animator!.Controller!.Name);
        Assert.Same(run.Body.RigidBody, run.Body.ModelFollower!.RigidBodyToFollow);
    }
}
