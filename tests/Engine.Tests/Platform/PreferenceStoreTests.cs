/*
 * Checks a static key-value store through its whole life: typed reads and writes, saving,
 * reloading and loading of corrupt files. The constructor starts the host on a temporary folder
 * and Dispose stops it, so each test begins with an empty store. The store's state is static, so
 * RestartHost stands in for a new process: it resets that state and installs again, which leaves
 * the saved file as the only carrier of values. Tests that plant a file stop the host first,
 * because the file is read during Install.
 */
using Zeph.Engine.Platform;

namespace Zeph.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PreferenceStoreTests() => StartHost();

    public void Dispose()
    {
        // The static state goes first, so nothing still points at the folder when it is deleted.
        StopHost();
        _folder.Dispose();
    }

    private string FilePath => Path.Combine(_folder.Root, PreferenceStore.FileName);

    private void StartHost()
    {
        // The paths must be installed before the store, whose Install already looks for its file
        // under the first of them.
        EnginePaths.Install(_folder.Root, _folder.PathOf("Data"), _folder.PathOf("StreamingAssets"));
        PreferenceStore.Install();
    }

    private static void StopHost()
    {
        PreferenceStore.Reset();
        EnginePaths.Reset();
    }

    private void RestartHost()
    {
        // Nothing is saved here, so values set since the last Save are lost on purpose.
        StopHost();
        StartHost();
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void OnlyTheStoredTypeIsReadBack(string kind)
    {
        switch (kind)
        {
            case "int": PreferenceStore.SetInt("k", 7); break;
            case "float": PreferenceStore.SetFloat("k", 2.5f); break;
            default: PreferenceStore.SetString("k", "text"); break;
        }

        Assert.True(PreferenceStore.HasKey("k"));
        // Only the getter of the stored type may find the key. After SetFloat, GetInt gives -1 and
        // GetString gives "none", although HasKey is true; no number is converted.
        Assert.Equal(kind == "int" ? 7 : -1, PreferenceStore.GetInt("k", -1));
        Assert.Equal(kind == "float" ? 2.5f : -1f, PreferenceStore.GetFloat("k", -1f));
        Assert.Equal(kind == "string" ? "text" : "none", PreferenceStore.GetString("k", "none"));
    }

    [Fact]
    public void MissingKeysGiveDefaultsAndSettingAgainChangesTheType()
    {
        Assert.Equal("", PreferenceStore.GetString("absent"));
        Assert.Equal(0, PreferenceStore.GetInt("absent"));
        Assert.Equal(3, PreferenceStore.GetInt("absent", 3));

        PreferenceStore.SetInt("k", 1);
        PreferenceStore.SetString("k", "now text");

        // A key holds one value of one type: the string has replaced the 1, so the int getter
        // falls back to its default of 0.
        Assert.Equal(0, PreferenceStore.GetInt("k"));
        Assert.Equal("now text", PreferenceStore.GetString("k"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetInt("b", 2);

        PreferenceStore.DeleteKey("a");
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.True(PreferenceStore.HasKey("b"));

        PreferenceStore.DeleteAll();
        Assert.False(PreferenceStore.HasKey("b"));
    }

    /// <summary>
    /// XML 1.0 cannot hold most control characters or a lone surrogate, and its parsers turn \r\n
    /// and \r into \n, so these texts are lost or changed if written as plain content. The last two
    /// rows put the awkward characters in the key instead.
    /// </summary>
    public static TheoryData<string, string> AwkwardTexts => new()
    {
        { "spaces", "  padded  " },
        { "only spaces", "   " },
        { "newlines", "line1\r\nline2\rline3\n" },
        { "tab", "a\tb" },
        { "markup", "<a href=\"x\">&amp;</a> 'q'" },
        { "control", "bell\u0007zero\0" },
        { "empty", "" },
        { "emoji", "\U0001F600 ok" },
        { "lone surrogate", "\uD800x" },
        { "key\twith\ntab", "value" },
        { "key\u0001control", "value" },
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void StringsSurviveANewHostExactly(string key, string value)
    {
        PreferenceStore.SetString(key, value);
        PreferenceStore.Save();

        RestartHost();

        // The default "missing" tells a lost key from the stored empty string.
        Assert.Equal(value, PreferenceStore.GetString(key, "missing"));
    }

    [Fact]
    public void ValuesAndTypesSurviveANewHost()
    {
        // Capturing starts before the save, so errors from both saving and reloading are counted.
        using var log = new LogCapture();
        PreferenceStore.SetInt("isFirstBoot", 0);
        PreferenceStore.SetInt("min", int.MinValue);
        PreferenceStore.SetFloat("volume", 0.1f);
        PreferenceStore.SetFloat("tiny", float.Epsilon);
        PreferenceStore.SetFloat("nan", float.NaN);
        PreferenceStore.SetFloat("inf", float.NegativeInfinity);
        PreferenceStore.SetString("LastUpdatedGameVersion", "1.1");
        PreferenceStore.Save();

        RestartHost();

        Assert.Equal(0, PreferenceStore.GetInt("isFirstBoot", -1));
        Assert.Equal(int.MinValue, PreferenceStore.GetInt("min"));
        Assert.Equal(0.1f, PreferenceStore.GetFloat("volume"));
        Assert.Equal(float.Epsilon, PreferenceStore.GetFloat("tiny"));
        Assert.True(float.IsNaN(PreferenceStore.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, PreferenceStore.GetFloat("inf"));
        Assert.Equal("1.1", PreferenceStore.GetString("LastUpdatedGameVersion"));
        Assert.Equal(-1f, PreferenceStore.GetFloat("isFirstBoot", -1f)); // still an int
        Assert.Equal("", PreferenceStore.GetString("volume")); // still a float
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void UnsavedChangesAndDeletionsAreNotWritten()
    {
        // Both later changes come after Save, so the file still holds just "saved", and the reload
        // must bring it back.
        PreferenceStore.SetInt("saved", 1);
        PreferenceStore.Save();
        PreferenceStore.SetInt("unsaved", 2);
        PreferenceStore.DeleteKey("saved");

        RestartHost();

        Assert.True(PreferenceStore.HasKey("saved"));
        Assert.False(PreferenceStore.HasKey("unsaved"));
    }

    /// <summary>
    /// The contents break at different stages: no XML at all, an unclosed root, a wrong root name,
    /// a value that is no int, a decimal comma, an unknown type element, a missing key and invalid
    /// base64.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<preferences><int key=\"a\">1</int>")]
    [InlineData("<settings><int key=\"a\">1</int></settings>")]
    [InlineData("<preferences><int key=\"a\">one</int></preferences>")]
    [InlineData("<preferences><float key=\"a\">1,5</float></preferences>")]
    [InlineData("<preferences><bool key=\"a\">1</bool></preferences>")]
    [InlineData("<preferences><int>1</int></preferences>")]
    [InlineData("<preferences><string key=\"a\" encoding=\"base64\">%%%</string></preferences>")]
    public void CorruptFileIsKeptAsBadWithOneErrorAndAnEmptyStore(string content)
    {
        StopHost();
        File.WriteAllText(FilePath, content);
        // An older copy is already in the way, so keeping the new bad file must replace it.
        File.WriteAllText(FilePath + ".bad", "an older bad copy");
        using var log = new LogCapture();

        StartHost();

        Assert.Single(log.Errors);
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));

        // After the failure the store must still work: the new value is saved to a fresh file, and
        // the second start adds no further error.
        PreferenceStore.SetInt("a", 5);
        PreferenceStore.Save();
        RestartHost();
        Assert.Equal(5, PreferenceStore.GetInt("a"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void NoFileMeansAnEmptyStoreWithoutErrors()
    {
        // The constructor has already loaded once outside the capture, so the host is started
        // again inside it.
        StopHost();
        using var log = new LogCapture();

        StartHost();

        Assert.False(PreferenceStore.HasKey("anything"));
        // Entries is checked rather than Errors, so a missing file may not leave even a lesser
        // message.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FailedSaveIsLoggedAndKeepsTheValues()
    {
        Directory.CreateDirectory(FilePath); // the file's place is taken by a folder
        using var log = new LogCapture();
        PreferenceStore.SetInt("a", 1);

        PreferenceStore.Save();

        // Save reports the failure through the log instead of throwing, and the value stays
        // readable in memory.
        Assert.Single(log.Errors);
        Assert.Equal(1, PreferenceStore.GetInt("a"));
    }
}
