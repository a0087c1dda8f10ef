using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The main menu with its free gift, the level selection, and the results screen of "ResultsDemo" from the score
/// counting to the boost offer, in the window in another language than English: every label they show is drawn with
/// the language's font, keeps all its text inside its button or panel (or the screen) and clear of the other labels
/// there, and nothing is logged as an error.
/// </summary>
public sealed class WindowLanguageTests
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
        WindowProcess.Run(typeof(WindowLanguageTests), nameof(ShowResults), language, pack);

    [Theory]
    [InlineData(nameof(SystemLanguage.German), "German")]
    [InlineData(nameof(SystemLanguage.Japanese), "Japanese")]
    public void EveryCharacterOfTheMainMenuHasItsGlyphAndFitsItsLabel(string language, string pack) =>
        WindowProcess.Run(typeof(WindowLanguageTests), nameof(ShowMainMenu), language, pack);

    // In the window process.
    private static void ShowResults(string languageName, string pack)
    {
        using var screen = new LanguageRun(ResultsDemoScene.Name, languageName, ResultsRoots, ResultsCamera);

        screen.StepTo(() => PopupDialogBuy.PopupActive, "The boost offer");
        // The offer's title, on top of everything, shows its text in its colour.
        screen.CheckInk(PopupDialogBuy.Instance!.LabelTitle!, "The offer's title");

        // Declined, the offer leaves the final results with their buttons.
        PopupDialogBuy.Instance.ClickOnNo();
        var tally = (CP_TallyScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kTallyScreenWindow)!;
        screen.StepTo(() => tally.CurrentState == CP_TallyScreen.State.FinalResult, "The final results");

        screen.CheckAll(pack, "results screen");
    }

    // In the window process.
    private static void ShowMainMenu(string languageName, string pack)
    {
        using var screen = new LanguageRun(MainMenuScene.Name, languageName, MainMenuRoots, MainMenuCamera);

        // A fresh save opens the menu with the free gift.
        screen.StepTo(() => PopupDialogFree.PopupActive && PopupDialogFree.Instance!.IsOpenedOrOpening && !PopupDialogFree.Instance.IsInTransition, "The free gift");
        screen.CheckInk(LabelOf(PopupDialogFree.Instance!.SceneObject, "FreeGift_Title"), "The gift's title");

        // Taken, the gift leaves the menu and its buttons.
        PopupDialogFree.Instance.ClickOnOk();
        screen.StepTo(() => !PopupDialogFree.PopupActive && !PopupDialogFree.Instance!.SceneObject.ActiveInHierarchy, "The menu without the gift");
        screen.CheckInk(LabelOf(Menu().SceneObject, "MainMenu_Play"), "The play button's caption");

        screen.CheckAll(pack, "main menu");
    }

    [Theory]
    [InlineData(nameof(SystemLanguage.German), "German")]
    [InlineData(nameof(SystemLanguage.Japanese), "Japanese")]
    public void EveryCharacterOfTheLevelSelectionHasItsGlyphAndFitsItsLabel(string language, string pack) =>
        WindowProcess.Run(typeof(WindowLanguageTests), nameof(ShowLevelSelection), language, pack);

    // In the window process.
    private static void ShowLevelSelection(string languageName, string pack)
    {
        using var screen = new LanguageRun(MenuScenes.LevelSelection, languageName, () => [SceneObject.FindFirstOfType<LevelSelect>()!.SceneObject], MainMenuCamera);
        screen.StepTo(() => true, "The level selection");
        var title = SceneObject.FindFirstOfType<LevelSelect>()!.LabelTitle!;
        // Japanese shows the mini-game's name at a scale of its own.
        Assert.Equal(pack == "Japanese" ? 67f : UiSkin.TitleSize, title.Transform.LocalScale.X);
        screen.CheckInk(title, "The title");
        screen.CheckAll(pack, "level selection");
    }

    /// <summary>
    /// A scene in the window in a language, its labels looked at on every frame: glyphs, fit, the font used, and the
    /// log free of errors at the end.
    /// </summary>
    private sealed class LanguageRun : IDisposable
    {
        private readonly DesktopRun _run;
        private readonly Func<List<SceneObject>> _roots;
        private readonly Func<UiCamera> _camera;
        private readonly string _font;
        private readonly SortedSet<string> _faults = new(StringComparer.Ordinal);
        private readonly HashSet<string?> _fonts = [];
        private int _checkedLabels;

        public LanguageRun(string scene, string languageName, Func<List<SceneObject>> roots, Func<UiCamera> camera)
        {
            var language = Enum.Parse<SystemLanguage>(languageName);
            // The files .ci/setup installs: fonts-nanum's, fonts-droid-fallback's and fonts-dejavu-core's.
            _font = language switch
            {
                SystemLanguage.Korean => LocalizationContent.KoreanFontCandidates[0],
                SystemLanguage.Japanese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => LocalizationContent.CjkFontCandidates[0],
                _ => UiFont.DefaultFontCandidates[0],
            };
            Assert.True(File.Exists(_font), _font + " is not installed (.ci/setup installs it).");
            // Chinese takes its script from the country.
            string? country = language switch
            {
                SystemLanguage.ChineseSimplified => "CN",
                SystemLanguage.ChineseTraditional => "TW",
                _ => null,
            };
            _run = new DesktopRun(GameContent.Register, scene, frames: 1, fixedFrameTime: FrameTime, language: language, localeCountry: country);
            _roots = roots;
            _camera = camera;
        }

        /// <summary>Steps until the stop is reached and a while after, looking at the labels of every frame.</summary>
        public void StepTo(Func<bool> reached, string stop)
        {
            int after = 0;
            for (int frame = 0; frame < MaxFrames && after < SettleFrames; frame++)
            {
                _run.Host.Step();
                if (reached())
                    after++;
                var labels = LabelFit.SettledLabels(_roots(), _camera());
                LabelFit.Check(labels, _camera(), _faults);
                foreach (var shown in labels)
                {
                    _fonts.Add(shown.Label.ActiveFont.FontPath);
                    CheckGlyphs(shown.Label, _faults);
                    _checkedLabels++;
                }
            }
            Assert.True(after == SettleFrames, stop + " was not reached.");
        }

        /// <summary>Saves the screenshot and checks that the label shows its text in its colour there.</summary>
        public void CheckInk(UiLabel label, string what)
        {
            Assert.True(_run.Host.SaveScreenshot(), "The screenshot was not saved.");
            var (min, max) = LabelFit.ScreenRect(label, _camera());
            int ink = InkPixels(_run.Decode(), min, max, label.Color);
            Assert.True(ink > (max.X - min.X) * (max.Y - min.Y) * 0.03f, $"{what} \"{label.Text}\" shows only {ink} pixels of its colour.");
        }

        /// <summary>The pack and font used, and no fault or error seen.</summary>
        public void CheckAll(string pack, string screen)
        {
            Assert.True(_checkedLabels > 0, "No label of the " + screen + " was looked at.");
            Assert.Equal(pack, QeltLocalization.Instance.CurrentLanguage);
            Assert.Equal([_font], _fonts);
            Assert.True(_faults.Count == 0, string.Join("\n", _faults));
            Assert.Equal(0, _run.Host.Log.Count(LogLevel.Exception));
            Assert.Equal(0, _run.Host.Log.Count(LogLevel.Error));
        }

        public void Dispose() => _run.Dispose();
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
    internal static void CheckGlyphs(UiLabel label, SortedSet<string> faults)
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

    private static UiCamera ResultsCamera() => GameUIManager.Instance!.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;

    private static MainMenu Menu() => SceneObject.FindFirstOfType<MainMenu>()!;

    /// <summary>The menu window and, while it is open, the free gift over it.</summary>
    private static List<SceneObject> MainMenuRoots()
    {
        var roots = new List<SceneObject> { Menu().SceneObject };
        if (PopupDialogFree.PopupActive)
            roots.Add(PopupDialogFree.Instance!.SceneObject);
        return roots;
    }

    private static UiCamera MainMenuCamera() => UIManager.Instance!.SceneObject.Transform.Root.GetComponentInChildren<UiCamera>()!;

    /// <summary>The label under the root that shows the key's text.</summary>
    private static UiLabel LabelOf(SceneObject root, string key) =>
        root.GetComponentsInChildren<QeltLocalize>().First(localize => localize.Key == key).SceneObject.GetComponent<UiLabel>()!;

    /// <summary>Pixels in the rectangle (screen pixels, y up as the picture's rows) near the colour.</summary>
    internal static int InkPixels(Picture picture, Vector2 min, Vector2 max, Color color)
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
