/*
 * Tests small scene components by building their objects in code, stepping a headless host and
 * reading the state they leave behind. The objects are made in the builder passed to the host and
 * kept in outer locals, and a component's work shows only after at least one Step. Some components
 * depend on statics, such as the camera and character transforms or Lightmaps.Entries, so the
 * builder sets those as well.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class ClickableZoneTests
{
    [Fact]
    public void TheZoneCoversItsPixelSizeAndAHeldTouchClicksEveryFrame()
    {
        ClickableZone? zone = null;
        using var host = InGameUiHost.Start(() =>
        {
            ServiceSceneHost.AddController();
            var camera = ServiceSceneHost.AddCamera("Camera", 0f);
            camera.Orthographic = true;
            camera.OrthographicSize = 3.6f;
            var obj = new SceneObject("Zone") { Layer = ServiceSceneHost.ClickableLayer };
            obj.Transform.Position = new Vector3(0f, 0f, 5f);
            zone = obj.AddComponent<ClickableZone>();
            zone.Camera = camera;
        });
        int clicks = 0;
        zone!.Click += z => { Assert.Same(zone, z); clicks++; };
        host.Step(2);
        Assert.True(zone.Collider!.IsTrigger);
        Assert.Equal(0.5f, zone.Collider.Radius, 3);
        Assert.Equal(0, clicks);

        host.Input.TouchDown(0, ServiceSceneHost.ScreenCentre);
        host.Step(6);
        int held = clicks;
        // Six frames are stepped with the finger down. At least four clicks rule out a single
        // click per touch, while leaving two frames of slack.
        Assert.True(held >= 4, "clicks while held: " + held);
        host.Input.TouchUp(0, ServiceSceneHost.ScreenCentre);
        host.Step(4);
        // The count is taken four frames after the release, so a late click does not matter; from
        // then on it must stand still.
        int afterRelease = clicks;
        host.Step(4);
        Assert.Equal(afterRelease, clicks);
    }
}

public sealed class BecomeTransparentWhenBehindMCTests
{
    /// <summary>
    /// Builds a wall 8 to the side and 2 ahead, with the character 10 ahead and the camera where a
    /// new object is placed. The wall is nearer than the character both in depth (2 against 10) and
    /// in straight distance (about 8.2 against 10). Both materials are returned so that tests can
    /// compare by reference.
    /// </summary>
    private static (SceneHarness Host, BecomeTransparentWhenBehindMC Scenery, MeshRenderer Renderer, Material Normal, Material Clear)
        Start(string scene)
    {
        BecomeTransparentWhenBehindMC? scenery = null;
        MeshRenderer? renderer = null;
        var normal = new Material("Normal");
        var clear = new Material("Clear");
        var host = GameHarness.Open(scene, () =>
        {
            var obj = new SceneObject("Wall");
            obj.Transform.Position = new Vector3(8f, 0f, 2f);
            renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = normal;
            scenery = obj.AddComponent<BecomeTransparentWhenBehindMC>();
            scenery._transparentMaterial = clear;
            BecomeTransparentWhenBehindMC.sCameraTransform = new SceneObject("Camera").Transform;
            var character = new SceneObject("Character").Transform;
            character.Position = new Vector3(0f, 0f, 10f);
            BecomeTransparentWhenBehindMC.sMainCharacterTransform = character;
        });
        return (host, scenery!, renderer!, normal, clear);
    }

    [Fact]
    public void SceneryNearerThanTheCharacterSwapsToTheTransparentMaterialEvenOffToTheSide()
    {
        var (host, scenery, renderer, normal, clear) = Start("Elsewhere");
        using (host)
        {
            host.Step(2);
            Assert.True(scenery.ShouldBeTransparent);
            Assert.Same(clear, renderer.SharedMaterial);
            // At depth 20 the wall is beyond the character at 10, so the normal material must come
            // back.
            scenery.Transform.Position = new Vector3(0f, 0f, 20f);
            host.Step();
            Assert.Same(normal, renderer.SharedMaterial);

            // The wall then moves to depth 1, which would make it transparent, yet it keeps its
            // normal material: the swap is not carried out while the game is paused.
            GameFlowManager.SetPause(true);
            scenery.Transform.Position = new Vector3(1f, 0f, 1f);
            host.Step(2);
            Assert.Same(normal, renderer.SharedMaterial);
        }
    }

    [Fact]
    public void InTheLaneRunnerSceneTheRendererIsSwitchedOffInstead()
    {
        // The scene name alone selects this behaviour; the objects are placed just as in the other
        // tests. The material must stay untouched, since hiding is done through Enabled.
        var (host, _, renderer, normal, _) = Start(BecomeTransparentWhenBehindMC.kLaneRunnerGameplayScene);
        using (host)
        {
            host.Step(2);
            Assert.False(renderer.Enabled);
            Assert.Same(normal, renderer.SharedMaterial);
        }
    }

    [Fact]
    public void WithoutBothTransformsNothingTurnsTransparent()
    {
        var (host, scenery, _, _, _) = Start("Elsewhere");
        using (host)
        {
            // Only the camera is cleared and the character stays set, so one missing transform is
            // enough for the answer to be false. The property is read directly, without a step.
            BecomeTransparentWhenBehindMC.sCameraTransform = null;
            Assert.False(scenery.ShouldBeTransparent);
        }
    }
}

public sealed class SetLightmapsManuallyTests
{
    [Fact]
    public void ValuesGoToTheRendererAtStartAndAnEmptyArrayKeepsTheSceneLightmaps()
    {
        SetLightmapsManually? tool = null;
        MeshRenderer? renderer = null;
        // Holds exactly one entry, so a later count of one shows that the array was not replaced
        // by an empty one.
        var kept = new LightmapEntry[] { new() };
        using var host = InGameUiHost.Start(() =>
        {
            Lightmaps.Entries = kept;
            var obj = new SceneObject("Rock");
            renderer = obj.AddComponent<MeshRenderer>();
            tool = obj.AddComponent<SetLightmapsManually>();
            tool.m_lightmapIndex = 2;
            tool.m_lightmapTilingX = 0.5f;
            tool.m_lightmapOffsetY = 0.25f;
        });
        host.Step(2);
        Assert.Equal(2, renderer!.LightmapIndex);
        // The vector holds tiling X, tiling Y, offset X and offset Y. Only the first and last were
        // set above, so the 1 and 0 between them are the component's defaults.
        Assert.Equal(new Vector4(0.5f, 1f, 0f, 0.25f), renderer.LightmapScaleOffset);
        // The flag works as a request: it is cleared once the values have gone to the renderer.
        Assert.False(tool!.m_setLightmapValues);

        // No textures have been assigned yet, so the request is used up without changing the
        // scene's lightmaps.
        tool.m_setLightmapArray = true;
        host.Step();
        Assert.False(tool.m_setLightmapArray);
        Assert.Single(Lightmaps.Entries);

        var texture = new Texture(4, 4);
        tool.m_lightmapArray = [texture, texture];
        tool.m_setLightmapArray = true;
        // The tool still holds 2 from above. Reading the values must copy 7 from the renderer to
        // the tool, and in the same frame the requested array is put in place.
        renderer.LightmapIndex = 7;
        tool.m_getLightmapValues = true;
        host.Step();
        Assert.Equal(2, Lightmaps.Entries.Length);
        Assert.Same(texture, Lightmaps.Entries[1].ColorMap);
        Assert.Equal(7, tool.m_lightmapIndex);
    }
}

public sealed class ShadowAnchorTests
{
    [Fact]
    public void WithoutAnAnimatorOnlyTheWarningIsLogged()
    {
        ShadowAnchor? anchor = null;
        using var host = InGameUiHost.Start(() =>
        {
            anchor = new SceneObject("Student").AddComponent<ShadowAnchor>();
            // The template is given, so the missing shadow below can only come from the missing
            // animator.
            anchor.ShadowPrefab = Template.FromBuilder("Shadow", static () => new SceneObject("Shadow"));
        });
        host.Step();
        Assert.Null(anchor!.ShadowObject);
        Assert.Contains(host.Log.Warnings, w => w.Text == "BlobShadow: No animator found on " + anchor.SceneObject.HierarchyPath);
    }

    [Fact]
    public void TheShadowHangsUnderTheSnapPointRaisedAndOff()
    {
        ShadowAnchor? anchor = null;
        SceneObject? snap = null;
        using var host = InGameUiHost.Start(() =>
        {
            var root = new SceneObject("Player");
            var model = InGameUiHost.Child(root, "Model");
            model.AddComponent<Animator>();
            // The snap point lies two levels below the animator's object, and the anchor sits on
            // the root above it, so the name has to be searched for through the whole hierarchy.
            snap = InGameUiHost.Child(InGameUiHost.Child(model, "Hips"), "Feet");
            snap.Transform.Position = new Vector3(1f, 0.2f, 0f);
            anchor = root.AddComponent<ShadowAnchor>();
            anchor.ShadowPrefab = Template.FromBuilder("Shadow", static () => new SceneObject("Shadow"));
            anchor.ShadowProjectorHeight = 2f;
            anchor.ShadowSnapPointTransformName = "Feet";
        });
        host.Step();
        var shadow = anchor!.ShadowObject!;
        Assert.Same(snap!.Transform, shadow.Transform.Parent);
        // The feet are at height 0.2 and the projector height is 2, which gives 2.2; the other
        // coordinates follow the feet.
        Approx.Near(new Vector3(1f, 2.2f, 0f), shadow.Transform.Position, Approx.Coarse);
        Assert.False(shadow.ActiveSelf);
    }
}
