/*
 * Checks the bundle library, which merges packaged, saved and remote dictionaries into records,
 * looks them up by name and tag, and keeps the cache folder in step with them. Most tests take a
 * started host from Started, feed entries through MergeDictionary or a dictionary file, and then
 * inspect records, counters, logged errors and files on disk. The second argument of
 * MergeDictionary tells a local merge (true) from a remote one (false), and the two differ in
 * which records they drop and in how they treat paths. A saved local dictionary is read back by
 * running LoadLocalAssetInfoDictionary as a routine.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using static Zeph.Game.Tests.BundleTestHost;

namespace Zeph.Game.Tests;

public sealed class BundleLibraryTests
{
    /// <summary>
    /// The content callback registers packaged dictionaries and has to be handed over here, because
    /// the local dictionaries are already loaded when this returns. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static BundleTestHost Started(Action? content = null, EngineBundleConfig? config = null)
    {
        var bundles = new BundleTestHost(config ?? Config(), content);
        bundles.StartServices();
        return bundles;
    }

    private static EngineBundleDictionary.BundleDictionary Dictionary(params EngineBundleDictionary.Entry[] entries) => new() { Bundles = [.. entries] };

    [Fact]
    public void TheThreePackagedDictionariesMergeWhenTheHostStartsTheLibrary()
    {
        using var bundles = new BundleTestHost(Config(), () =>
        {
            RegisterDictionary("Bundles/BundlesDictionary", Entry("Block_01", "Blocks/Block_01.bundle"));
            RegisterDictionary("Bundles/BundlesDictionary2", Entry("Block_02", "Blocks/Block_02.bundle"));
            // The second Hero entry is a French variant of the first. Both live under the one key
            // "hero", so the four entries give three keys.
            RegisterDictionary("Bundles/InitialBundlesDictionary", Entry("Hero", "Hero.bundle"), Entry("Hero", "Hero+fr_fr.bundle", tag: "fr_fr"));
        });
        // The services are created by hand here instead of through StartServices, so the state
        // before the first step can be seen.
        BundleDownloadManager.Instantiate();
        BundleLibrary.Instantiate();
        Assert.False(bundles.Library.LocalBundleDictionaryLoaded);

        // One step completes the local dictionaries; the remote step is still pending after it.
        bundles.Host.Step();

        var library = bundles.Library;
        Assert.True(library.LocalBundleDictionaryLoaded);
        Assert.False(library.RemoteBundleDictionaryDownloaded);
        Assert.Equal(["block_01", "block_02", "hero"], library.BundleInfos.Keys);
        Assert.Equal(2, library.DictionaryVersion);
        Assert.Equal(0, library.NumberOfNewBundles);
        Assert.True(SceneDirector.IsKeptAcrossLoads(EngineServiceManager.Instance.SceneObject));
        Assert.Equal(["BundleDownloadManager", "BundleLibrary"], EngineServiceManager.Instance.Services);
        Assert.True(bundles.Host.Log.Contains("LoadLocalResourcesAssetInfoDictionary()  BundlesDictionary"));
        Assert.True(bundles.Host.Log.Contains("LoadLocalResourcesAssetInfoDictionary2()  BundlesDictionary2"));
    }

    /// <summary>
    /// A name may carry a tag after the plus sign, and case is ignored in both parts. A bare
    /// trailing plus counts as no tag, so "Hero+" finds Hero. An unknown tag gives null instead of
    /// falling back to the untagged variant.
    /// </summary>
    [Theory]
    [InlineData("Hero", "Hero")]
    [InlineData("HERO", "Hero")]
    [InlineData("Hero+fr_fr", "Hero+fr_fr")]
    [InlineData("hero+FR_FR", "Hero+fr_fr")]
    [InlineData("Hero+", "Hero")]
    [InlineData("Hero+es_es", null)]
    [InlineData("Villain", null)]
    public void LookupsIgnoreCaseAndATrailingTagCharacter(string lookup, string? found)
    {
        using var bundles = Started(() => RegisterDictionary("Bundles/InitialBundlesDictionary",
            Entry("Hero", "Hero+fr_fr.bundle", tag: "fr_fr"), Entry("Hero", "Hero.bundle")));

        Assert.Equal(found, bundles.Library.GetBundleInfo(lookup, false)?.Name);
        Assert.Equal(lookup.Contains('+'), bundles.Host.Log.Contains("TagDetectionCharacter found in '" + lookup + "'"));
    }

    [Fact]
    public void LocalMergesIgnoreBadEntriesAndCountOnlyNewerVersions()
    {
        using var bundles = Started();
        var library = bundles.Library;
        // Of these three entries one counts: an empty ID and a version of zero are both skipped.
        var first = Dictionary(Entry("Hero", "Hero.bundle"), Entry("", "Nobody.bundle"), Entry("Zero", "Zero.bundle", version: 0));

        Assert.Equal(1, library.MergeDictionary(first, true));
        // Merging the same versions again changes nothing, so the result is 0.
        Assert.Equal(0, library.MergeDictionary(first, true));
        Assert.Null(library.GetBundleInfo("Zero", false));

        // Version 3 is newer than the one held, so the entry counts as a change and its path,
        // version and dependencies replace the old ones.
        var newer = Dictionary(Entry("Hero", "Chars/Hero.bundle", version: 3, dependencies: ["Atlas"]));
        Assert.Equal(1, library.MergeDictionary(newer, true));
        var hero = library.GetBundleInfo("Hero", false)!;
        Assert.Equal((3, "Chars/Hero"), (hero.LocalVersion, hero.BundlePath));
        Assert.Equal(["Atlas"], hero.LocalDependencies);
        Assert.True(bundles.Host.Log.Contains("MergeDictionary() dictionary.Bundles.Count=3\n\tlowerID=hero lowerTag=\n"));
        Assert.True(bundles.Host.Log.Contains("MergeDictionary() - local=True"));
    }

    [Fact]
    public void ARemoteMergeDropsRecordsItNoLongerListsUnlessTheyAreLocal()
    {
        using var bundles = Started();
        var library = bundles.Library;
        // Kept comes from a local merge, which is what protects it later, when the remote
        // dictionary does not list it.
        library.MergeDictionary(Dictionary(Entry("Kept", "Kept.bundle")), true);
        library.MergeDictionary(Dictionary(Entry("Gone", "Gone.bundle", initial: false), Entry("Stays", "Stays.bundle", initial: false),
            Entry("Ignored", "Ignored.bundle", initial: false)), false);
        Assert.NotNull(library.GetBundleInfo("Ignored", false));

        // Gone is missing from this list and Ignored is listed with version 0. Both lose their
        // records, which makes two changes, while Stays is listed unchanged and adds none.
        int changes = library.MergeDictionary(Dictionary(Entry("Stays", "Stays.bundle", initial: false),
            Entry("Ignored", "Ignored.bundle", initial: false, version: 0)), false);

        Assert.Equal(2, changes);
        Assert.Null(library.GetBundleInfo("Gone", false));
        Assert.Null(library.GetBundleInfo("Ignored", false));
        Assert.NotNull(library.GetBundleInfo("Stays", false));
        Assert.NotNull(library.GetBundleInfo("Kept", false));
        // The key outlives its last record, so a key in BundleInfos does not prove that a bundle
        // exists; GetBundleInfo does.
        Assert.True(library.BundleInfos.ContainsKey("gone"));
    }

    /// <summary>
    /// The cases cover a climb at the start, a climb hidden behind a folder (down one level, up
    /// two), a rooted path and a drive path. Each must leave no record, count no change and log an
    /// error naming the entry.
    /// </summary>
    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("Blocks/../../outside.bundle")]
    [InlineData("/outside/abs.bundle")]
    [InlineData("C:/outside.bundle")]
    public void RemotePathsThatLeaveTheCacheFolderAreRefused(string path)
    {
        using var bundles = Started();

        int changes = bundles.Library.MergeDictionary(Dictionary(Entry("Evil", path, initial: false)), false);

        Assert.Equal(0, changes);
        Assert.Null(bundles.Library.GetBundleInfo("Evil", false));
        Assert.Contains(bundles.Host.Log.Errors, e => e.Text.Contains("'Evil' refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ARemoteDirectPathIsTreatedAsACachePath()
    {
        using var bundles = Started();

        // A remote dictionary cannot mark a path as direct: the flag is dropped and the path is
        // resolved beneath the cache folder, where it is then accepted.
        bundles.Library.MergeDictionary(Dictionary(Entry("Direct", "Blocks/Direct.bundle", initial: false, direct: true)), false);

        var record = bundles.Library.GetBundleInfo("Direct", false)!;
        Assert.False(record.IsDirectPath);
        Assert.Equal(bundles.CacheFolder + "Blocks/Direct.bundle", record.LocalCachePath);
        Assert.True(BundleLibrary.IsInsideCacheFolder(record.LocalCachePath!));
    }

    /// <summary>
    /// Wiping a record deletes its file, so a direct path read from the saved dictionary must not
    /// name files outside the data folder. Each case creates a real file, lets the dictionary claim
    /// it, wipes the records and looks at whether the file survived.
    /// </summary>
    [Theory]
    [InlineData("outside the run's folders", false)]
    [InlineData("beside the data folder", false)]
    [InlineData("through .. out of the data folder", false)]
    [InlineData("in the data folder", true)]
    public void ALocalDirectPathIsKeptOnlyInsideTheDataFolder(string where, bool kept)
    {
        using var bundles = Started();
        var library = bundles.Library;
        string data = bundles.Host.DataFolder;
        string path = where switch
        {
            "outside the run's folders" => Path.Combine(Path.GetTempPath(), "zeph-outside-" + Guid.NewGuid().ToString("N") + ".bundle"),
            "beside the data folder" => Path.Combine(bundles.Folder, "Outside.bundle"),
            "through .. out of the data folder" => data + "/Delivered/../../Outside.bundle",
            _ => Path.Combine(data, "Delivered", "Atlas.bundle"),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The file has to exist beforehand, or its absence after the wipe would prove nothing.
        File.WriteAllText(path, "ENGINE-BUNDLE 1\n");
        try
        {
            // A tampered local dictionary file names the file as a delivered bundle of its own.
            Directory.CreateDirectory(bundles.CacheFolder);
            File.WriteAllText(library.LocalDictionaryPath, Dictionary(Entry("Atlas", path, initial: false, direct: true)).ToXml());
            library.StartRoutine(library.LoadLocalAssetInfoDictionary());
            // The records are copied to a list first, so a wipe that alters the library's
            // collection cannot disturb the loop.
            foreach (var record in library.AllBundleInfos().ToList())
                record.WipeLocalAsset(wipeDependencies: true, deleteEvenInitial: true, unloadAsset: true);

            Assert.Equal(kept, library.GetBundleInfo("Atlas", false) is not null);
            // The outcomes are opposite: a kept record takes its file with it when wiped, while a
            // refused entry has no record and its file stays.
            Assert.Equal(!kept, File.Exists(path));
            Assert.Equal(!kept, bundles.Host.Log.Errors.Any(e => e.Text.Contains("'Atlas' refused", StringComparison.Ordinal)));
        }
        finally
        {
            // File.Delete accepts a file that is already gone, as it is in the kept case, so the
            // cleanup serves every case.
            File.Delete(path);
        }
    }

    [Fact]
    public void NewAndUpdatedContentIsCountedOnceBothStepsHaveEnded()
    {
        // Nothing is expected to answer at this address. The remote step still ends and sets its
        // flag, so that flag means the step is over, not that a dictionary arrived.
        using var bundles = Started(config: Config("http://127.0.0.1:1/none"));
        var library = bundles.Library;
        Assert.True(bundles.StepUntil(() => library.RemoteBundleDictionaryDownloaded));
        library.MergeDictionary(Dictionary(Entry("Local", "Local.bundle", version: 1)), true);
        // Local is held at version 1 and offered at 2, so its 300 bytes count as an update. Fresh
        // has no local copy, so its 50 bytes count as new.
        library.MergeDictionary(Dictionary(Entry("Local", "Local.bundle", version: 2, size: 300, initial: false),
            Entry("Fresh", "Fresh.bundle", version: 1, size: 50, initial: false)), false);

        library.FindNewContent();

        Assert.Equal((1, 50L), (library.NumberOfNewBundles, library.SizeOfNewBundles));
        Assert.Equal((1, 300L), (library.NumberOfUpdatedBundles, library.SizeOfUpdateBundles));
        Assert.Equal(["Local", "Fresh"], library.GetAllBundlesToDownload().Select(r => r.Name));
    }

    [Fact]
    public void AddingADeliveredBundleReplacesOnlyWhenAsked()
    {
        using var bundles = Started();
        var library = bundles.Library;
        int version = library.DictionaryVersion;

        // A null tag here and the empty tag in the last call name the same record, so the last
        // call replaces this one.
        library.AddLocalBundleInfo("Splash", null, "/data/Splash.tx2d", BundleInfo.BundleTypes.Texture2D, 1, null, null, false);
        // With the final argument false an existing record wins, even against a higher version.
        library.AddLocalBundleInfo("Splash", null, "/data/Other.tx2d", BundleInfo.BundleTypes.Texture2D, 2, null, null, false);
        Assert.Equal("/data/Splash.tx2d", library.GetBundleInfo("Splash", false)!.LocalCachePath);
        library.AddLocalBundleInfo("Splash", "", "/data/Other.tx2d", BundleInfo.BundleTypes.Texture2D, 2, null, null, true);

        var record = library.GetBundleInfo("Splash", false)!;
        Assert.Equal(("/data/Other.tx2d", 2, true, true), (record.LocalCachePath, record.LocalVersion, record.IsDirectPath, record.IsInitialAsset));
        // The dictionary version rises for the first and third calls, which took effect, and not
        // for the ignored second one.
        Assert.Equal(version + 2, library.DictionaryVersion);
    }

    [Fact]
    public void TheLocalDictionaryFileListsOnlyLocalRecordsWithVersionZero()
    {
        using var bundles = Started(() => RegisterDictionary("Bundles/InitialBundlesDictionary", Entry("Hero", "Hero.bundle", version: 2)));
        var library = bundles.Library;
        // Known from a remote merge alone, with no local copy, so it must stay out of the saved
        // file.
        library.MergeDictionary(Dictionary(Entry("Remote", "Remote.bundle", initial: false)), false);

        library.SaveLocalDictionary();

        string path = library.LocalDictionaryPath;
        Assert.Equal(bundles.CacheFolder + "BundlesDictionary.xml", path);
        var saved = EngineBundleDictionary.BundleDictionary.FromXml(File.ReadAllText(path));
        // The saved dictionary's own version is zero; the versions of the bundles are held by
        // their entries.
        Assert.Equal(0, saved.Version);
        Assert.Equal(["Hero"], saved.Bundles.Select(e => e.ID));
        // No temporary file may be left beside the dictionary once the save has returned.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ALocalDictionaryFileIsReadBackAndAnUnreadableOneIsKeptAsBad()
    {
        using var bundles = Started();
        var library = bundles.Library;
        Directory.CreateDirectory(bundles.CacheFolder);
        var saved = Dictionary(Entry("Hero", "Hero.bundle", version: 5));
        File.WriteAllText(library.LocalDictionaryPath, saved.ToXml());
        int succeeded = 0;
        library.OnLocalDictionarySucceeded = (_, _) => succeeded++;

        // The routine finishes inside this call, so the record and the callback can be checked
        // without stepping the host.
        library.StartRoutine(library.LoadLocalAssetInfoDictionary());
        Assert.Equal(5, library.GetBundleInfo("Hero", false)!.LocalVersion);
        Assert.Equal(1, succeeded);

        // The XML breaks off before its closing tags, so it cannot be parsed.
        File.WriteAllText(library.LocalDictionaryPath, "<BundleDictionary><Bundles>");
        var failures = new Answers();
        library.OnLocalDictionaryFailed = failures.Failure;
        library.StartRoutine(library.LoadLocalAssetInfoDictionary());

        Assert.Equal(BundleInfo.ErrorCode.CannotFindBundleLocally, Assert.Single(failures.All).Code);
        Assert.False(File.Exists(library.LocalDictionaryPath));
        // The unreadable file is moved aside under a .bad name rather than deleted. That frees the
        // normal path for the next save and keeps the old content for inspection.
        Assert.True(File.Exists(library.LocalDictionaryPath + ".bad"));
        Assert.Contains(bundles.Host.Log.Errors, e => e.Text.Contains("Cannot load local dictionary", StringComparison.Ordinal));
        // A failed read must not leave the library looking unloaded, or code waiting on this flag
        // would never go on.
        Assert.True(library.LocalBundleDictionaryLoaded);

        // The next save writes a fresh file beside the kept one.
        library.SaveLocalDictionary();
        Assert.True(File.Exists(library.LocalDictionaryPath));
    }

    [Fact]
    public void PausingOrQuittingTheApplicationSavesTheLocalDictionary()
    {
        using var bundles = Started(() => RegisterDictionary("Bundles/InitialBundlesDictionary", Entry("Hero", "Hero.bundle")));
        string path = bundles.Library.LocalDictionaryPath;
        // The file must be absent before the pause, so that its presence afterwards can be put
        // down to the save.
        Assert.False(File.Exists(path));

        bundles.Host.SimulateAppPause(true);
        bundles.Host.Step();

        Assert.True(File.Exists(path));
    }

    [Fact]
    public void CacheFilesWithoutARecordArePrunedAndTheFolderIsMeasured()
    {
        using var bundles = Started(() => RegisterDictionary("Bundles/InitialBundlesDictionary", Entry("Hero", "Hero.bundle")));
        var library = bundles.Library;
        library.RefreshCacheFolderSize();
        Assert.Equal(0, library.CacheFolderSize);
        Directory.CreateDirectory(bundles.CacheFolder + "Sub");
        // Hero has a record and the two Ghost files have none. The text file has no record either,
        // but it is not a bundle file and is left alone.
        File.WriteAllText(bundles.CacheFolder + "Hero.bundle", "12345");
        File.WriteAllText(bundles.CacheFolder + "Sub/Ghost.bundle", "123");
        File.WriteAllText(bundles.CacheFolder + "Sub/Ghost.engine3d", "12");
        File.WriteAllText(bundles.CacheFolder + "Notes.txt", "1");

        // Pruning changes the files and the refresh then measures them, so the order matters: the
        // sizes 5, 3, 2 and 1 add up to 11 before the prune and to 5 + 1 = 6 after it.
        library.DeleteBundlesNotInAssetDictionary();
        library.RefreshCacheFolderSize();

        Assert.True(File.Exists(bundles.CacheFolder + "Hero.bundle"));
        Assert.False(File.Exists(bundles.CacheFolder + "Sub/Ghost.bundle"));
        Assert.False(File.Exists(bundles.CacheFolder + "Sub/Ghost.engine3d"));
        Assert.Equal(6, library.CacheFolderSize);
    }
}
