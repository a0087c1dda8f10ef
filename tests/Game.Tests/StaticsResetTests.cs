using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>
/// <see cref="GameStatics.ResetAll"/> puts back every static field of the game assembly that a run of the scenes
/// changes: after every registered scene has run and the statics are reset, each field is described as in a fresh
/// copy of the assembly.
/// </summary>
public sealed class StaticsResetTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    private static readonly Lazy<SortedDictionary<string, string>> s_fresh =
        new(() => StaticsSnapshot.TakeFresh(typeof(GameStatics).Assembly));

    [Fact]
    public void EveryStaticTheScenesChangeIsPutBackByResetAll()
    {
        var fresh = s_fresh.Value;
        // Each field once, as first seen: a leak stays through the scenes after it.
        var leaks = new List<string>();
        var named = new HashSet<string>(StringComparer.Ordinal);
        var played = PlayEveryScene(scene =>
        {
            GameStatics.ResetAll();
            var after = StaticsSnapshot.Take(typeof(GameStatics).Assembly);
            foreach (string difference in StaticsSnapshot.Differences(fresh, after))
            {
                if (named.Add(difference[..difference.IndexOf(": ", StringComparison.Ordinal)]))
                    leaks.Add(difference + " (after " + scene + ")");
            }
        });

        Assert.Contains(GameContent.StartScene, played);
        Assert.Contains(LaneRunnerScene.Name, played);
        Assert.Contains(ResultsDemoScene.Name, played);
        Assert.True(leaks.Count == 0,
            "statics a scene run changed and GameStatics.ResetAll did not put back (fresh value vs after reset):\n"
            + string.Join("\n", leaks));
    }

    [Fact]
    public void TheSnapshotNamesAChangedFlagAndDelegate()
    {
        var fresh = s_fresh.Value;
        GameStatics.ResetAll();
        try
        {
            GameFlowManager.KeepSceneAssets = true;
            DebugTools.DebugLineDrawn = static (_, _, _) => { };
            var differences = StaticsSnapshot.Differences(fresh, StaticsSnapshot.Take(typeof(GameStatics).Assembly));

            Assert.Contains(StaticsSnapshot.TypeName(typeof(GameFlowManager)) + ".<KeepSceneAssets>k__BackingField: False vs True", differences);
            string line = StaticsSnapshot.TypeName(typeof(DebugTools)) + ".<DebugLineDrawn>k__BackingField: null vs ";
            Assert.Contains(differences, d => d.StartsWith(line, StringComparison.Ordinal));
            Assert.Equal(2, differences.Count);
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    /// <summary>Runs the default scene, then every other registered scene, each in its own context; returns their names.</summary>
    private static List<string> PlayEveryScene(Action<string> afterEach)
    {
        List<string> scenes;
        using (var host = Open(null))
        {
            scenes = [.. ContentRegistry.SceneNames];
            PlayAScene(host);
        }
        afterEach(scenes[0]);
        foreach (string scene in scenes.Skip(1))
        {
            if (scene == LaneRunnerScene.Name)
            {
                PlayTheLaneRunner(1, toTheEnd: true);
                afterEach(scene + " stage 1");
                PlayTheLaneRunner(0, toTheEnd: false);
                afterEach(scene + " tutorial");
                continue;
            }
            using (var host = Open(scene))
                PlayAScene(host);
            afterEach(scene);
        }
        return scenes;
    }

    private static HeadlessHost Open(string? scene)
    {
        GameStatics.ResetAll();
        return new HeadlessHost(new HeadlessOptions
        {
            Seed = 11,
            StartScene = scene,
            RegisterContent = GameContent.Register,
        });
    }

    /// <summary>Ten seconds with a tap, a swipe and the Back key twice.</summary>
    private static void PlayAScene(HeadlessHost host)
    {
        host.Step(120);
        host.Input.Tap(Centre);
        host.Step(120);
        host.Input.Swipe(Centre, Centre + new Vector2(200f, 0f), 3);
        host.Step(120);
        host.Input.KeyPress(Key.Escape);
        host.Step(120);
        host.Input.KeyPress(Key.Escape);
        host.Step(120);
    }

    /// <summary>
    /// A stage into play, swiping every lane, jump and slide, with a pause and a resume on the way; then, when asked, on
    /// to the end of the run and through the results.
    /// </summary>
    private static void PlayTheLaneRunner(int stage, bool toTheEnd)
    {
        using var fixture = LaneRunnerHost.LoadAndEnterRun(stage);
        fixture.StepIntoPlay();
        Vector2[] swipes = [new(-1f, 0f), new(1f, 0f), new(0f, 1f), new(0f, -1f), new(1f, 0f), new(-1f, 0f)];
        for (int round = 0; round < 4; round++)
        {
            foreach (var direction in swipes)
            {
                fixture.Host.Input.Swipe(Centre, Centre + direction * 200f, 3);
                fixture.Host.Step(40);
            }
            if (round == 1)
            {
                fixture.Host.Input.KeyPress(Key.Escape);
                fixture.Host.Step(30);
                fixture.Host.Input.KeyPress(Key.Escape);
                fixture.Host.Step(30);
            }
        }
        if (!toTheEnd)
            return;
        // The scripted bot plays on to the end of the run, and the results count up.
        var result = new BrinewayBot(fixture).PlayToTheEnd(90 * 50 + 1000);
        Assert.True(result.State == BrinewayGameManager.GameState.EndScreen, "the run did not end: " + result);
        fixture.StepThroughResults();
    }
}
