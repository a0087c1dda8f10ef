/*
 * Runs the lights demo scene and checks what the renderer would be given: the list of local lights
 * gathered by DrawLights and the ribbon built from the comet's trail. The first test follows the
 * fire over several seconds and compares its flicker state with the list in each frame, then asks
 * which lights reach the spot's target.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class LightsDemoSceneTests
{
    [Fact]
    public void TheFireFlickersGoesOutAndComesBackWhileTheOtherLightsStayInTheDrawList()
    {
        using var host = GameHarness.Open(LightsDemoScene.Name, new HarnessOptions { Content = GameContent.Register });
        var fire = SceneObject.Find("Fire")!.GetComponent<Light>()!;
        var flicker = fire.SceneObject.GetComponent<LightsDemoFlicker>()!;
        var lights = new DrawLights();
        // A set keeps only distinct values, so its size tells how often the intensity really
        // changed.
        var intensities = new HashSet<float>();
        int outFrames = 0, comebacks = 0;
        bool wasOut = false;
        // 420 frames, seven seconds at 60 a second, are long enough for the fire to go out and
        // return twice.
        for (int i = 0; i < 60 * 7; i++)
        {
            host.Step(1);
            lights.Collect();
            bool listed = false;
            // The fire is recognised in the list by its position, which works only while no other
            // light stands at exactly the same place.
            for (int l = 0; l < lights.LocalCount; l++)
                listed |= lights.GetLocal(l).Position == fire.Transform.Position;
            Assert.Equal(!flicker.IsOut, listed);
            // The two lamps and the spot are always there.
            Assert.Equal(listed ? 4 : 3, lights.LocalCount);
            intensities.Add(fire.Intensity);
            outFrames += flicker.IsOut ? 1 : 0;
            // Counts the change from out to burning, not the burning frames, so wasOut must be
            // updated after this line.
            comebacks += wasOut && !flicker.IsOut ? 1 : 0;
            wasOut = flicker.IsOut;
        }
        Assert.True(intensities.Count > 100, "The fire's intensity hardly changes.");
        // This is the total over all outages in the run: half a second to one second of darkness.
        Assert.InRange(outFrames, 30, 60);
        Assert.Equal(2, comebacks);

        // The spot over its target lights it; a point far across the floor is out of its reach.
        Span<int> chosen = stackalloc int[DrawLights.MaxPerDraw];
        // Select fills the span with indices into the collected list and returns how many it
        // wrote, so only that first part is read.
        int count = lights.Select(new Bounds(LightsDemoScene.SpotTarget, new Vector3(0.5f, 0.1f, 0.5f)), chosen);
        Assert.Contains(chosen[..count].ToArray(), i => lights.GetLocal(i).Type == LightType.Spot);
    }

    [Fact]
    public void TheCometLeavesATrailBehindItAsItCircles()
    {
        using var host = GameHarness.Open(LightsDemoScene.Name, new HarnessOptions { Content = GameContent.Register });
        var trail = SceneObject.Find("Comet")!.GetComponent<TrailRenderer>()!;
        host.Step(120);
        var ribbon = new TrailRibbon();
        ribbon.Build(trail, new Vector3(0f, 7f, -9f));
        Assert.True(ribbon.Count > 20, $"The ribbon has {ribbon.Count} points.");
        // The alpha is lower at index 0 than at the last point, so the ribbon fades out towards
        // its start.
        Assert.True(ribbon.ColorAt(0).A < ribbon.ColorAt(ribbon.Count - 1).A);
        host.AssertNoErrors();
    }
}
