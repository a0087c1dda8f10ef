/*
 * Plays movies on both movie scenes and compares the subtitle band with the clip's own time. Open
 * prepares the delivery layer, mini-game, language and subtitle setting before the scene starts.
 * The tests step the host until the clip reaches a given time, then read the current line, the
 * band's visibility and the label's text. Language and settings are shared instances, so changing
 * them in mid-clip affects the band that is already on screen.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>The movies' subtitle band on both movie scenes: its lines by the clip's time, the language and the options' switch.</summary>
public sealed class MovieSubtitlesTests
{
    private static void AfterTheSplash(GameData data)
    {
        ZephGameManager.Instance!.InitializeForDevSplash();
        ZephWrapper.Instance!.GlobalDownloadFinish();
    }

    /// <summary>
    /// The subtitle choice and the language are applied after the delivery layer is up and before
    /// the movie screen exists, so the first line already follows them.
    /// </summary>
    private static FrontendHost Open(string scene, GameManager.Minigame minigame, string language, bool subtitles) =>
        FrontendHost.Open(scene, data =>
        {
            AfterTheSplash(data);
            GameManager.CurrentMinigame = minigame;
            PreTutorialMovieMenu.ReturnToStageSelectAfterMovie = true;
            QeltLocalization.Instance.CurrentLanguage = language;
            SettingsManager.Instance!.GameSettings.EnableSubtitles = subtitles;
        });

    // Each movie's checkpoints: the clip's time and the line shown then (none between lines and after the last).
    public static TheoryData<string, GameManager.Minigame, string, double[], string?[]> Lines => new()
    {
        { MenuScenes.Movie, GameManager.Minigame.Brineway, "English", [1.0, 5.75, 7.0, 11.5], ["Movie_Subtitle_Intro_1", null, "Movie_Subtitle_Intro_2", null] },
        { MenuScenes.Movie, GameManager.Minigame.Brineway, "German", [1.0, 7.0], ["Movie_Subtitle_Intro_1", "Movie_Subtitle_Intro_2"] },
        { MenuScenes.PreTutorialMovie, GameManager.Minigame.Hushwatch, "Japanese", [0.2, 1.0, 6.0, 9.75], [null, "Movie_Subtitle_HW_1", "Movie_Subtitle_HW_2", null] },
        { MenuScenes.PreTutorialMovie, GameManager.Minigame.ChasePudge, "Russian", [1.0, 6.0], ["Movie_Subtitle_CP_1", "Movie_Subtitle_CP_2"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void WithSubtitlesOnEachLineShowsInThePlayersLanguageWhileItsPartOfTheClipPlays(string scene, GameManager.Minigame minigame,
        string language, double[] times, string?[] keys)
    {
        using var menu = Open(scene, minigame, language, subtitles: true);
        var subtitles = SceneObject.FindFirstOfType<MovieSubtitles>()!;
        var video = MoviePlayer.Instance!.videoPlayer!;
        var shownTexts = new List<string>();
        // Times and keys are paired by index. Times must ascend, because the clip is only waited
        // for and not wound back.
        for (int i = 0; i < times.Length; i++)
        {
            double time = times[i];
            // Stops at the first step at or past the wanted time, so a checkpoint should lie clear
            // of the edges of its line.
            menu.Host.StepUntil(() => video.Time >= time, 60 * 12, "the clip at " + time + " s");
            // A null key stands for a moment without a line, which the band must show by being
            // hidden.
            Assert.Equal(keys[i], subtitles.Shown?.Key);
            Assert.Equal(keys[i] is not null, subtitles.band!.ActiveInHierarchy);
            if (keys[i] is not { } key)
                continue;
            Assert.Equal(QeltLocalization.Instance.GetValue(key), subtitles.label!.Text);
            shownTexts.Add(subtitles.label.Text);
        }
        if (language != "English")
        {
            // The texts are the language's own, not the English pack's.
            QeltLocalization.Instance.CurrentLanguage = "English";
            // Dropping the nulls lines the keys up with the collected texts, which were also
            // stored only for real lines: the Japanese row has four checkpoints but two keys and
            // two texts.
            var shownKeys = keys.OfType<string>().ToList();
            for (int i = 0; i < shownKeys.Count; i++)
                Assert.NotEqual(QeltLocalization.Instance.GetValue(shownKeys[i]), shownTexts[i]);
        }
        menu.Host.AssertNoErrors();
    }

    [Fact]
    public void TheSwitchShowsAndHidesTheLineAtOnceAndASkipTakesItAwayWithTheClip()
    {
        using var menu = Open(MenuScenes.Movie, GameManager.Minigame.Brineway, "English", subtitles: false);
        var subtitles = SceneObject.FindFirstOfType<MovieSubtitles>()!;
        var video = MoviePlayer.Instance!.videoPlayer!;
        // Waits for a time at which a line is due, so the hidden band can only come from the
        // setting.
        menu.Host.StepUntil(() => video.Time >= 1.0, 120, "the first line's time");
        Assert.False(subtitles.band!.ActiveInHierarchy, "subtitles off show no line");
        Assert.Null(subtitles.Shown);

        var settings = SettingsManager.Instance!.GameSettings;
        settings.EnableSubtitles = true;
        // One step is enough for the change to show, with the clip still playing.
        menu.Host.Step();
        Assert.Equal("Movie_Subtitle_Intro_1", subtitles.Shown?.Key);
        settings.EnableSubtitles = false;
        menu.Host.Step();
        Assert.False(subtitles.band.ActiveInHierarchy);

        settings.EnableSubtitles = true;
        menu.Host.Step();
        Assert.True(subtitles.band.ActiveInHierarchy);
        SceneObject.FindFirstOfType<MovieMenu>()!.Skip();
        // Refreshes by hand instead of stepping, so the band is checked right after the skip,
        // before the next scene could remove it.
        subtitles.Refresh();
        Assert.False(subtitles.band.ActiveInHierarchy, "the line stays after the skip stopped its clip");
        menu.StepUntilScene(MenuScenes.MainMenu);
    }
}
