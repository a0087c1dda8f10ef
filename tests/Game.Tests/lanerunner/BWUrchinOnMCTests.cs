/*
 * Follows an urchin stuck to the runner from attachment to removal. OnUrchinAttached activates a
 * prop that already exists on the runner, raises the player's urchin total and starts a timed
 * flight from the track urchin's place to the prop's resting offset. RemoveUrchin hides the prop
 * again, resets its scale and leaves a particle burst behind. The tests need a run in play, since
 * the props belong to its runner.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>Urchins stuck on the runner's body: the fly-in onto the bone, the count, and the burst on removal.</summary>
public sealed class BWUrchinOnMCTests
{
    [Fact]
    public void AStuckUrchinFliesFromTheTrackUrchinOntoItsBoneInATenthOfASecond()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        fixture.StepIntoPlay();
        var prop = fixture.Runner.Urchins[1];
        Assert.False(prop.SceneObject.ActiveSelf);
        var track = PackagedResources.Load<Template>(LaneRunnerObstacles.StaticUrchinPath)!.Instantiate().GetComponent<BWUrchin>()!;
        track.Transform.Position = prop.Transform.Position + new Vector3(0f, -1f, 3f);
        int before = GameData.Instance.CurrentPlayerData.TotalBrineUrchins;

        prop.OnUrchinAttached(track);
        Assert.True(prop.SceneObject.ActiveSelf);
        Assert.Equal(before + 1, GameData.Instance.CurrentPlayerData.TotalBrineUrchins);
        // The start point is stored relative to the prop, so it equals the offset given to the
        // track urchin above.
        Assert.Equal(new Vector3(0f, -1f, 3f), prop.mv3_UrchinHitPosition);
        fixture.Host.Step();
        fixture.Host.Step();
        // The flight lasts 0.1 s, so two steps of 0.02 s cover 0.4 of it; the three steps below
        // complete it.
        var halfway = Vector3.Lerp(prop.mv3_UrchinHitPosition, prop.mv3_LocalPositionOffset, 0.4f);
        Assert.True(Vector3.Distance(halfway, prop.Transform.LocalPosition) < 1e-3f, prop.Transform.LocalPosition.ToString());
        for (int i = 0; i < 3; i++)
            fixture.Host.Step();
        Assert.True(prop.AttachTimer.IsDone());
        Assert.True(Vector3.Distance(prop.mv3_LocalPositionOffset, prop.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void RemovingAStuckUrchinHidesItRestoresItsScaleAndBurstsWhereItWas()
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(3);
        fixture.StepIntoPlay();
        var prop = fixture.Runner.Urchins[0];
        var original = prop.mv3_OriginalLocalScale;
        // Attaching also works without a track urchin to fly from.
        prop.OnUrchinAttached(null);
        prop.SetScalePercent(0.5f);
        // The percentage is added to the original scale: 0.5 gives 1.5 times the size.
        Assert.Equal(original * 1.5f, prop.Transform.LocalScale);
        var burst = Template.FromBuilder("Burst", static () =>
        {
            var root = new SceneObject("UrchinBurst");
            root.AddComponent<ParticleGroup>();
            return root;
        }).As<ParticleGroup>();
        prop.mo_ParticleToSpawnOnDestroy = burst;
        var where = prop.Transform.Position;

        prop.RemoveUrchin();
        Assert.False(prop.SceneObject.ActiveSelf);
        Assert.Equal(original, prop.Transform.LocalScale);
        Assert.Equal(0, prop.mi_NumPokes);
        // Single also proves that just one burst was spawned.
        var spawned = SceneObject.FindAllOfType<ParticleGroup>().Single(static p => p.SceneObject.Name.StartsWith("UrchinBurst", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(where, spawned.Transform.Position) < 1e-4f);
    }
}
