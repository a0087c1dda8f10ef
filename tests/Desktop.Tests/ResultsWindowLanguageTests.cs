using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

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

    [Theory]
    [InlineData(nameof(SystemLanguage.German), "German")]
    [InlineData(nameof(SystemLanguage.Russian), "Russian")]
    [InlineData(nameof(SystemLanguage.French), "French")]
    [InlineData(nameof(SystemLanguage.Italian), "Italian")]
    [InlineData(nameof(SystemLanguage.Spanish), "Spanish")]
    [InlineData(nameof(SystemLanguage.Dutch), "Dutch")]
    [InlineData(nameof(SystemLanguage.Portuguese), "BrazilianPortuguese")]
    [InlineData(nameof(SystemLanguage.Japanese), "Japanese")]
    [InlineData(nameof(SystemLanguage.Korean), "Korean")]
    [InlineData(nameof(SystemLanguage.ChineseSimplified), "Chinese_Simple")]
    public void EveryCharacterOfTheResultsHasItsGlyphAndFitsItsLabel(string language, string pack) =>
        WindowProcess.Run(typeof(ResultsWindowLanguageTests), nameof(ShowResults), language, pack);

    // In the window process.
    private static void ShowResults(string languageName, string pack)
    {
        var language = Enum.Parse<SystemLanguage>(languageName);
        // The files .ci/setup installs: fonts-nanum's, fonts-droid-fallback's and fonts-dejavu-core's.
        string font = language switch
        {
            SystemLanguage.Korean => LocalizationContent.KoreanFontCandidates[0],
            SystemLanguage.Japanese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => LocalizationContent.CjkFontCandidates[0],
            _ => UiFont.DefaultFontCandidates[0],
        };
        Assert.True(File.Exists(font), font + " is not installed (.ci/setup installs it).");
        // Chinese takes its script from the country.
        string? country = language switch
        {
            SystemLanguage.ChineseSimplified => "CN",
            SystemLanguage.ChineseTraditional => "TW",
            _ => null,
        };
        using var run = new DesktopRun(GameContent.Register, ResultsDemoScene.Name, frames: 1, fixedFrameTime: FrameTime, language: language, localeCountry: country);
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
                var labels = LabelFit.SettledLabels(ResultsRoots(), Camera());
                LabelFit.Check(labels, Camera(), faults);
                foreach (var shown in labels)
                {
                    fonts.Add(shown.Label.ActiveFont.FontPath);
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
        var (min, max) = LabelFit.ScreenRect(title, Camera());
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

    /// <summary>The results window and, while it is open, the offer over it.</summary>
    private static List<SceneObject> ResultsRoots()
    {
        var roots = new List<SceneObject>();
        if (GameUIManager.Instance?.FindWindow(GameUIManager.kTallyScreenWindow) is { } tally)
            roots.Add(tally.SceneObject);
        if (PopupDialogBuy.PopupActive)
            roots.Add(PopupDialogBuy.Instance!.SceneObject);
        return roots;
    }

    /// <summary>Each character comes from a file of the label's font that maps it to a glyph of its own.</summary>
    private static void CheckGlyphs(UiLabel label, SortedSet<string> faults)
    {
        var font = label.ActiveFont;
        var missing = label.ProcessedText.Where(c => c >= ' ' && !Drawn(font, c)).Distinct().ToArray();
        if (missing.Length > 0)
            faults.Add(label.SceneObject.Name + " \"" + label.Text + "\" has no glyph for \"" + new string(missing) + "\" in " + string.Join(", ", font.Files));
    }

    private static bool Drawn(UiFont font, char c)
    {
        int file = font.FileOf(c);
        if (file < 0)
            return false;
        string path = font.Files[file];
        if (!s_maps.TryGetValue(path, out var map))
            s_maps[path] = map = FontCharacterMap.Read(File.ReadAllBytes(path))!;
        return map[c] != 0;
    }

    private static readonly Dictionary<string, ushort[]> s_maps = new(StringComparer.Ordinal);

    private static UiCamera Camera() => GameUIManager.Instance!.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;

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
