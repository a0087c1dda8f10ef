/*
 * Runs the demo scene for fixed numbers of frames and checks what its parts have done by then:
 * orbit positions, pulse count, menu music and repeatability. Each test opens its own host through
 * StartDemo and finds objects by their scene names, so renaming one in the scene breaks the test.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class DemoSceneTests
{
    private static SceneHarness StartDemo() =>
        GameHarness.Open(DemoScene.Name, new HarnessOptions { Content = GameContent.Register });

    [Fact]
    public void OrbitersMoveEveryFrameAndKeepTheirRadius()
    {
        using var host = StartDemo();
        var orbiter = SceneObject.Find("Orbiter1")!;
        var orbit = orbiter.GetComponent<DemoOrbit>()!;

        // The first frames let the scene settle, so the two positions compared are exactly one
        // frame apart.
        host.Step(2);
        var before = orbiter.Transform.Position;
        host.Step(1);
        var after = orbiter.Transform.Position;

        Assert.NotEqual(before, after);
        // The distance is taken from the world's origin in the ground plane, which holds only
        // while the orbit is centred there.
        float radius = new Vector2(after.X, after.Z).Magnitude;
        Assert.Equal(orbit.Radius, radius, 3);
        Assert.Equal(orbit.Height, after.Y, 5);
    }

    [Fact]
    public void PulseRoutineCompletesOnePulsePerSecond()
    {
        using var host = StartDemo();
        var pulse = SceneObject.Find("Pulse")!.GetComponent<DemoPulse>()!;

        // Three seconds at 60 frames each, plus two spare frames: 182 in all, well short of a
        // fourth pulse at 240.
        host.Step(60 * 3 + 2);

        Assert.Equal(3, pulse.Pulses);
    }

    [Fact]
    public void TheMenuMusicLoopPlays()
    {
        using var host = StartDemo();

        host.Step(120);

        var music = Zeph.Game.Services.AudioManager.Instance!.CurrentMusicSample!;
        Assert.Equal("GH_Grimh_MainMenu", music.Source!.Clip!.Name);
        Assert.True(music.Source.IsPlaying);
        Assert.True(music.Source.Loop);
        Assert.True(AudioListener.AnyEnabled);
    }

    [Fact]
    public void SameSeedGivesTheSameRun()
    {
        // The host is disposed when Run returns, so the second call starts a new scene instead of
        // carrying on with the first.
        string Run()
        {
            using var host = StartDemo();
            host.Step(100);
            return string.Join(";", ContentNames().Select(n => SceneObject.Find(n)!.Transform.Position.ToString()));
        }

        Assert.Equal(Run(), Run());
    }

    private static IEnumerable<string> ContentNames() => ["Orbiter0", "Orbiter1", "Orbiter2", "Pulse"];
}
