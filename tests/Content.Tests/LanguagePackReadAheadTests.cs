/*
 * Reads the language packs on a worker thread, then opens a scene with only the localization
 * content and compares what the service holds with the files on disk. The read must be finished
 * before the host is opened, since the test is about the service starting with packs that are
 * already read.
 */
using Zeph.Engine.Native;
using Zeph.Engine.Resources;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

/// <summary>The language packs read ahead at start-up: every pack's file is found, and the service reads them as from the files.</summary>
public sealed class LanguagePackReadAheadTests
{
    [Fact]
    public void PacksReadAheadOnAWorkerGiveTheServiceTheTextsOfTheFiles()
    {
        int read = 0;
        var worker = new Thread(() => read = LoadingWarmUp.ReadLanguagePacks());
        worker.Start();
        // Join makes the worker's result visible to this thread, so the captured count can be read
        // without a lock.
        worker.Join();
        Assert.Equal(LocalizationContent.LanguageNames.Count, read);

        using var host = GameHarness.Open("LanguagePackReadAheadTest", static () => { }, new HarnessOptions
        {
            Content = LocalizationContent.Register,
            Engine = options => options with { Language = SystemLanguage.French },
        });
        var localization = QeltLocalization.Instance;
        // Compares in order, so the packs must be listed in the same sequence as LanguageNames.
        Assert.Equal(LocalizationContent.LanguageNames, localization.Languages.Select(static pack => pack.Name));
        foreach (var pack in localization.Languages)
        {
            string file = Path.Combine(PackagedResources.DefaultRoot, LocalizationContent.PackFolder + pack.Name + ".txt");
            Assert.Equal(File.ReadAllBytes(file), pack.Bytes);
        }
        Assert.Equal("French", localization.CurrentLanguage);
        Assert.Empty(host.Log.Errors);
    }
}
