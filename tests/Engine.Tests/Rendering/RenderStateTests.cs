/*
 * Checks rendering state that is reached through static classes, and the defaults of a few
 * components. Each test opens a headless host first, because the statics and the scene objects
 * belong to the current context, and disposes it on leaving. Values are set through the public
 * properties and read back, which shows clamping, replaced nulls and the lists of active lights
 * and texts.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

public sealed class RenderStateTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(-3, 0)]
    public void QualityLevelsAreClampedToTheSixLevels(int requested, int level)
    {
        using var host = Hosts.Empty();
        Assert.Equal(6, Quality.LevelCount);
        Assert.Equal(6, Quality.Names.Count);
        Quality.Level = requested;
        Assert.Equal(level, Quality.Level);
        Assert.Equal(Quality.Names[level], Quality.LevelName);
    }

    [Fact]
    public void TheMiddleLevelOfSixIsTwo()
    {
        using var host = Hosts.Empty();
        // Integer division drops the half: (6 - 1) / 2 is 2.
        Quality.Level = (Quality.LevelCount - 1) / 2;
        Assert.Equal(2, Quality.Level);
    }

    [Fact]
    public void ANewContextStartsFromDefaults()
    {
        // The braces dispose this first host before the second is opened, so a value surviving the
        // change of context would show up in the checks below.
        using (Hosts.Empty())
        {
            Quality.Level = 4;
            RenderSettings.AmbientColor = Color.Red;
            RenderSettings.SkyboxTopColor = Color.Green;
            RenderSettings.FogEnabled = true;
            Lightmaps.Entries = [new LightmapEntry()];
            Screen.SleepTimeout = Screen.NeverSleep;
            Screen.Orientation = ScreenOrientation.Portrait;
        }
        using var host = Hosts.Empty();
        Assert.Equal(0, Quality.Level);
        Assert.NotEqual(Color.Red, RenderSettings.AmbientColor);
        Assert.NotEqual(Color.Green, RenderSettings.SkyboxTopColor);
        Assert.False(RenderSettings.FogEnabled);
        Assert.Empty(Lightmaps.Entries);
        Assert.Equal(Screen.SystemSetting, Screen.SleepTimeout);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.Empty(Camera.All);
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(800, 480, 96f)]
    public void ScreenReportsTheHostsSizeAndDensity(int width, int height, float dpi)
    {
        using var host = Hosts.Empty(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });
        Assert.Equal(width, Screen.Width);
        Assert.Equal(height, Screen.Height);
        Assert.Equal(dpi, Screen.Dpi);
    }

    [Fact]
    public void LightsListEnabledOnesOnActiveObjects()
    {
        using var host = Hosts.Empty();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        var fire = new SceneObject("Fire").AddComponent<Light>();
        // The list is compared in order as well as content: lights appear in the order in which
        // they were added.
        Assert.Equal(new[] { sun, lamp, fire }, Light.All);
        // The two lights drop out by different routes, one through its own switch and the other
        // through its object's, and the list has to respect both.
        lamp.Enabled = false;
        fire.SceneObject.SetActive(false);
        Assert.Equal(new[] { sun }, Light.All);
        Assert.Equal(LightType.Point, sun.Type);
    }

    [Fact]
    public void LightmapDataIsKeptAsGiven()
    {
        using var host = Hosts.Empty();
        var map = new Texture(4, 4);
        var entries = new[] { new LightmapEntry { ColorMap = map } };
        Lightmaps.Entries = entries;
        // The caller's array is changed after it was handed over. The next check passes only if
        // the stored entries do not follow that change.
        entries[0] = new LightmapEntry();
        Assert.Same(map, Lightmaps.Entries[0].ColorMap);

        var renderer = new SceneObject("R").AddComponent<MeshRenderer>();
        // Before anything is assigned, the index is -1 and the scale and offset leave coordinates
        // unchanged: scale 1, 1 and offset 0, 0.
        Assert.Equal(-1, renderer.LightmapIndex);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), renderer.LightmapScaleOffset);
        renderer.LightmapIndex = 0;
        renderer.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
        Assert.Equal(0, renderer.LightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), renderer.LightmapScaleOffset);
    }

    [Fact]
    public void TheNavigationStubFindsNothing()
    {
        using var host = Hosts.Empty();
        var agent = new SceneObject("Agent").AddComponent<NavAgent>();
        Assert.False(agent.SamplePathPosition(-1, 2.5f, out var hit));
        Assert.Equal(0f, hit.Distance);
        Assert.False(hit.Hit);
        Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
        // The destination is remembered even though the request for a path was turned down.
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Destination);
    }

    [Fact]
    public void TextMeshesKeepTheirSettingsAndAreListed()
    {
        using var host = Hosts.Empty();
        var text = new SceneObject("Dpi").AddComponent<TextMesh>();
        // The null-forgiving mark only quiets the compiler; null really reaches the setter, which
        // has to store an empty string in its place.
        text.Text = null!;
        Assert.Equal("", text.Text);
        text.Text = "96";
        text.FontSize = 20;
        text.CharacterSize = 0.5f;
        // Font size 20 with character size 0.5 comes to a line height of exactly one unit.
        Assert.Equal(1f, text.LineHeight, 1e-6f);
        Assert.Same(text, Assert.Single(TextMesh.Active));
        // Disabling the component alone is enough to take it off the active list; its object stays
        // active.
        text.Enabled = false;
        Assert.Empty(TextMesh.Active);
    }
}
