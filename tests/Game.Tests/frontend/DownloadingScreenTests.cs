/*
 * Covers how the asset-update screen turns an update-check result into a popup or an exit to the
 * stored next scene. The result is passed in directly as a new-asset flag, a size and the free
 * space, and it is weighed against the stored game version and two static options. The screen also
 * produces a result of its own at start-up, so tests that inject one first stop its pending
 * routines. Its options are static and outlive a scene, so the tests check that leaving resets
 * them as well.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The asset-update screen's decision on an update-check result, its statics and its retry.</summary>
public sealed class DownloadingScreenTests
{
    /// <summary>
    /// The two popups keep the screen open until an answer; the two exits lead to the same scene
    /// and are told apart by the number of frames they take.
    /// </summary>
    public enum Outcome
    {
        NoInternetPopup,
        NoSpacePopup,
        LeavesAtOnce,
        LeavesAfterASecond,
    }

    private static DownloadingScreen Screen => SceneObject.FindFirstOfType<DownloadingScreen>()!;

    /// <summary>
    /// Replaces the default next scene, which is the intro movie, so that the exits can be
    /// recognised by their target.
    /// </summary>
    private static FrontendHost OpenAfterStartUp() =>
        FrontendHost.Open(MenuScenes.DownloadScene, static _ => DownloadingScreen.sNextSceneName = MenuScenes.GameSelection);

    /// <summary>
    /// Space must exceed the size: 100 against 100 is refused, 99 against 100 passes that test and
    /// then meets the no-internet popup because no current version is stored. With a current
    /// version the same missing network (size -1) lets a check-only visit leave. With nothing new,
    /// the notify option decides between leaving at once and after a second.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, int, int, Outcome> Results => new()
    {
        // stored version current, check only, notify on network down, new asset, size, space -> outcome
        { false, false, false, false, -1, 100, Outcome.NoInternetPopup },
        { false, false, false, true, 100, 100, Outcome.NoSpacePopup },
        { false, false, false, true, 99, 100, Outcome.NoInternetPopup },
        { true, true, false, false, -1, 100, Outcome.LeavesAtOnce },
        { true, false, false, true, 10, 100, Outcome.LeavesAtOnce },
        { true, false, false, false, 0, -1, Outcome.LeavesAfterASecond },
        { true, false, true, false, 0, -1, Outcome.LeavesAtOnce },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void TheFirstRowThatAppliesDecides(bool current, bool checkOnly, bool notify, bool isNew, int size, int space, Outcome outcome)
    {
        using var menu = OpenAfterStartUp();
        var screen = Screen;
        // The start-up result's own delayed exit is not part of this row.
        screen.StopAllRoutines();
        // Left unset otherwise: start-up stores no version, so a missing key counts as not
        // current.
        if (current)
            PreferenceStore.SetString(DownloadingScreen.PLAYER_PREF_LAST_UPDATE_GAME_VERSION, DownloadingScreen.kCurrentGameVersion);
        DownloadingScreen.CheckForUpdateOnly = checkOnly;
        DownloadingScreen.NotifyOnNetworkDown = notify;

        screen.CheckForUpdateResult(isNew, size, space);

        switch (outcome)
        {
            case Outcome.NoInternetPopup:
            case Outcome.NoSpacePopup:
                Assert.True(PopupMenu.PopupActive);
                Assert.Equal(outcome == Outcome.NoSpacePopup ? "DownloadNoEnoughMemoryTitle" : "DownloadNoInternetTitle", PopupMenu.Instance!.TitleLabel!.Key);
                Assert.True(screen.IsWaitingForUserAnswer);
                // 120 frames are longer than the slowest exit tested below, so a pending exit
                // would show up here.
                menu.Host.Step(120);
                Assert.Equal(MenuScenes.DownloadScene, menu.Scene);
                break;
            case Outcome.LeavesAtOnce:
                // Behind the black loading screen's fade (0.35 s).
                menu.Host.StepUntil(() => menu.Scene == MenuScenes.GameSelection, 40, "the stored scene at once");
                break;
            case Outcome.LeavesAfterASecond:
                // 40 frames is the limit an immediate exit has to meet; still being on the screen
                // after them proves the delay.
                menu.Host.Step(40);
                Assert.Equal(MenuScenes.DownloadScene, menu.Scene);
                menu.StepUntilScene(MenuScenes.GameSelection, 60);
                break;
        }
    }

    [Fact]
    public void AtStartUpTheScreenKeepsTheSplashOnScreenAndLeavesASecondLaterWithoutStoringAVersion()
    {
        using var menu = FrontendHost.Open(MenuScenes.DownloadScene);
        var screen = Screen;
        Assert.True(screen.SplashPanel.IsAlive());
        Assert.Equal(DevSplash.kSplashPanelName, screen.SplashPanel!.Name);
        Assert.False(screen._displayObject!.ActiveSelf);
        Assert.Equal("100%", screen._progressionLabel!.Text);
        // Without a stored version the download still counts as mandatory, even though the
        // progress label reads 100%.
        Assert.True(DownloadingScreen.MandatoryNeedToDownload());

        // No next scene was set, so this also checks the default target.
        menu.Host.StepUntil(() => menu.Scene == MenuScenes.Movie, 120, "the intro movie");
        Assert.False(PreferenceStore.HasKey(DownloadingScreen.PLAYER_PREF_LAST_UPDATE_GAME_VERSION));
        Assert.False(DownloadingScreen.sShowSplashDisplay);
        Assert.False(DownloadingScreen.sPromptToDownload);
        Assert.True(DownloadingScreen.NotifyOnNetworkDown);
        Assert.False(DownloadingScreen.CheckForUpdateOnly);
        // The splash panel has to outlast its own scene to cover this screen, and must be gone
        // once the movie has been reached.
        Assert.Null(SceneObject.Find(DevSplash.kSplashPanelName));
    }

    [Fact]
    public void ALaterVisitForAnUpdateCheckLeavesAtOnceForTheStoredScene()
    {
        using var menu = FrontendHost.Open(MenuScenes.DownloadScene, static _ =>
        {
            // Imitates the state after start-up, with the splash already shown; the queued file is
            // there to prove that leaving empties the list.
            DownloadingScreen.sShowSplashDisplay = false;
            DownloadingScreen.CheckForUpdateOnly = true;
            DownloadingScreen.sNextSceneName = MenuScenes.GameSelection;
            DownloadingScreen.sFileToDownload.Add("Brine");
        });
        menu.Host.StepUntil(() => menu.Scene == MenuScenes.GameSelection, 40, "the stored scene at once");
        Assert.Empty(DownloadingScreen.sFileToDownload);
        Assert.False(DownloadingScreen.CheckForUpdateOnly);
    }

    [Fact]
    public void ARetryWithoutANetworkBringsTheQuestionBackThirtyFramesLater()
    {
        using var menu = OpenAfterStartUp();
        var screen = Screen;
        screen.StopAllRoutines();
        // No new asset and a size of -1 is the result of a check that had no network.
        screen.CheckForUpdateResult(false, -1, 100);
        var popup = PopupMenu.Instance!;
        Assert.True(PopupMenu.PopupActive);

        popup.ClickOnOk();
        Assert.False(PopupMenu.PopupActive);
        Assert.False(screen.IsWaitingForUserAnswer);
        // OK clears the waiting state and starts a new check, which fails again. The question must
        // return after 30 frames, give or take one, and not in the same frame as the click.
        int frames = menu.Host.StepUntil(static () => PopupMenu.PopupActive, 40, "the question again");
        Assert.InRange(frames, 29, 31);
        Assert.Equal("DownloadNoInternetTitle", popup.TitleLabel!.Key);
        Assert.Equal(MenuScenes.DownloadScene, menu.Scene);
    }

    [Fact]
    public void TheNotEnoughSpaceAnswerEndsTheProcess()
    {
        using var menu = OpenAfterStartUp();
        var screen = Screen;
        screen.StopAllRoutines();
        // A new asset of 500 against 20 free brings the space popup. Its OK button quits, unlike
        // the network popup, where the same button retries.
        screen.CheckForUpdateResult(true, 500, 20);
        PopupMenu.Instance!.ClickOnOk();
        Assert.True(menu.Host.HasQuit);
    }
}
