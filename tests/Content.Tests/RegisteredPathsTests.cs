/*
 * Checks that paths used by the game resolve to assets of the expected type, and that the
 * registered scenes run. Both tests open a harness with GameContent.Register as its content hook,
 * since the lookups depend on that registration. The path test takes one row per asset, while the
 * scene test first collects the scene names and then opens a harness for each.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>Paths the game code loads by name resolve to the right kind of asset.</summary>
public sealed class RegisteredPathsTests
{
    /// <summary>
    /// JSON files are looked up with their extension, the other assets without one.
    /// </summary>
    public static TheoryData<string, Type> Paths => new()
    {
        { "LoadingScreen_Black", typeof(Template) },
        { "LoadingScreen_Brineway", typeof(Template) },
        { "LoadingScreen_ChasePudge", typeof(Template) },
        { "LoadingScreen_Hushwatch", typeof(Template) },
        { "AudioData/AudioManagerConfig", typeof(Template) },
        { "Services/QeltLocalization", typeof(Template) },
        { "UIWindow/PopupDialog", typeof(Template) },
        { "UIWindow/MessageDialog", typeof(Template) },
        { "UIWindow/PopupSaveMe", typeof(Template) },
        { "Services/ScareCardsData", typeof(ScareCardsData) },
        { "Ui/Skin", typeof(UiAtlas) },
        { "ZephData/GameSettings.json", typeof(TextAsset) },
        { "ZephData/StoreSettings.json", typeof(TextAsset) },
        { "Config/buildconfigs.json", typeof(TextAsset) },
        { "Image_Splash+en", typeof(Texture) },
        { "Image_Splash+ko", typeof(Texture) },
        { "ObstaclesREF/PF_BW_CoinBrine", typeof(Template) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void PathResolvesToItsAssetKind(string path, Type kind)
    {
        using var host = GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

        var asset = PackagedResources.Load(path);

        Assert.NotNull(asset);
        // A subclass of the listed type passes too; an exact type match is not required.
        Assert.IsAssignableFrom(kind, asset);
    }

    [Fact]
    public void EveryRegisteredSceneBuildsAndRunsWithoutErrors()
    {
        List<string> scenes;
        // The names are copied to a list and the probe is closed before the loop, because each
        // later harness registers the content again.
        using (var probe = GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register }))
            scenes = [.. ContentRegistry.SceneNames];

        foreach (string scene in scenes)
        {
            using var host = GameHarness.Open(scene, new HarnessOptions { Content = GameContent.Register });
            host.Step(60);
            // The count at Exception level alone decides the result; the texts from Log.Errors are
            // there to explain a failure.
            Assert.True(host.Log.Count(LogLevel.Exception) == 0, $"{scene}: {string.Join(" | ", host.Log.Errors.Select(e => e.Text))}");
        }
    }
}
