/*
 * Covers requests that load one bundle for one purpose: a scene, a track block or a widget's
 * texture, and the component that works out a bundle name for a widget. The shared Start registers
 * four entries with their assets and brings up the bundle services, which must be ready before a
 * request is made. A request is then started with a name and frames are stepped until it reports
 * that it finished, which it does on failure as well, so the result has to be checked separately.
 * The name "Nowhere" has no entry and stands for the failing case.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The one-off CDN users: scene, track block and widget texture requests.</summary>
public class CDNRequestTests
{
    /// <summary>Runs routines for the tests.</summary>
    public sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// The extension marks the kind of content: a scene, a texture, and the default ".bundle" for
    /// the two blocks.
    /// </summary>
    private static EngineBundleDictionary.Entry[] Bundles() =>
    [
        DeliveryHost.Bundle("Brineway_GameplaySetup", ".engine3d"),
        DeliveryHost.Bundle("Card_Thumb", ".tx2d"),
        DeliveryHost.Bundle("Block_Straight"),
        DeliveryHost.Bundle("Block_Broken"),
    ];

    private static void BundleAssets()
    {
        // RegisterAsset takes the full resource path, so "Bundles/" is written out here, while
        // BundleTemplate adds it by itself.
        ContentRegistry.RegisterAsset("Bundles/Brineway_GameplaySetup", static () => new TextAsset("Brineway_GameplaySetup", "scene"));
        ContentRegistry.RegisterAsset("Bundles/Card_Thumb", static () => new Texture(4, 4) { Name = "Card_Thumb" });
        DeliveryHost.BundleTemplate("Block_Straight", static () =>
        {
            var root = new SceneObject("Block_Straight");
            root.AddComponent<PathComponent>();
            return root;
        });
        // This root lacks a PathComponent, so the bundle loads but the block request finds no
        // component to hand out.
        DeliveryHost.BundleTemplate("Block_Broken", static () => new SceneObject("Block_Broken"));
    }

    private static DeliveryHost Start()
    {
        var env = DeliveryHost.Start(content: BundleAssets, initialBundles: Bundles());
        env.StartBundleServices();
        return env;
    }

    [Theory]
    [InlineData("Brineway_GameplaySetup", true)]
    [InlineData("Card_Thumb", false)]
    [InlineData("Nowhere", false)]
    public void ASceneRequestReportsWhetherItLoadedASceneBundle(string name, bool isScene)
    {
        using var env = Start();
        var info = new CDNSceneInfo();

        info.Init(name);
        // Waits for the end of the request, not for success: the texture and the unknown name get
        // here too, with IsSceneLoaded false.
        Assert.True(env.StepUntil(() => info.IsLoadingFinished));

        Assert.Equal(isScene, info.IsSceneLoaded);
        Assert.Equal(name, info.AssetName);
        // Reset takes the request back to its state before Init, so an old result can't be taken
        // for that of a later request.
        info.Reset();
        Assert.False(info.IsLoadingFinished);
        Assert.False(info.IsSceneLoaded);
        Assert.Null(info.Asset);
    }

    /// <summary>
    /// The failures stop at different stages: "Block_Broken" gives an object without the component,
    /// "Card_Thumb" gives a texture and therefore no scene object, and "Nowhere" is already refused
    /// by name.
    /// </summary>
    [Theory]
    [InlineData("Block_Straight", true, null)]
    [InlineData("Block_Broken", false, "CDNAssetInfo - OnAssetLoaded : Block_Broken, go is valid : Block_Broken but asset component not found : PathComponent")]
    [InlineData("Card_Thumb", false, "CDNAssetInfo - OnAssetLoaded, go is null")]
    [InlineData("Nowhere", false, "BundleNameDoesNotExist | Bundle: Nowhere does not exist")]
    public void ABlockRequestGivesTheBlocksComponentOrLogsWhyNot(string name, bool found, string? error)
    {
        using var env = Start();
        var info = new CDNLoadingPathInfo();

        info.Init(name);
        Assert.True(env.StepUntil(() => info.IsLoadingFinished));

        Assert.Equal(found, info.Path is not null);
        if (error is null)
            Assert.Empty(env.Host.Errors());
        else
            Assert.Equal(error, env.Host.Errors()[^1]);
    }

    [Fact]
    public void ATextureSetterWaitsAFrameThenShowsTheCardAndActivatesItsObject()
    {
        using var env = Start();
        var widget = new SceneObject("Card").AddComponent<UiTexture>();
        var ribbon = new SceneObject("Ribbon");
        ribbon.SetActive(false);
        var setter = new CDNUITextureSetter("Card_Thumb", "Card", widget, ribbon);

        var routine = new SceneObject("Runner").AddComponent<Runner>().StartRoutine(setter.LoadTextureAsync());
        // StartRoutine has returned but no frame has run yet, so the texture must not be set at
        // this point.
        Assert.Null(widget.MainTexture);
        // Both conditions are awaited, so the check does not depend on whether the routine ends
        // before or after the widget gets its texture.
        Assert.True(env.StepUntil(() => routine.IsDone && widget.MainTexture is not null));

        Assert.Equal("Card_Thumb", widget.MainTexture!.Name);
        Assert.True(ribbon.ActiveSelf);
    }

    [Fact]
    public void AFailedTextureSetterLeavesTheWidgetAlone()
    {
        using var env = Start();
        var widget = new SceneObject("Card").AddComponent<UiTexture>();
        var ribbon = new SceneObject("Ribbon");
        ribbon.SetActive(false);
        var setter = new CDNUITextureSetter("Nowhere", "Card", widget, ribbon);

        new SceneObject("Runner").AddComponent<Runner>().StartRoutine(setter.LoadTextureAsync());
        // There is no success to wait for, so a fixed five frames give a wrong change the time to
        // show up.
        env.Host.Step(5);

        Assert.Null(widget.MainTexture);
        // The ribbon is activated only along with a texture, so after a failure it stays hidden.
        Assert.False(ribbon.ActiveSelf);
    }

    /// <summary>
    /// The id wins only if it names a known bundle: "Card_Thumb" does, while "Unknown" falls back
    /// to the texture's name. That name is cut at its first plus, so "Card_Thumb+fr+hd" becomes
    /// "Card_Thumb". With neither an id nor a texture, the object's own name "Banner" is used.
    /// </summary>
    [Theory]
    [InlineData("", "Card_Thumb+fr+hd", "Card_Thumb")]
    [InlineData("", "Plain", "Plain")]
    [InlineData("Card_Thumb", "Other+x", "Card_Thumb")]
    [InlineData("Unknown", "Other+x", "Other")]
    [InlineData("", null, "Banner")]
    public void AUiTextureNamesItsBundleByIdOrByItsTexturesNameBeforeThePlus(string textureId, string? textureName, string expected)
    {
        using var env = Start();
        var obj = new SceneObject("Banner");
        // The object is never activated in this test, because the component removes itself at set
        // up and its name could then not be read.
        obj.SetActive(false);
        var widget = obj.AddComponent<UiTexture>();
        if (textureName is not null)
            widget.MainTexture = new Texture(2, 2) { Name = textureName };
        var user = obj.AddComponent<CDNUITexture>();
        user._texture = widget;
        user.TextureID = textureId;

        Assert.Equal(expected, user.AssetName);
        if (textureName is null)
            Assert.Contains("Texture is null in : Banner - " + DeliveryHost.SceneName, env.Host.Texts());
    }

    [Fact]
    public void AUiTextureRemovesItselfAtSetUpAndNeverRegisters()
    {
        using var env = Start();
        var obj = new SceneObject("Banner");
        var user = obj.AddComponent<CDNUITexture>();
        env.Host.Step();

        // The component is gone after one frame, and the manager's list must not have kept a
        // reference to it.
        Assert.False(user.IsAlive());
        Assert.DoesNotContain(CDNBundleManager.Instance!.AssetsInfos, info => ReferenceEquals(info, user));
    }
}
