/*
 * Checks the data prepared for drawing lights and trails, without drawing anything. The light
 * tests build a scene with `Add`, let `DrawLights.Collect` gather the usable lights, and then read
 * them by index or pick those for a box through `Select`. Collecting comes before reading and is
 * repeated after scene changes. The trail test moves an object over several frames and turns its
 * recorded points into ribbon edges with `TrailRibbon.Build`, which is likewise called again after
 * each change.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

public sealed class DrawDataTests
{
    private static Light Add(string name, LightType type, Vector3 position, float range = 5f, float intensity = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.Type = type;
        light.Range = range;
        light.Intensity = intensity;
        return light;
    }

    private static int[] Select(DrawLights lights, Bounds bounds)
    {
        // The buffer has room for the most lights one draw may take. `Select` fills it from the
        // front and returns how many it wrote, so the unused rest is cut off before the copy.
        Span<int> chosen = stackalloc int[DrawLights.MaxPerDraw];
        int count = lights.Select(bounds, chosen);
        return chosen[..count].ToArray();
    }

    [Fact]
    public void A_draw_takes_the_lights_reaching_its_bounds_nearest_first_up_to_the_limit()
    {
        using var host = Hosts.Empty();
        // The directional light is reported by `HasDirectional` and is not counted among the local
        // ones: six from the loop plus "Short" make 7.
        Add("Sun", LightType.Directional, Vector3.Zero, intensity: 0.5f);
        // Distances from the unit box at the origin: 4, 1, 2, 0.5, 3, 1.5 (range 5); one beyond its range of 2.
        float[] gaps = [4f, 1f, 2f, 0.5f, 3f, 1.5f];
        // The box ends at x = 0.5, so adding the gap puts the light exactly that far from its
        // surface. The spot lights are not turned towards the box, yet 1, 3 and 5 are chosen
        // below.
        for (int i = 0; i < gaps.Length; i++)
            Add("Point" + i, i % 2 == 0 ? LightType.Point : LightType.Spot, new Vector3(0.5f + gaps[i], 0f, 0f));
        Add("Short", LightType.Point, new Vector3(0f, 0f, 3.5f), range: 2f);
        var lights = new DrawLights();
        lights.Collect();

        Assert.True(lights.HasDirectional);
        Assert.Equal(7, lights.LocalCount);
        var box = new Bounds(Vector3.Zero, Vector3.One);
        // Indices follow creation order without the sun. Gaps 0.5, 1, 1.5 and 2 belong to lights
        // 3, 1, 5 and 2. Lights 4 and 0, at 3 and 4, are within range but fall to the limit of
        // four. "Short" is 3 away with a range of 2.
        Assert.Equal([3, 1, 5, 2], Select(lights, box));
        // Far from everything: nothing reaches.
        Assert.Empty(Select(lights, new Bounds(new Vector3(0f, 40f, 0f), Vector3.One)));
    }

    [Fact]
    public void Lights_switched_off_dimmed_to_zero_or_deactivated_leave_the_draw_list_and_come_back()
    {
        using var host = Hosts.Empty();
        var a = Add("A", LightType.Point, new Vector3(1f, 0f, 0f));
        var b = Add("B", LightType.Spot, new Vector3(2f, 0f, 0f));
        b.SpotAngle = 60f;
        b.Color = new Color(1f, 0.5f, 0.25f);
        b.Intensity = 2f;
        var lights = new DrawLights();
        lights.Collect();
        Assert.Equal(2, lights.LocalCount);
        var spot = lights.GetLocal(1);
        Assert.Equal(LightType.Spot, spot.Type);
        // The intensity is already multiplied into the colour: (1, 0.5, 0.25) * 2 gives (2, 1,
        // 0.5), while alpha stays 1.
        Assert.Equal(new Color(2f, 1f, 0.5f, 1f), spot.Color);
        // `SpotAngle` spans the whole cone, so the outer cosine is taken at half of it, 30
        // degrees. A narrower inner angle has the larger cosine.
        Assert.Equal(MathF.Cos(30f * EngineMath.Deg2Rad), spot.SpotCosOuter, 5);
        Assert.True(spot.SpotCosInner > spot.SpotCosOuter);
        Assert.Equal(new Vector3(2f, 0f, 0f), spot.Position);

        a.Enabled = false;
        lights.Collect();
        Assert.Equal(1, lights.LocalCount);
        a.Enabled = true;
        // One light returns as the other goes dark, so the count stays 1 and the position is
        // needed to tell which one is left.
        b.Intensity = 0f;
        lights.Collect();
        Assert.Equal(1, lights.LocalCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), lights.GetLocal(0).Position);
        a.SceneObject.SetActive(false);
        lights.Collect();
        Assert.Equal(0, lights.LocalCount);
        a.SceneObject.SetActive(true);
        b.Intensity = 1f;
        lights.Collect();
        Assert.Equal(2, lights.LocalCount);
    }

    [Fact]
    public void A_trail_ribbon_follows_the_points_narrows_and_fades_with_age_and_empties_when_switched_off()
    {
        using var host = Hosts.Empty();
        var comet = new SceneObject("Comet");
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.StartWidth = 1f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.White;
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        // One frame runs after each 0.2 unit move so that the trail can record the path, which
        // ends at x = 5.8.
        for (int i = 0; i < 30; i++)
        {
            comet.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            host.Step(1);
        }
        var ribbon = new TrailRibbon();
        var eye = new Vector3(3f, 10f, 0f);
        ribbon.Build(trail, eye);

        Assert.Equal(trail.PointCount, ribbon.Count);
        Assert.True(ribbon.Count >= 2);
        // Starting below any possible width or alpha lets the first point pass its comparison.
        float previousWidth = -1f;
        float previousAlpha = -1f;
        for (int i = 0; i < ribbon.Count; i++)
        {
            var across = ribbon.Right(i) - ribbon.Left(i);
            float width = across.Magnitude;
            // Across the trail (along x) and the view (from above): the edges lie along z.
            Assert.True(MathF.Abs(across.X) < 1e-3f && MathF.Abs(across.Y) < 0.2f, $"Edge {i} is {across}");
            // Index 0 is the oldest point and the last index is the head. Width and alpha may
            // therefore only grow along the loop, from the end values towards the start values.
            Assert.True(width >= previousWidth - 1e-4f, "The ribbon narrows towards its head.");
            Assert.True(ribbon.ColorAt(i).A >= previousAlpha - 1e-4f, "The ribbon fades towards its head.");
            previousWidth = width;
            previousAlpha = ribbon.ColorAt(i).A;
        }
        // After the loop this holds the width at the head, which must be the full `StartWidth`.
        Assert.Equal(1f, previousWidth, 3);
        Assert.True(ribbon.ColorAt(0).A < 0.6f);

        trail.Enabled = false;
        ribbon.Build(trail, eye);
        Assert.Equal(0, ribbon.Count);
        trail.Enabled = true;
        // Switching the trail back on does not bring the old points back, and a frame without
        // movement leaves nothing to draw.
        host.Step(1);
        ribbon.Build(trail, eye);
        Assert.Equal(0, ribbon.Count);
        // Moving gives the new trail a second point, the fewest that can form a strip.
        comet.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(1);
        ribbon.Build(trail, eye);
        Assert.Equal(2, ribbon.Count);
    }
}
