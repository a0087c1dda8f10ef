/*
 * Every scene the content registers gets random input from a seeded monkey, and an error logged on
 * the way fails the test. Scene names come from the registry, so a newly registered scene is
 * visited without a change here.
 */
using Zeph.Engine.Core;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>Seeded random touches, swipes, taps and keys over every scene the content registers; no error may be logged.</summary>
public sealed class MonkeyTests
{
    private const int Frames = 300;
    private const string ProbeScene = "MonkeyProbe";

    private static List<string> RegisteredScenes()
    {
        using var probe = GameHarness.Open(ProbeScene, static () => { }, new HarnessOptions { Content = GameContent.Register });
        // The names are copied into a list before the probe harness is disposed, and the probe
        // scene itself is left out.
        return [.. ContentRegistry.SceneNames.Where(static name => name != ProbeScene)];
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (string scene in RegisteredScenes())
            data.Add(scene);
        return data;
    }

    [Fact]
    public void EveryNamedSceneIsAmongThoseTheMonkeyVisits()
    {
        // Extra registered scenes pass; a missing one fails.
        Assert.Superset(new HashSet<string>(["Brineway_GameplaySetup", "ChasePudge_GameplaySetup", "TestTrack", "PopupDemo", "ResultsDemo", "AudioDemo", "UiDemo", "Demo", "LightsDemo"]),
            new HashSet<string>(RegisteredScenes()));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheMonkeyFindsNoErrorInTheScene(string scene)
    {
        using var harness = GameHarness.Open(scene, new HarnessOptions { Seed = 17, Content = GameContent.Register, FailOnErrors = true });

        // The seed depends only on the name's length: PopupDemo and TestTrack, nine letters each,
        // both get 71271.
        harness.Monkey(seed: scene.Length * 7919, frames: Frames);
    }
}
