using Zeph.Engine.Physics;
using Zeph.Game.Chase;

namespace Zeph.Game.Tests;

/// <summary>
/// The physics step and queries over the colliders that may be live, on the real chase: a seeded run played by the bot
/// goes as a run whose steps and queries walk every registered collider, with the same live colliders at each step in
/// the same order, the same grounding and the same shadow on the ground, while pooled blocks and pickups come and go.
/// </summary>
public sealed class ChaseLiveCollidersTests
{
    private const int Frames = 3000;

    [Fact]
    public void ASeededRunGoesAsWithEveryColliderWalked()
    {
        var every = Play(trackLive: false);
        var tracked = Play(trackLive: true);

        Assert.Equal(every.Count, tracked.Count);
        for (int i = 0; i < every.Count; i++)
            Assert.Equal(every[i], tracked[i]);
    }

    private static List<string> Play(bool trackLive)
    {
        using var chase = ChaseHost.Load(1);
        var module = PhysicsModule.Current!;
        module.TrackLive = trackLive;
        chase.StepUntil(static () => ChasePudgeGameManager.Instance is { IsInited: true }, 900, "the run to be set up");
        chase.StepIntoPlay();
        var bot = new ChaseBot();
        var trace = new List<string>();
        string lastLive = "";
        int fewest = int.MaxValue, most = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            bot.Play();
            chase.Host.Step();
            var live = string.Join(",", module.LiveAtLastStep.Select(static c => c.RawSceneObject.RawName + "#" + c.RegistrationOrder));
            if (live != lastLive)
                trace.Add($"{frame} live {live}");
            lastLive = live;
            fewest = Math.Min(fewest, module.LiveAtLastStep.Count);
            most = Math.Max(most, module.LiveAtLastStep.Count);
            var shadow = chase.Pudge.ShadowTransform;
            trace.Add($"{frame} player {chase.Player.GetPosition()} grounded {chase.Player.IsGrounded} mascot {chase.Pudge.Transform.Position} shadow {shadow?.Position}");
            if (trackLive)
                Assert.True(module.CandidateCount < module.Colliders.Count, $"frame {frame}: every registered collider is looked at");
        }
        Assert.True(most > fewest, "the live colliders did not change in play");
        Assert.NotNull(chase.Pudge.ShadowTransform);
        chase.Host.AssertNoErrors();
        return trace;
    }
}
