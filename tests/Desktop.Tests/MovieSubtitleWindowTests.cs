/*
 * Plays the intro movie in a window process, once per language, and judges the subtitle line by
 * layout and by pixels. ShowSubtitles steps the host until the clip plays, switches subtitles on,
 * checks the settled label, then counts pixels of the text's colour inside the label's rectangle.
 * It then switches subtitles off and counts again in the same rectangle. The second count means
 * something only against the first, so the order must stay.
 */
using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The intro movie in the window with subtitles on: its line is drawn over the clip in the language's text, every
/// glyph there, inside the screen; turned off, the line is gone from the picture.
/// </summary>
public sealed class MovieSubtitleWindowTests(ITestOutputHelper output)
{
    private const double FrameTime = 0.02;

    private const int MaxFrames = 1500;

    [Theory]
    [InlineData(nameof(SystemLanguage.English))]
    [InlineData(nameof(SystemLanguage.German))]
    [InlineData(nameof(SystemLanguage.Japanese))]
    public void TheSubtitleLineIsDrawnOverTheMovieWhenOnAndGoneWhenOff(string language) =>
        output.WriteLine(WindowProcess.Run(typeof(MovieSubtitleWindowTests), nameof(ShowSubtitles), language));

    // In the window process.
    private static void ShowSubtitles(string languageName)
    {
        var language = Enum.Parse<SystemLanguage>(languageName);
        using var run = new DesktopRun(GameContent.Register, GameContent.StartScene, frames: 1, fixedFrameTime: FrameTime, language: language);
        var host = run.Host;

        // Tests the condition before each step, so nothing is stepped if it already holds. It
        // gives up after 1500 frames, which is 30 seconds of game time at 0.02 each.
        void StepUntil(Func<bool> reached, string what)
        {
            for (int frame = 0; frame < MaxFrames && !reached(); frame++)
                host.Step();
            Assert.True(reached(), what + " was not reached: scene " + SceneDirector.ActiveSceneName);
        }

        StepUntil(static () => SceneDirector.ActiveSceneName == MenuScenes.Movie && MoviePlayer.Instance is { IsPlaying: true }, "The intro movie");
        var subtitles = SceneObject.FindFirstOfType<MovieSubtitles>()!;
        var label = subtitles.label!;
        // The camera is taken from the label's own hierarchy, since the label's rectangle is
        // measured through it.
        var camera = label.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;
        SettingsManager.Instance!.GameSettings.EnableSubtitles = true;
        StepUntil(() => subtitles.Shown is not null, "The first subtitle line");
        for (int i = 0; i < 10; i++)
            host.Step();

        // Both checks below add to this one set, so a failure lists layout and glyph faults
        // together.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var shown = LabelFit.SettledLabels([subtitles.SceneObject], camera);
        Assert.Single(shown);
        LabelFit.Check(shown, camera, faults);
        WindowLanguageTests.CheckGlyphs(label, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Measured while the line is showing and reused after it is turned off, so both counts
        // cover the same pixels.
        var (min, max) = LabelFit.ScreenRect(label, camera);
        float area = (max.X - min.X) * (max.Y - min.Y);
        Assert.True(host.SaveScreenshot(), "The screenshot with the line was not saved.");
        int ink = WindowLanguageTests.InkPixels(run.Decode(), min, max, label.Color);
        Console.WriteLine($"{languageName}: \"{label.Text}\" in {label.Lines.Count} lines, {ink} pixels of its colour in {area:0}");
        // The text must fill more than 3% of its rectangle: at 600 by 40 pixels, that is over 720
        // of 24000.
        Assert.True(ink > area * 0.03f, $"The line \"{label.Text}\" shows only {ink} pixels of its colour.");

        SettingsManager.Instance.GameSettings.EnableSubtitles = false;
        host.Step();
        host.Step();
        Assert.True(host.SaveScreenshot(), "The screenshot without the line was not saved.");
        int inkOff = WindowLanguageTests.InkPixels(run.Decode(), min, max, label.Color);
        Console.WriteLine($"{languageName}: off, {inkOff} pixels of the text's colour there");
        // Some matching pixels are tolerated, since the picture behind may contain the text's
        // colour. With 725 before, the integer division gives 72, so at most 71 may remain.
        Assert.True(inkOff < ink / 10, $"Subtitles off still show {inkOff} pixels of the line's colour.");

        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }
}
