/*
 * Checks what BundleDownloadManager does with a bundle that must be downloaded when no remote
 * location is configured. Both tests register a dictionary entry that is not part of the initial
 * bundles, start the services, request it and step the host, because answers arrive on later
 * frames. The Answers object collects the success and failure callbacks.
 */
using Zeph.Game.Assets;
using static Zeph.Game.Tests.BundleTestHost;

namespace Zeph.Game.Tests;

public sealed class NoRemoteLocationTests
{
    [Fact]
    public void ADownloadWithNoRemoteLocationIsAnsweredWithAFailure()
    {
        var config = Config();
        config.UseRemoteDictionary = true;
        using var bundles = new BundleTestHost(config, static () =>
            RegisterDictionary("Bundles/InitialBundlesDictionary", Entry("Remote", "Blocks/Remote.bundle", initial: false)));
        bundles.StartServices();
        var answers = new Answers();

        bundles.Downloads.LoadBundle("Remote", false, answers.Success, answers.Failure, "no remote");
        bundles.Host.Step(3);

        var answer = Assert.Single(answers.All);
        Assert.False(answer.Success);
        // The last argument of LoadBundle comes back unchanged with the failure, so a caller can
        // tell its requests apart.
        Assert.Equal((BundleInfo.ErrorCode.WWWError, "no remote"), (answer.Code, answer.Data));
        Assert.Equal("Bundle path not set for current platform: Android trying to download bundle: Remote", answer.Text);
        // A failure must also release the record and the download slot, or the bundle would still
        // count as loading.
        Assert.False(answer.Record!.IsLoading);
        Assert.Equal(0, bundles.Downloads.DownloadingCount);
    }

    [Fact]
    public void PausedDownloadsWaitUntilResumed()
    {
        var config = Config();
        config.UseRemoteDictionary = true;
        using var bundles = new BundleTestHost(config, static () =>
            RegisterDictionary("Bundles/InitialBundlesDictionary", Entry("Remote", "Blocks/Remote.bundle", initial: false)));
        bundles.StartServices();
        var answers = new Answers();
        // Paused before the request, so the three frames below pass without any answer.
        bundles.Downloads.Paused = true;
        Assert.Equal(BundleDownloadManager.DownloadStatus.Paused, bundles.Downloads.Status);

        bundles.Downloads.LoadBundle("Remote", false, answers.Success, answers.Failure, null);
        bundles.Host.Step(3);
        Assert.Empty(answers.All);

        bundles.Downloads.Paused = false;
        bundles.Host.Step(2);
        Assert.Equal(BundleDownloadManager.DownloadStatus.Idle, bundles.Downloads.Status);
        // The held request was kept, not dropped: after resuming it runs, is answered once, and
        // the manager goes back to Idle.
        Assert.Single(answers.All);
    }
}
