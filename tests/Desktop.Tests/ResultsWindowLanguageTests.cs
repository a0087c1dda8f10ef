using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The results screen of "ResultsDemo" in the window in another language than English, from the score counting to the
/// boost offer: every label it shows is drawn with the language's font, keeps all its text inside its button or panel
/// (or the screen) and clear of the other labels there, and nothing is logged as an error.
/// </summary>
public sealed class ResultsWindowLanguageTests
{
    private const double FrameTime = 0.05;

    // The demo reaches the boost offer in about 40 seconds of game time.
    private const int MaxFrames = 1400;

    // Each stop is looked at a while longer, once its tweens are over.
    private const int SettleFrames = 30;

    private const string NoLatinInCjkFont = "The CJK font of fonts-droid-fallback has no Latin letters, digits or ASCII punctuation: "
        + "scores, stage numbers and names are not drawn in Chinese, Japanese and Korean";

    [Theory]
    [InlineData(nameof(SystemLanguage.German), "German")]
    [InlineData(nameof(SystemLanguage.Russian), "Russian")]
    [InlineData(nameof(SystemLanguage.French), "French")]
    [InlineData(nameof(SystemLanguage.Italian), "Italian")]
    [InlineData(nameof(SystemLanguage.Spanish), "Spanish")]
    [InlineData(nameof(SystemLanguage.Dutch), "Dutch")]
    [InlineData(nameof(SystemLanguage.Portuguese), "BrazilianPortuguese")]
    [InlineData(nameof(SystemLanguage.Japanese), "Japanese", Skip = NoLatinInCjkFont)]
    public void EveryCharacterOfTheResultsHasItsGlyphAndFitsItsLabel(string language, string pack) =>
        WindowProcess.Run(typeof(ResultsWindowLanguageTests), nameof(ShowResults), language, pack, true);

    [Theory]
    [InlineData(nameof(SystemLanguage.Japanese), "Japanese")]
    [InlineData(nameof(SystemLanguage.Korean), "Korean", Skip = "The CJK font of fonts-droid-fallback has almost none of the Hangul syllables: "
        + "no Korean text is drawn")]
    public void CjkResultsAreDrawnWithTheCjkFontAndFitTheirLabels(string language, string pack) =>
        WindowProcess.Run(typeof(ResultsWindowLanguageTests), nameof(ShowResults), language, pack, false);

    // In the window process.
    private static void ShowResults(string languageName, string pack, bool everyGlyph)
    {
        var language = Enum.Parse<SystemLanguage>(languageName);
        bool cjk = language is SystemLanguage.Japanese or SystemLanguage.Korean or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
        // The files .ci/setup installs: fonts-droid-fallback's and fonts-dejavu-core's.
        string font = cjk ? LocalizationContent.CjkFontCandidates[0] : UiFont.DefaultFontCandidates[0];
        Assert.True(File.Exists(font), font + " is not installed (.ci/setup installs it).");
        using var run = new DesktopRun(GameContent.Register, ResultsDemoScene.Name, frames: 1, fixedFrameTime: FrameTime, language: language);
        var host = run.Host;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var fonts = new HashSet<string?>();
        int checkedLabels = 0;

        // Steps until the stop is reached and a while after, looking at the labels of every frame.
        void StepTo(Func<bool> reached, string stop)
        {
            int after = 0;
            for (int frame = 0; frame < MaxFrames && after < SettleFrames; frame++)
            {
                host.Step();
                if (reached())
                    after++;
                var labels = SettledLabels();
                foreach (var shown in labels)
                {
                    fonts.Add(shown.Label.ActiveFont.FontPath);
                    CheckFit(shown, labels, host, faults);
                    if (everyGlyph)
                        CheckGlyphs(shown.Label, faults);
                    checkedLabels++;
                }
            }
            Assert.True(after == SettleFrames, stop + " was not reached.");
        }

        StepTo(() => PopupDialogBuy.PopupActive, "The boost offer");
        // The offer's title, on top of everything, shows its text in its colour.
        Assert.True(host.SaveScreenshot(), "The screenshot was not saved.");
        var title = PopupDialogBuy.Instance!.LabelTitle!;
        var (min, max) = ScreenRect(title, Camera());
        int ink = InkPixels(run.Decode(), min, max, title.Color);
        Assert.True(ink > (max.X - min.X) * (max.Y - min.Y) * 0.03f, $"The offer's title \"{title.Text}\" shows only {ink} pixels of its colour.");

        // Declined, the offer leaves the final results with their buttons.
        PopupDialogBuy.Instance.ClickOnNo();
        var tally = (CP_TallyScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kTallyScreenWindow)!;
        StepTo(() => tally.CurrentState == CP_TallyScreen.State.FinalResult, "The final results");

        Assert.True(checkedLabels > 0, "No label of the results screen was looked at.");
        Assert.Equal(pack, QeltLocalization.Instance.CurrentLanguage);
        Assert.Equal([font], fonts);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    private sealed record Shown(UiLabel Label, Vector2 Min, Vector2 Max, UiWidget? Frame);

    /// <summary>The labels with text that the results window and the offer show, none of them moving or fading in.</summary>
    private static List<Shown> SettledLabels()
    {
        var roots = new List<SceneObject>();
        if (GameUIManager.Instance?.FindWindow(GameUIManager.kTallyScreenWindow) is { } tally)
            roots.Add(tally.SceneObject);
        if (PopupDialogBuy.PopupActive)
            roots.Add(PopupDialogBuy.Instance!.SceneObject);
        var camera = Camera();
        var screen = new Vector2(camera.PixelRect.Width, camera.PixelRect.Height);
        var shown = new List<Shown>();
        foreach (var root in roots)
        {
            var frames = root.GetComponentsInChildren<UiSlicedSprite>().Where(sprite => sprite.IsActiveAndEnabled && !Moving(sprite.Transform)).ToList();
            foreach (var label in root.GetComponentsInChildren<UiLabel>())
            {
                if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text) || Moving(label.Transform) || AwaitsItsText(label))
                    continue;
                var (min, max) = ScreenRect(label, camera);
                // Parked off the screen until it slides in.
                if (max.X <= 0f || max.Y <= 0f || min.X >= screen.X || min.Y >= screen.Y)
                    continue;
                var centre = (min + max) * 0.5f;
                // The smallest button or panel around the label's centre; none: the screen.
                var frame = frames.Select(sprite => (Sprite: sprite, Rect: ScreenRect(sprite, camera)))
                    .Where(f => Inside(centre, centre, f.Rect.Min, f.Rect.Max))
                    .OrderBy(f => (f.Rect.Max.X - f.Rect.Min.X) * (f.Rect.Max.Y - f.Rect.Min.Y))
                    .Select(f => f.Sprite)
                    .FirstOrDefault();
                shown.Add(new Shown(label, min, max, frame));
            }
        }
        return shown;
    }

    private static void CheckFit(Shown shown, List<Shown> all, DesktopHost host, SortedSet<string> faults)
    {
        var label = shown.Label;
        string name = label.SceneObject.Name + " \"" + label.Text + "\"";
        if (Squeezed(string.Concat(label.Lines)) != Squeezed(label.Text))
            faults.Add(name + " shows only \"" + label.ProcessedText + "\"");
        if (label.LineWidth > 0 && label.PrintedSize.X > label.LineWidth + 0.5f)
            faults.Add(name + " is wider than its line width " + label.LineWidth);
        var (frameMin, frameMax) = shown.Frame is { } frame
            ? ScreenRect(frame, Camera())
            : (Vector2.Zero, new Vector2(host.Options.ScreenWidth, host.Options.ScreenHeight));
        if (!Inside(shown.Min, shown.Max, frameMin - Vector2.One, frameMax + Vector2.One))
            faults.Add(name + " runs out of " + (shown.Frame?.SceneObject.Name ?? "the screen"));
        foreach (var other in all)
        {
            if (!ReferenceEquals(other.Label, label) && ReferenceEquals(other.Frame, shown.Frame) && Overlap(shown, other) > 1f)
                faults.Add(name + " runs into " + other.Label.SceneObject.Name + " \"" + other.Label.Text + "\"");
        }
    }

    private static void CheckGlyphs(UiLabel label, SortedSet<string> faults)
    {
        string path = label.ActiveFont.FontPath!;
        var missing = label.ProcessedText.Where(c => c >= ' ' && !FontCharacters.Of(path).Contains(c)).Distinct().ToArray();
        if (missing.Length > 0)
            faults.Add(label.SceneObject.Name + " \"" + label.Text + "\" has no glyph for \"" + new string(missing) + "\" in " + path);
    }

    /// <summary>The text without its spaces and line breaks: what wrapping leaves of it.</summary>
    private static string Squeezed(string text) => text.Replace("\\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal)
        .Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    /// <summary>A label shown this frame whose key is put on it before its first frame.</summary>
    private static bool AwaitsItsText(UiLabel label) =>
        label.SceneObject.GetComponents<QeltLocalize>().Any(localize => localize.Key == label.Text);

    private static bool Moving(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponents<UiTween>().Any(tween => tween.IsActiveAndEnabled))
                return true;
        }
        return false;
    }

    private static UiCamera Camera() => GameUIManager.Instance!.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;

    private static (Vector2 Min, Vector2 Max) ScreenRect(UiWidget widget, UiCamera camera)
    {
        var corners = widget.WorldCorners.Select(camera.WorldToScreen).ToArray();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    private static bool Inside(Vector2 min, Vector2 max, Vector2 frameMin, Vector2 frameMax) =>
        min.X >= frameMin.X && min.Y >= frameMin.Y && max.X <= frameMax.X && max.Y <= frameMax.Y;

    private static float Overlap(Shown a, Shown b)
    {
        float width = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float height = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return MathF.Min(width, height);
    }

    /// <summary>Pixels in the rectangle (screen pixels, y up as the picture's rows) near the colour.</summary>
    private static int InkPixels(Picture picture, Vector2 min, Vector2 max, Color color)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)min.Y); y < Math.Min(picture.Height, (int)max.Y); y++)
        {
            for (int x = Math.Max(0, (int)min.X); x < Math.Min(picture.Width, (int)max.X); x++)
            {
                var (r, g, b) = picture.At(x, y);
                float dr = r / 255f - color.R, dg = g / 255f - color.G, db = b / 255f - color.B;
                if (dr * dr + dg * dg + db * db < 0.02f)
                    count++;
            }
        }
        return count;
    }
}
