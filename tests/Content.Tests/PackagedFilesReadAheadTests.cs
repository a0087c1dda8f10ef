/*
 * Language packs and settings files are read ahead on a worker thread, then loaded through the
 * normal services and compared with the bytes on disk. The read-ahead runs before the harness
 * opens, so the later loads follow it as they would at start-up.
 */
using Zeph.Engine.Native;
using Zeph.Engine.Resources;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>
/// The packaged files read ahead at start-up: every language pack's and settings file is found, and their loads give
/// the files' bytes.
/// </summary>
public sealed class PackagedFilesReadAheadTests
{
    [Fact]
    public void FilesReadAheadOnAWorkerLoadWithTheBytesOfTheFiles()
    {
        int packs = 0, settings = 0;
        var worker = new Thread(() =>
        {
            packs = LoadingWarmUp.ReadLanguagePacks();
            settings = LoadingWarmUp.ReadSettingsFiles();
        });
        worker.Start();
        // Join must come before the counts are read: it ends the worker's writes to both locals
        // and makes them visible here.
        worker.Join();
        string settingsFolder = Path.Combine(PackagedResources.DefaultRoot, LoadingWarmUp.SettingsFolder);
        var settingsFiles = Directory.GetFiles(settingsFolder);
        Assert.Equal(LocalizationContent.LanguageNames.Count, packs);
        // Without this, an empty settings folder would pass with zero equal to zero.
        Assert.NotEmpty(settingsFiles);
        Assert.Equal(settingsFiles.Length, settings);

        using var host = GameHarness.Open("PackagedFilesReadAheadTest", static () => { }, new HarnessOptions
        {
            Content = LocalizationContent.Register,
            Engine = options => options with { Language = SystemLanguage.French },
        });
        var localization = QeltLocalization.Instance;
        // The order of the packs is compared too, not only their names.
        Assert.Equal(LocalizationContent.LanguageNames, localization.Languages.Select(static pack => pack.Name));
        foreach (var pack in localization.Languages)
        {
            string file = Path.Combine(PackagedResources.DefaultRoot, LocalizationContent.PackFolder + pack.Name + ".txt");
            Assert.Equal(File.ReadAllBytes(file), pack.Bytes);
        }
        Assert.Equal("French", localization.CurrentLanguage);
        foreach (string file in settingsFiles)
        {
            // The resource path keeps the file's extension and joins with a forward slash whatever
            // the platform.
            var asset = PackagedResources.Load<TextAsset>(LoadingWarmUp.SettingsFolder + "/" + Path.GetFileName(file));
            Assert.Equal(File.ReadAllBytes(file), asset!.Bytes);
        }
        Assert.Empty(host.Log.Errors);
    }
}
