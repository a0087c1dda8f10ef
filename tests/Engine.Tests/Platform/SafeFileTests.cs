/*
 * Checks the file helper that writes through a temporary file, sets bad files aside and reads up
 * to a size limit. Each test works in its own temporary folder and lists the files left there,
 * because a forgotten temporary file would not show in the target's content. Failures are provoked
 * by putting a folder where a file is expected.
 */
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Platform;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void WriteCreatesTheFolderAndLeavesNoTemporaryFile()
    {
        // Neither "a" nor "b" exists yet, so the write has to create both levels.
        string target = _folder.PathOf(Path.Combine("a", "b", "save.xml"));

        SafeFile.WriteAllText(target, "héllo");

        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(target)); // UTF-8, no byte order mark
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void WriteReplacesAnExistingFile()
    {
        // The old content is longer than the new three bytes, so a write without truncation would
        // leave a tail.
        string target = _folder.Write("save.dat", "a much longer old content");

        SafeFile.WriteAllBytes(target, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.Equal([target], Directory.GetFiles(_folder.Root));
    }

    [Fact]
    public void FailedWriteThrowsAndCleansUp()
    {
        string target = _folder.PathOf("taken");
        Directory.CreateDirectory(target);

        Assert.ThrowsAny<Exception>(() => SafeFile.WriteAllText(target, "x"));

        // GetFiles does not list folders, so the blocking folder is not counted but a leftover
        // temporary file would be.
        Assert.Empty(Directory.GetFiles(_folder.Root));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void KeepAsBadRenamesAndReplacesAnOlderCopy()
    {
        string target = _folder.Write("options.xml", "new garbage");
        _folder.Write("options.xml.bad", "old garbage");

        Assert.True(SafeFile.KeepAsBad(target));

        Assert.False(File.Exists(target));
        Assert.Equal("new garbage", File.ReadAllText(SafeFile.BadPath(target)));
    }

    [Fact]
    public void KeepAsBadWithoutAFileAnswersFalse()
    {
        Assert.False(SafeFile.KeepAsBad(_folder.PathOf("none.xml")));
        Assert.Empty(Directory.GetFiles(_folder.Root));
    }

    [Fact]
    public void ReadTakesARegularFileOrALinkToOneUpToTheCap()
    {
        // The file is 12 bytes: 3 for the byte order mark and 9 for the text, where é takes two. A
        // cap of 12 therefore just fits and 11 is one too few; ReadAllText drops the mark.
        string target = _folder.Write("data.xml", [0xEF, 0xBB, 0xBF, .. "<a>é</a>"u8]);
        string link = _folder.PathOf("link.xml");
        File.CreateSymbolicLink(link, target);

        Assert.Equal(File.ReadAllBytes(target), SafeFile.ReadAllBytes(link, 12));
        Assert.Equal("<a>é</a>", SafeFile.ReadAllText(target, 12));
        var refused = Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(target, 11));
        Assert.Contains("larger than 11 bytes", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadRefusesAFolderAndReportsAMissingFile()
    {
        Directory.CreateDirectory(_folder.PathOf("folder"));

        var folder = Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(_folder.PathOf("folder"), 100));
        Assert.Contains("it is a folder", folder.Message, StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(_folder.PathOf("none.xml"), 100));
        // Assert.Throws wants the exact type, so a missing parent folder must also give
        // FileNotFoundException, not the DirectoryNotFoundException that .NET file calls normally
        // throw.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(_folder.PathOf("none/none.xml"), 100));
    }
}
