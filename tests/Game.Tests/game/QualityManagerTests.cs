/*
 * Checks the quality manager, which is created when its Instance is first read, and the components
 * that hide scene objects according to it. Template and WithScene build the content delegates
 * passed to SaveDataHost.Start: one registers the manager's template, the other adds a scene that
 * a test can load. Tests of scene components load that scene, step two frames and look at which
 * objects are still active. The manager belongs to its scene, so a load ends the old one.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class QualityManagerTests
{
    private const string QualityScene = "QualityScene";

    /// <summary>
    /// Returns a delegate, so nothing is registered until the host runs it; leaving out devices
    /// gives an empty list.
    /// </summary>
    private static Action Template(bool testAllDisabled = false, bool highResShadow = true, string[]? devices = null) => () =>
        ContentRegistry.RegisterTemplate(QualityManager.kResourcePath, () =>
        {
            var root = new SceneObject("QualitySettings");
            var quality = root.AddComponent<QualityManager>();
            quality.TestAllSettingsDisabled = testAllDisabled;
            quality.UseHighResShadow = highResShadow;
            quality.HighQualityAndroidDevices = devices ?? [];
            return root;
        });

    /// <summary>
    /// Joins both steps into one delegate; the scene's own content is built only when that scene is
    /// loaded.
    /// </summary>
    private static Action WithScene(Action content, Action scene) => () =>
    {
        content();
        ContentRegistry.RegisterScene(QualityScene, scene);
    };

    [Fact]
    public void SetUpFixesQualityZeroThirtyFramesAndHighResolutionShadows()
    {
        using var save = SaveDataHost.Start(Template(highResShadow: false));
        // Quality and frame rate start at values other than the expected ones, so the checks prove
        // that the first read of Instance below wrote them.
        Quality.Level = 3;
        Application.TargetFrameRate = 60;

        var manager = QualityManager.Instance!;

        Assert.Equal("QualitySettings", manager.SceneObject.Name);
        Assert.Equal(0, Quality.Level);
        Assert.Equal(30, Application.TargetFrameRate);
        // The template asked for false, so set-up overrides that value.
        Assert.True(manager.UseHighResShadow);
        Assert.Equal(0, manager.GetQualityForCurrentDevice());
        Assert.Contains("Pemba : currentQuality Level => 0", save.Infos());
        Assert.Same(manager, QualityManager.Instance);
    }

    [Fact]
    public void EachSceneGetsAFreshManager()
    {
        using var save = SaveDataHost.Start(WithScene(Template(), static () => { }));
        var first = QualityManager.Instance!;
        Assert.True(QualityManager.IsValid());

        SceneDirector.Load(QualityScene);
        // Gives the old scene time to go, along with its manager, and the new one time to come up.
        save.Host.Step(2);

        Assert.False(first.IsAlive());
        // Has to be checked before Instance is read, since that read creates the new manager;
        // IsValid only reports.
        Assert.False(QualityManager.IsValid());
        var second = QualityManager.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal(QualityScene, second.SceneObject.SceneName);
    }

    [Fact]
    public void AMissingTemplateLogsAndGivesADefaultManager()
    {
        // Started without content, so no template is registered and Instance falls back to a plain
        // object named after the singleton.
        using var save = SaveDataHost.Start();
        var manager = QualityManager.Instance!;
        Assert.Equal(QualityManager.SingletonName, manager.SceneObject.Name);
        Assert.False(manager.IsDisabledOnDevice("Shadows"));
        // The whole error list is compared, so the miss must be logged exactly once and nothing
        // else may fail.
        Assert.Equal([">>>>>>>>> InstanciateFromRessource [ Services/QualitySettings] -- ressources not found !!!"], save.Host.Errors());
    }

    /// <summary>
    /// The cases differ in letter case, in position within the list, in a partial name and in an
    /// empty list. "Pixel" does not match "Pixel 9", because the whole name has to agree.
    /// </summary>
    [Theory]
    [InlineData("Pixel 9", new[] { "pixel 9" }, true)]
    [InlineData("PIXEL 9", new[] { "Tablet", "Pixel 9" }, true)]
    [InlineData("Pixel 9", new[] { "Pixel" }, false)]
    [InlineData("Pixel 9", new string[0], false)]
    public void DeviceListsMatchTheWholeModelIgnoringCase(string model, string[] list, bool expected)
    {
        using var save = SaveDataHost.Start();
        Device.Model = model;
        Assert.Equal(expected, QualityManager.StringListContains(list));
    }

    /// <summary>
    /// Set-up fixes the quality at 0, so a minimum of 0 keeps the object (0 is not below 0) while 1
    /// and 3 hide it. The last case would hide it too, but its deactivator is disabled.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(3, true, false)]
    [InlineData(1, false, true)]
    public void ADeactivatorHidesItsObjectWhenQualityIsBelowItsMinimum(int minimum, bool enabled, bool expectedActive)
    {
        SceneObject? target = null;
        using var save = SaveDataHost.Start(WithScene(Template(), () =>
        {
            // Assigned when the scene is built, so target is null until the load has run.
            target = new SceneObject("Scenery");
            var deactivator = target.AddComponent<Deactivator>();
            deactivator.MinimumQuality = minimum;
            deactivator.Enabled = enabled;
        }));

        SceneDirector.Load(QualityScene);
        save.Host.Step(2);

        Assert.NotNull(target);
        Assert.Equal(expectedActive, target!.ActiveSelf);
    }

    [Fact]
    public void EveryDeactivatorOfALoadedSceneHidesItsObject()
    {
        var targets = new List<SceneObject>();
        using var save = SaveDataHost.Start(WithScene(Template(), () =>
        {
            // Several objects at once, so a pass that skipped some while hiding others would be
            // noticed.
            for (int i = 0; i < 7; i++)
            {
                var obj = new SceneObject("Scenery" + i);
                obj.AddComponent<Deactivator>();
                targets.Add(obj);
            }
        }));

        SceneDirector.Load(QualityScene);
        save.Host.Step(2);

        // Needed because Assert.All passes on an empty list, which would hide a scene that was
        // never built.
        Assert.Equal(7, targets.Count);
        Assert.All(targets, obj => Assert.False(obj.ActiveSelf));
    }

    /// <summary>
    /// A named setting alone does not hide the object; the template's flag that disables all
    /// settings does.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void DisableOnDeviceHidesItsObjectOnlyInTheTemplatesTestMode(bool testAllDisabled, bool expectedActive)
    {
        SceneObject? target = null;
        using var save = SaveDataHost.Start(WithScene(Template(testAllDisabled), () =>
        {
            target = new SceneObject("Effect");
            target.AddComponent<DisableOnDevice>().Setting = "Reflections";
        }));

        SceneDirector.Load(QualityScene);
        save.Host.Step(2);

        Assert.Equal(expectedActive, target!.ActiveSelf);
        // Nothing in this test has read Instance yet, so the manager was created by the loaded
        // scene's own content.
        Assert.True(QualityManager.IsValid());
        Assert.Equal(QualityScene, QualityManager.Instance!.SceneObject.SceneName);
    }
}
