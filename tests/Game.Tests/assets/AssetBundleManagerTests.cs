/*
 * Runs AssetBundleManager on small text bundles written to the host's folder, stepping the host so
 * that load callbacks can arrive. Each test gets its own BundleTestHost, which registers the
 * Templates/Chest template that a bundle's main line can name.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly BundleTestHost _bundles = new(BundleTestHost.Config(), static () =>
        ContentRegistry.RegisterTemplate("Templates/Chest", static () => new SceneObject("Chest")));

    public void Dispose() => _bundles.Dispose();

    private string BundleFile(string text)
    {
        string path = Path.Combine(_bundles.Folder, "chest.bundle");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void ABundleFileLoadsItsTemplateOnceAndALoadedPathAnswersAtOnce()
    {
        string path = BundleFile("ENGINE-BUNDLE 1\nname=Chest\nmain=Templates/Chest\n");
        var manager = AssetBundleManager.Instance!;
        var loaded = new List<AssetBundleManager.AssetBundleInfo>();

        manager.LoadBundle(path, loaded.Add);
        Assert.True(_bundles.StepUntil(() => loaded.Count == 1));
        Assert.True(loaded[0].isLoaded);
        Assert.Equal("Templates/Chest", loaded[0].gameObject!.Name);

        // With the file gone, the second request can only be answered from memory. No step follows
        // it, so the callback must run inside LoadBundle.
        File.Delete(path);
        manager.LoadBundle(path, loaded.Add);
        Assert.Equal(2, loaded.Count);
        Assert.Same(loaded[0], loaded[1]);

        manager.UnloadBundle(path);
        Assert.False(loaded[0].isLoaded);
        Assert.False(loaded[0].bundle.IsAlive());
        // Unloading a path that was never loaded must not throw.
        manager.UnloadBundle("never/loaded.bundle");
    }

    [Theory]
    [InlineData("not a bundle", "Failed to load asset bundle '")]
    [InlineData("ENGINE-BUNDLE 1\nname=Bare\nmain=Nothing/Here\n", "Could not load AssetBundle or GameObject for '")]
    public void AFileWithoutATemplateNeverCallsBack(string text, string log)
    {
        string path = BundleFile(text);
        int calls = 0;

        AssetBundleManager.Instance!.LoadBundle(path, _ => calls++);
        // The steps give an unwanted callback time to arrive before the count is checked.
        _bundles.Host.Step(4);

        Assert.Equal(0, calls);
        Assert.True(_bundles.Host.Log.Contains(log + path + "'"));
    }
}
