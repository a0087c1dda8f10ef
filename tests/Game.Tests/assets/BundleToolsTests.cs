/*
 * Checks the bundle file helpers against real files and the sequence comparers against small
 * integer arrays. The file tests build their own tree below a temporary folder whose name holds a
 * new GUID, so parallel or repeated runs don't meet. The folder is not created up front: a test
 * makes it by writing its first file or by an explicit call, and disposal removes the tree.
 */
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class BundleToolsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zeph-bundle-tools-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The comparer cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private void Write(string relative, int bytes)
    {
        string path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[bytes]);
    }

    [Fact]
    public void DirectorySizesCountEveryFileBelow()
    {
        // A folder that does not exist counts as 0 bytes instead of throwing, the same answer as
        // for an empty one.
        Assert.Equal(0, BundleTools.GetDirectorySize(_folder));
        Directory.CreateDirectory(_folder);
        Assert.Equal(0, BundleTools.GetDirectorySize(_folder));

        Write("a.bundle", 10);
        Write("x/b.txt", 20);
        Write("x/y/c", 30);

        Assert.Equal(60, BundleTools.GetDirectorySize(_folder));
    }

    [Fact]
    public void FilesAreWalkedLazilyDepthFirstWithTheLastSubFolderNext()
    {
        var walk = BundleTools.GetFiles(_folder, "*.bundle");
        // The files are written after the walk was requested, so they are found only if nothing is
        // read before ToList enumerates it.
        Write("top.bundle", 1);
        Write("top.txt", 1);
        Write("a/in_a.bundle", 1);
        Write("a/deep/in_deep.bundle", 1);
        Write("b/in_b.bundle", 1);

        var names = walk.Select(Path.GetFileName).ToList();

        // Sub-folders are pushed in the order the file system lists them, so the last listed comes next.
        bool bLast = Path.GetFileName(Directory.GetDirectories(_folder)[^1]) == "b";
        string[] expected = bLast
            ? ["top.bundle", "in_b.bundle", "in_a.bundle", "in_deep.bundle"]
            : ["top.bundle", "in_a.bundle", "in_deep.bundle", "in_b.bundle"];
        Assert.Equal(expected, names);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, true)]
    [InlineData(new int[0], new int[0], true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, false)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false)]
    public void CollectionsAreEquivalentPairwiseInOrder(int[] a, int[] b, bool expected)
    {
        Assert.Equal(expected, BundleTools.AreCollectionsEquivalent(a, b));
        // Select hides the array type, leaving plain sequences without a known length; the swapped
        // call below puts the longer sequence first as well.
        Assert.Equal(expected, BundleTools.AreEnumerablesEquivalent(a.Select(x => x), b.Select(x => x)));
        Assert.Equal(expected, BundleTools.AreEnumerablesEquivalent(b.Select(x => x), a.Select(x => x)));
    }
}
