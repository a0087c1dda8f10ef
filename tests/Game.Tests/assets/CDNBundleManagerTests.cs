/*
 * Exercises the manager that rebinds scene materials and atlases to the ones held by bundles and
 * takes in delivered bundle files. A test starts a DeliveryHost with bundle entries and matching
 * templates, creates users or reports a file, and then compares the manager's lists, the library's
 * records and the logged errors. The host has to start before Instance is read, because starting
 * it resets the game's statics. Loads span several frames, so tests step the host until a flag
 * turns true. Tests that load or deliver bundles start the bundle services themselves, except the
 * one that checks that the manager does so.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public class CDNBundleManagerTests
{
    private static EngineBundleDictionary.Entry[] Bundles() => [DeliveryHost.Bundle("Wood"), DeliveryHost.Bundle("Stone")];

    /// <summary>
    /// Registers one template for each entry of Bundles. The material is named after the bundle,
    /// such as "WoodBundleMaterial", so a test can tell a rebound renderer from one that still has
    /// its "Plain" material.
    /// </summary>
    private static void BundleAssets()
    {
        foreach (string name in new[] { "Wood", "Stone" })
        {
            DeliveryHost.BundleTemplate(name, () =>
            {
                var root = new SceneObject(name);
                root.AddComponent<MeshRenderer>().SharedMaterial = new Material(name + "BundleMaterial");
                return root;
            });
        }
    }

    /// <summary>An object whose renderer's material has a main texture of that name, and its CDN user.</summary>
    private static CDNMeshRendererTexture User(string objectName, string textureName)
    {
        var obj = new SceneObject(objectName);
        // The object stays inactive while it is assembled, so that it becomes active only once the
        // renderer, its material and the named texture are all in place for the user.
        obj.SetActive(false);
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material("Plain") { MainTexture = new Texture(2, 2) { Name = textureName } };
        var user = obj.AddComponent<CDNMeshRendererTexture>();
        obj.SetActive(true);
        return user;
    }

    [Fact]
    public void UsersRegisterAtSetUpAndASecondUserOfTheSameAssetIsRefused()
    {
        using var env = DeliveryHost.Start(content: BundleAssets, initialBundles: Bundles());
        var first = User("FirstWood", "Wood");
        var second = User("SecondWood", "Wood");
        var stone = User("Stone", "Stone");
        var manager = CDNBundleManager.Instance!;

        // The list keeps the order of registration and leaves out the second "Wood" user, whose
        // texture name asks for an asset that is already taken. The refusal is logged and nothing
        // is thrown.
        Assert.Equal([first, stone], manager.AssetsInfos);
        Assert.True(first.BundleRegistered);
        Assert.Equal(["CDNBundleManager - Register - You registered CDNAssetInfo SecondWood twice"], env.Host.Errors());

        EngineObject.DestroyNow(first.SceneObject);
        EngineObject.DestroyNow(second.SceneObject);
        // Destroying the registered user takes it off the list. Destroying the refused one changes
        // nothing and logs nothing, so the single error is still the one from its registration.
        Assert.Equal([stone], manager.AssetsInfos);
        Assert.Single(env.Host.Errors());
    }

    [Fact]
    public void AReloadWithoutUsersEndsInItsFirstStep()
    {
        using var env = DeliveryHost.Start();
        var manager = CDNBundleManager.Instance!;
        Assert.False(manager.IsBundleLoadingFinished);

        manager.ReloadBundles();

        // No frame is stepped between the call and this check, so with an empty user list the
        // reload has to finish inside ReloadBundles itself.
        Assert.True(manager.IsBundleLoadingFinished);
    }

    [Fact]
    public void AReloadRebindsEachUsersMaterialAndAFailureDoesNotStopIt()
    {
        using var env = DeliveryHost.Start(content: BundleAssets, initialBundles: Bundles());
        env.StartBundleServices();
        // This user's texture names a bundle that no entry describes. It is created before the
        // other two, so a reload that gave up at the first failure in list order would leave them
        // unbound.
        var missing = User("Lost", "Nowhere");
        var wood = User("Table", "Wood");
        var stone = User("Wall", "Stone");
        var manager = CDNBundleManager.Instance!;

        manager.ReloadBundles();
        // With users to serve, the reload is still running when the call returns and needs further
        // frames, unlike the reload without users.
        Assert.False(manager.IsBundleLoadingFinished);
        Assert.True(env.StepUntil(() => manager.IsBundleLoadingFinished));

        Assert.Equal("WoodBundleMaterial", wood.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal("StoneBundleMaterial", stone.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        // A failed load leaves the renderer with the material it had.
        Assert.Equal("Plain", missing.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.All(new[] { missing, wood, stone }, user => Assert.False(user.IsLoading));
        // The failed request must leave this collection too, not just the two that succeeded.
        Assert.Empty(manager.Requested);
    }

    [Fact]
    public void BeforeItsFirstFrameTheManagerStartsTheDownloadServiceThenTheLibrary()
    {
        using var env = DeliveryHost.Start(initialBundles: Bundles(), content: BundleAssets);
        var manager = CDNBundleManager.Instance!;
        Assert.False(manager.IsLoaded);

        env.Host.Step();
        // One frame is enough to start both services, and the list shows their order: the download
        // service comes before the library. Loading the dictionary may take up to ten more frames.
        Assert.Equal([nameof(BundleDownloadManager), nameof(BundleLibrary)], EngineServiceManager.Instance.Services);
        Assert.True(env.StepUntil(() => manager.IsLoaded, 10));
        Assert.True(BundleLibrary.Instance.LocalBundleDictionaryLoaded);
        // The manager's object has to survive a scene change, or the user list and the running
        // loads would go with the old scene.
        Assert.True(SceneDirector.IsKeptAcrossLoads(manager.SceneObject));
    }

    /// <summary>
    /// Columns are the file name, the reported path, and the expected tag, version and
    /// dependencies. "Atlas_Menu+hd.2.bundle" gives tag "hd" from behind the plus and version 2
    /// from between the last two dots. The "BW_MAT_Rock" row expects a dependency on
    /// "DEP_BW_Textures", which the path does not mention, so it has to come from the kind of name.
    /// </summary>
    public static TheoryData<string, string, string, int, List<string>> DeliveredFiles => new()
    {
        { "Atlas_Menu", "file://localhost/data/Atlas_Menu.3.bundle", "", 3, new List<string>() },
        { "Atlas_Menu+hd", "/data/Atlas_Menu+hd.2.bundle", "hd", 2, new List<string>() },
        { "BW_MAT_Rock", "/data/BW_MAT_Rock.1.bundle", "", 1, new List<string> { "DEP_BW_Textures" } },
    };

    [Theory]
    [MemberData(nameof(DeliveredFiles))]
    public void ADeliveredBundleFileIsAddedWithTheVersionTagAndDependenciesItsNameCarries(string fileName, string path, string tag,
        int version, List<string> dependencies)
    {
        using var env = DeliveryHost.Start();
        env.StartBundleServices();
        // The value is discarded; the read is there to have the manager in place before the
        // wrapper reports the file.
        _ = CDNBundleManager.Instance;

        ZephWrapper.Instance!.DownloadedFileReceived(fileName, path);

        var record = Assert.Single(BundleLibrary.Instance.AllBundleInfos(), r => r.ID == fileName);
        Assert.Equal(tag, record.Tag);
        Assert.Equal(version, record.LocalVersion);
        Assert.Equal(dependencies, record.LocalDependencies);
        Assert.Equal(path.Replace("file://localhost", ""), record.LocalCachePath);
        Assert.Empty(env.Host.Errors());
    }

    [Fact]
    public void ADeliveredFileWhoseVersionIsNotANumberIsRefused()
    {
        using var env = DeliveryHost.Start();
        env.StartBundleServices();
        var manager = CDNBundleManager.Instance!;

        manager.DownloadedAtlasFileReceived("Atlas_Menu", "file://localhost/data/Atlas_Menu.x.bundle");

        // The message shows the steps of the parse: ".bundle" is cut off first, then the text
        // behind the last remaining dot, here "x", is read as the version. After the refusal no
        // record is added.
        Assert.Equal(["File version invalid : x (file://localhost/data/Atlas_Menu.x) - file://localhost/data/Atlas_Menu.x.bundle"], env.Host.Errors());
        Assert.DoesNotContain(BundleLibrary.Instance.AllBundleInfos(), r => r.ID == "Atlas_Menu");
    }

    [Fact]
    public void ALoadAtlasReplacesTheSceneAtlasWithTheBundlesVariant()
    {
        var baseAtlas = new UiAtlas("MenuAtlas", new Texture(4, 4) { Name = "menu_sd" });
        var hdAtlas = new UiAtlas("MenuAtlasHd", new Texture(8, 8) { Name = "menu_hd" });
        using var env = DeliveryHost.Start(
            content: () =>
            {
                // This template is registered below "Bundles/" and serves as the bundle's content,
                // while the next one, "Atlas/Atlas_Menu", is the packaged resource. Both roots
                // have the same name and differ only in the atlas they refer to.
                DeliveryHost.BundleTemplate("Atlas_Menu", () =>
                {
                    var root = new SceneObject("Atlas_Menu");
                    root.AddComponent<CDNAtlasRef>().atlasSrc = hdAtlas;
                    return root;
                });
                ContentRegistry.RegisterTemplate("Atlas/Atlas_Menu", () =>
                {
                    var root = new SceneObject("Atlas_Menu");
                    root.AddComponent<CDNAtlasRef>().atlasSrc = baseAtlas;
                    return root;
                });
            },
            initialBundles: [DeliveryHost.Bundle("Atlas_Menu")]);
        env.StartBundleServices();
        var manager = CDNBundleManager.Instance!;

        var load = manager.StartRoutine(manager.LoadAtlas("Atlas/Atlas_Menu"));
        Assert.True(env.StepUntil(() => load.IsDone));

        // The packaged atlas object stays and is pointed at the bundle's atlas, so widgets that
        // hold the base atlas reach the new one through Resolved. Identity is compared, so an
        // equal copy would not pass.
        Assert.Same(hdAtlas, baseAtlas.Replacement);
        Assert.Same(hdAtlas, baseAtlas.Resolved);
        Assert.Empty(manager.Requested);
    }
}
