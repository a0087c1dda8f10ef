/*
 * Checks the list that maps delivered asset names to local paths: its XML file, its lookups and
 * the callbacks that wait for a path. The tests start a DeliveryHost, some with a saved list
 * already in the data folder, and the first use of LocalAssetPathManager.Instance reads that file.
 * The list counts as loaded only after the host's first frame, so tests step the host when they
 * need saving or immediate answers. Requests made earlier are held until that frame.
 */
using System.Text;
using System.Xml.Linq;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public class LocalAssetPathManagerTests
{
    /// <summary>
    /// The file sits directly in the data folder and has no extension.
    /// </summary>
    private const string SaveName = "LocalAssetPathInfoList";

    /// <summary>
    /// Builds the saved XML by hand, so reading is tested apart from the manager's own writing. A
    /// null path leaves the FilePath element out. Names and paths are inserted without escaping, so
    /// they must not contain characters such as &amp; or &lt;.
    /// </summary>
    private static byte[] SavedList(params (string Name, string? Path)[] entries)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<LocalAssetPathDatas xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n  <Datas>\n");
        foreach (var (name, path) in entries)
        {
            text.Append("    <LocalAssetPathData>\n      <FileName>").Append(name).Append("</FileName>\n");
            if (path is not null)
                text.Append("      <FilePath>").Append(path).Append("</FilePath>\n");
            text.Append("    </LocalAssetPathData>\n");
        }
        text.Append("  </Datas>\n</LocalAssetPathDatas>\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Works the location out from the host, so it can be compared with the manager's own SavePath.
    /// </summary>
    private static string SavePathIn(DeliveryHost env) => Path.Combine(env.Host.DataFolder, SaveName);

    [Fact]
    public void AFirstLaunchLogsPathNotFoundThenSavesOnlyTheNamesThatLookupsCreated()
    {
        using var env = DeliveryHost.Start();
        var manager = LocalAssetPathManager.Instance!;
        string path = LocalAssetPathManager.SavePath;
        Assert.Equal(Path.GetFullPath(SavePathIn(env)), Path.GetFullPath(path));
        // Reading Instance has already tried to load. A missing file is normal on a first launch,
        // so it gives this message and an empty list.
        Assert.Contains("LocalAssetPathManager.Load - Path not found: '" + path + "', skipping Load.", env.Host.Texts());

        // This lookup adds the only entry, without a path, and the frame stepped next writes it to
        // disk.
        Assert.Null(ImageSourceTool.GetSplashImageAsset());
        env.Host.Step();

        Assert.True(manager.IsLoaded);
        var document = XDocument.Load(path);
        Assert.Equal("utf-8", document.Declaration?.Encoding, ignoreCase: true);
        var root = document.Root!;
        Assert.Equal("LocalAssetPathDatas", root.Name.LocalName);
        Assert.Equal("http://www.w3.org/2001/XMLSchema-instance", root.Attribute(XNamespace.Xmlns + "xsi")?.Value);
        Assert.Equal("http://www.w3.org/2001/XMLSchema", root.Attribute(XNamespace.Xmlns + "xsd")?.Value);
        var entry = Assert.Single(root.Element("Datas")!.Elements("LocalAssetPathData"));
        Assert.Equal("Image_Splash+en+2000x800", entry.Element("FileName")?.Value);
        // An entry without a path is written with no FilePath element at all, which reads back as
        // null.
        Assert.Null(entry.Element("FilePath"));
        Assert.Contains("LocalAssetPathManager Save - saved " + path, env.Host.Texts());
    }

    [Fact]
    public void ASavedListReadsBackInOrderAndAnEntryWithoutPathKeepsNone()
    {
        using var env = DeliveryHost.Start(persistentFiles: [(SaveName, SavedList(("StoreSettings", "/data/StoreSettings.json"), ("Video_Intro_01", null)))]);
        var manager = LocalAssetPathManager.Instance!;

        Assert.Equal(["StoreSettings", "Video_Intro_01"], LocalAssetPathManager.Datas.Select(d => d.FileName));
        Assert.Equal("/data/StoreSettings.json", manager.GetLocalAssetPathInfo("StoreSettings").FilePath);
        Assert.Null(manager.GetLocalAssetPathInfo("Video_Intro_01").FilePath);
        // The lookups above found existing names, so they must not have added entries.
        Assert.Equal(2, LocalAssetPathManager.Datas.Count);
        Assert.Empty(env.Host.Errors());
    }

    [Fact]
    public void TheListSurvivesARestartThroughItsFile()
    {
        // Holds the file's content as Base64, because the first host is disposed before the second
        // one starts with its own data folder.
        string saved;
        using (var first = DeliveryHost.Start())
        {
            var manager = LocalAssetPathManager.Instance!;
            first.Host.Step();
            manager.DownloadedFileReceived("Image_Splash+fr+2000x800", "file://localhost" + Path.Combine(first.Host.DataFolder, "splash.png"));
            manager.GetLocalAssetPathInfo("Video_Intro_02");
            LocalAssetPathManager.Save();
            saved = Convert.ToBase64String(File.ReadAllBytes(SavePathIn(first)));
        }

        using var second = DeliveryHost.Start(persistentFiles: [(SaveName, Convert.FromBase64String(saved))]);
        _ = LocalAssetPathManager.Instance;
        var datas = LocalAssetPathManager.Datas;
        Assert.Equal(["Image_Splash+fr+2000x800", "Video_Intro_02"], datas.Select(d => d.FileName));
        Assert.EndsWith("splash.png", datas[0].FilePath);
        Assert.DoesNotContain("file://localhost", datas[0].FilePath);
        Assert.Null(datas[1].FilePath);
    }

    /// <summary>
    /// Covers text that is not XML, XML cut off in the middle, and well-formed XML with the wrong
    /// root element. The last one parses, so the root has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><LocalAssetPathDatas><Datas><LocalAssetPathData>")]
    [InlineData("<?xml version=\"1.0\"?><SomethingElse />")]
    public void AnUnreadableListIsKeptAsBadAndAFreshOneIsWritten(string content)
    {
        using var env = DeliveryHost.Start(persistentFiles: [(SaveName, Encoding.UTF8.GetBytes(content))]);
        _ = LocalAssetPathManager.Instance;
        string path = SavePathIn(env);

        // The unreadable content is kept unchanged beside the list under .bad, so the new empty
        // list does not destroy it.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.NotEmpty(env.Host.Errors());
        Assert.Empty(LocalAssetPathManager.Datas);
        var fresh = XDocument.Load(path);
        Assert.Empty(fresh.Root!.Element("Datas")!.Elements());
        // Writing goes through a .tmp file that is moved into place, so none may be left after a
        // successful save.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndNeverReportedAsSaved()
    {
        using var env = DeliveryHost.Start();
        var manager = LocalAssetPathManager.Instance!;
        manager.GetLocalAssetPathInfo("StoreSettings").FilePath = "/kept/StoreSettings.json";
        // A folder where the file should be makes the move fail.
        Directory.CreateDirectory(SavePathIn(env));

        LocalAssetPathManager.Save();

        Assert.NotEmpty(env.Host.Errors());
        Assert.DoesNotContain(env.Host.Texts(), text => text.StartsWith("LocalAssetPathManager Save - saved", StringComparison.Ordinal));
        // A failed write must not cost the list in memory, so the path is still there for a later
        // save.
        Assert.Equal("/kept/StoreSettings.json", manager.GetLocalAssetPathInfo("StoreSettings").FilePath);
    }

    [Fact]
    public void ARequestAfterTheListIsLoadedAnswersAtOnceAndAgainWhenTheFileIsDeliveredAndAnnounced()
    {
        using var env = DeliveryHost.Start();
        var manager = LocalAssetPathManager.Instance!;
        // The first frame marks the list as loaded, which is what lets the request below answer at
        // once.
        env.Host.Step();
        var calls = new List<(string?, string?)>();
        // Kept in a variable because CancelRequest must be given an equal delegate; a second
        // lambda with the same body would not match.
        LocalAssetPathData.LocalAssetPathDelegate callback = (name, path) => calls.Add((name, path));

        manager.RequestForLoad("Video_Intro_01", callback);
        // The name is new and has no path yet, so the immediate answer carries null.
        Assert.Equal([("Video_Intro_01", (string?)null)], calls);

        ZephWrapper.Instance!.DownloadedFileReceived("Video_Intro_01", "file://localhost/data/Video_Intro_01.mp4");
        // Receiving the file only records its path. Waiting callbacks are told when
        // GlobalDownloadFinish announces it, so the count goes from 1 to 2 only then.
        Assert.Single(calls);
        ZephWrapper.Instance.GlobalDownloadFinish();
        Assert.Equal(("Video_Intro_01", "/data/Video_Intro_01.mp4"), calls[^1]);
        Assert.Equal(2, calls.Count);

        manager.CancelRequest("Video_Intro_01", callback);
        Assert.Contains("CancelRequest(Video_Intro_01", env.Host.Texts());
        // Announces the assets again; the cancelled callback must not run, so the count stays at
        // 2.
        manager.StartAssetsReplacement();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void ARequestBeforeTheListIsLoadedWaitsForTheFirstFrame()
    {
        using var env = DeliveryHost.Start(persistentFiles: [(SaveName, SavedList(("StoreSettings", "/data/StoreSettings.json")))]);
        var manager = LocalAssetPathManager.Instance!;
        var calls = new List<(string?, string?)>();

        manager.RequestForLoad("StoreSettings", (name, path) => calls.Add((name, path)));
        // The path is already known from the file, yet the answer still waits for the frame.
        Assert.Empty(calls);
        Assert.False(manager.IsLoaded);
        env.Host.Step();

        Assert.True(manager.IsLoaded);
        Assert.Equal([("StoreSettings", (string?)"/data/StoreSettings.json")], calls);
    }

    [Fact]
    public void TwoLookupsOfTheSameNewNameCreateOneEntry()
    {
        using var env = DeliveryHost.Start();
        var manager = LocalAssetPathManager.Instance!;

        var first = manager.GetLocalAssetPathInfo("Image_Upsell+en+800x480");
        var second = manager.GetLocalAssetPathInfo("Image_Upsell+en+800x480");
        // The tool builds the same name, so this third lookup must find the existing entry too.
        Assert.Null(ImageSourceTool.GetUpsellImageAsset());

        Assert.Same(first, second);
        Assert.Single(LocalAssetPathManager.Datas);
    }

    [Fact]
    public void ResetDataDeletesTheFileAndEmptiesTheList()
    {
        using var env = DeliveryHost.Start(persistentFiles: [(SaveName, SavedList(("StoreSettings", "/data/StoreSettings.json")))]);
        _ = LocalAssetPathManager.Instance;
        // Shows that the list was filled from the file, without which the final empty check would
        // prove nothing.
        Assert.Single(LocalAssetPathManager.Datas);

        LocalAssetPathManager.ResetData();

        Assert.False(File.Exists(SavePathIn(env)));
        Assert.Empty(LocalAssetPathManager.Datas);
    }
}
