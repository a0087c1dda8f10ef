/*
 * Checks a localization service, QeltLocalization, and the QeltLocalize component that puts its
 * texts on labels, sprites and input fields. Start registers a template holding the language packs
 * and boots a SceneHarness with a chosen device language, country and currency; the service itself
 * is created later, by the first read of Instance or by the first label that needs a text. Label
 * tests build their objects in the scene callback and run a frame with Step before they read any
 * text. Expected errors are compared with host.Errors(), so a changed log text breaks tests as
 * much as a changed result. Two statics outlive a single test: s_uiFont, which Start resets, and
 * RecordingLocalize.Order, which tests clear before they use it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class LocalizationTests
{
    /// <summary>
    /// These names serve both as pack names and as the values expected from CurrentLanguage.
    /// English has to stay first, because an unknown language falls back to the first pack.
    /// </summary>
    private static readonly string[] s_allLanguages =
    [
        "English", "French", "Italian", "German", "Spanish", "Dutch", "Russian",
        "Chinese_Simple", "Chinese_Traditional", "Japanese", "Korean", "BrazilianPortuguese",
    ];

    /// <summary>
    /// The four replacement font paths of the template all get this one path, so the font test
    /// needs a single registered asset to compare with.
    /// </summary>
    private const string FontPath = "Fonts/TestOriental";

    /// <summary>Every language, each pack holding its name, a greeting and a few format texts.</summary>
    private static (string Name, string Text)[] AllPacks() =>
        s_allLanguages.Select(name => (name, "Name=" + name + "\nHello=Hello in " + name + "\nCoins={0} coins\nBroken=Bad {0\n")).ToArray();

    /// <summary>
    /// Stays null until the template's factory runs, which happens when the service is created; a
    /// test must read QeltLocalization.Instance before it uses this font.
    /// </summary>
    private static UiFont? s_uiFont;

    /// <summary>Registers the localization template with the packs; its one font is <see cref="s_uiFont"/>.</summary>
    private static Action Template((string Name, string Text)[] packs, params string[] noMedia) => () =>
    {
        // Two steps are deferred here: the outer action registers the factory when the host runs
        // it, and the factory builds the object only when the service is instantiated. A test that
        // never touches the service therefore leaves s_uiFont null.
        ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, () =>
        {
            var obj = new SceneObject("QeltLocalization");
            var localization = obj.AddComponent<QeltLocalization>();
            localization.Languages = packs.Select(p => new TextAsset(p.Name, p.Text)).ToArray();
            localization.mediaNotSupportedLanguages = noMedia.ToList();
            // Kept if already set, so building the template twice within one test still leaves the
            // test and the service looking at the same font object.
            s_uiFont ??= new UiFont("TestUi", UiFontMetrics.Fallback);
            localization.fonts = [s_uiFont];
            localization.chineseSimpleFontPath = FontPath;
            localization.chineseTradFontPath = FontPath;
            localization.japaneseFontPath = FontPath;
            localization.koreanFontPath = FontPath;
            return obj;
        });
        ContentRegistry.RegisterAsset(FontPath, static () => new UiFont("Oriental", UiFontMetrics.Fallback));
    };

    private static SceneHarness Start(SystemLanguage language = SystemLanguage.English, string? country = "US", Action? scene = null,
        (string Name, string Text)[]? packs = null, bool development = false, string? currency = "USD", params string[] noMedia)
    {
        // Drops the font of the previous test, whose Replacement may still be set; the factory
        // then makes a new one for this host.
        s_uiFont = null;
        // Null packs stand for the full set, while an empty array is passed on as it is and gives
        // a service without languages.
        return CameraL10nHost.Start(scene, Template(packs ?? AllPacks(), noMedia), language, country, currency, development);
    }

    // ----- detection and switching -----

    [Theory]
    [InlineData(SystemLanguage.English, "US", "English")]
    [InlineData(SystemLanguage.French, "FR", "French")]
    [InlineData(SystemLanguage.German, "DE", "German")]
    [InlineData(SystemLanguage.Dutch, "NL", "Dutch")]
    [InlineData(SystemLanguage.Russian, "RU", "Russian")]
    [InlineData(SystemLanguage.Japanese, "JP", "Japanese")]
    [InlineData(SystemLanguage.Korean, "KR", "Korean")]
    [InlineData(SystemLanguage.Portuguese, "BR", "BrazilianPortuguese")]
    [InlineData(SystemLanguage.Swedish, "SE", "English")]
    [InlineData(SystemLanguage.Chinese, "CN", "English")]
    [InlineData(SystemLanguage.ChineseTraditional, "TW", "Chinese_Traditional")]
    [InlineData(SystemLanguage.ChineseTraditional, "HK", "Chinese_Simple")]
    [InlineData(SystemLanguage.ChineseSimplified, "TW", "Chinese_Traditional")]
    [InlineData(SystemLanguage.ChineseSimplified, "CN", "Chinese_Simple")]
    public void TheDeviceLanguageChoosesThePack(SystemLanguage system, string country, string expected)
    {
        // The region, not the script, picks the Chinese pack: TW gives Chinese_Traditional even on
        // a simplified device, and HK gives Chinese_Simple even on a traditional one. Plain
        // Chinese ends in English even with CN, as does Swedish, which has no pack.
        using var host = Start(system, country);
        var localization = QeltLocalization.Instance;

        Assert.Equal(expected, localization.CurrentLanguage);
        // Reads a text as well as the name, since each pack stores its own name under the key
        // Name; this shows that the matching pack was really loaded.
        Assert.Equal(expected, localization.GetValue("Name"));
        Assert.Contains("Current language returned by system : " + expected, host.Texts());
        Assert.Contains("Language set to " + expected, host.Texts());
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified)]
    [InlineData(SystemLanguage.ChineseTraditional)]
    public void AChineseDeviceWithNoRegionLogsItAndFallsBackToEnglish(SystemLanguage system)
    {
        // Development logging is on because that is where the detection writes its getCountry
        // line, so the missing line below shows that the detection stopped before reporting a
        // region.
        using var host = Start(system, country: "", development: true);
        var localization = QeltLocalization.Instance;

        Assert.Equal("English", localization.CurrentLanguage);
        Assert.Equal("English", localization.GetValue("Name"));
        // Comparing the whole list also proves that the error is logged just once and that the
        // fallback to English adds no error of its own.
        Assert.Equal(["Error LocaleClass is null - Force English"], host.Errors());
        Assert.DoesNotContain(host.Texts(), text => text.StartsWith("getCountry in engine", StringComparison.Ordinal));
        Assert.Contains("Current language returned by system : English", host.Texts());
    }

    [Fact]
    public void DevelopmentBuildsLogTheChineseDetection()
    {
        // The detection lines are logged with the development flag set, and the country passed
        // here comes back word for word in the getCountry line.
        using var host = Start(SystemLanguage.ChineseTraditional, "TW", development: true);
        _ = QeltLocalization.Instance;

        var texts = host.Texts();
        Assert.Contains("Chinese Language Detection", texts);
        Assert.Contains("getCountry in engine = TW", texts);
        Assert.Contains("Language choosed by Android system : Chinese_Traditional", texts);
    }

    [Fact]
    public void TheServiceIsOneKeptObjectNamedAsTheSingleton()
    {
        using var host = Start();
        var localization = QeltLocalization.Instance;

        Assert.Same(localization, QeltLocalization.Instance);
        Assert.True(QeltLocalization.IsValid);
        // The template's object is called QeltLocalization, so this name shows that the singleton
        // renames the object it instantiates.
        Assert.Equal("QeltLocalizationSingleton", localization.SceneObject.Name);
        // Surviving scene loads matters because the chosen language and the registered labels live
        // in this one instance.
        Assert.True(SceneDirector.IsKeptAcrossLoads(localization.SceneObject));
        Assert.Single(SceneObject.FindAllOfType<QeltLocalization>());
    }

    /// <summary>
    /// Callers can test IsValid without side effects. Nothing before the check may read Instance,
    /// as that read alone would create the service.
    /// </summary>
    [Fact]
    public void IsValidDoesNotCreateTheService()
    {
        using var host = Start();
        Assert.False(QeltLocalization.IsValid);
        Assert.Empty(SceneObject.FindAllOfType<QeltLocalization>());
    }

    [Fact]
    public void ARequestedLanguageMatchesAPackIgnoringCase()
    {
        using var host = Start();
        var localization = QeltLocalization.Instance;

        localization.CurrentLanguage = "french";

        // The getter returns the pack's own spelling, not the requested one; code that compares
        // CurrentLanguage with a name can rely on the casing of the pack.
        Assert.Equal("French", localization.CurrentLanguage);
        Assert.Equal("Hello in French", localization.GetValue("Hello"));
    }

    [Fact]
    public void AnUnknownLanguageFallsBackToTheFirstPack()
    {
        // Starting in German tells the cases apart: after the unknown name the result is English,
        // the first pack, and neither the previous language nor the device's.
        using var host = Start(SystemLanguage.German, "DE");
        var localization = QeltLocalization.Instance;

        localization.CurrentLanguage = "Klingon";

        Assert.Equal("English", localization.CurrentLanguage);
        Assert.Equal("Hello in English", localization.GetValue("Hello"));
        // The message ends with a space after the language name, and the comparison is exact.
        Assert.Equal(["Language not found : Klingon - setup to default language : English "], host.Errors());
    }

    /// <summary>
    /// With an empty pack list the service is still created and usable: its language is an empty
    /// string rather than null, and one error names the resource path.
    /// </summary>
    [Fact]
    public void WithoutPacksTheServiceLogsAndStaysEmpty()
    {
        using var host = Start(packs: []);
        var localization = QeltLocalization.Instance;

        Assert.Equal("", localization.CurrentLanguage);
        Assert.Equal(0, localization.KeyCount);
        Assert.Equal(["Invalid QeltLocalization data, please fix asset in resources folder : Services/QeltLocalization"], host.Errors());
    }

    [Fact]
    public void WithoutTheTemplateABareServiceStillAnswers()
    {
        // Clears the static state first, then starts the host without registering a template, so
        // Instance has to make a service with no data at all.
        QeltLocalization.ResetStatics();
        using var host = CameraL10nHost.Start();
        var localization = QeltLocalization.Instance;

        Assert.True(localization.IsAlive());
        Assert.Equal("", localization.GetValue("Hello"));
        // The order counts: the data error comes when the service is created, the key error only
        // with the lookup after it.
        Assert.Equal(
            ["Invalid QeltLocalization data, please fix asset in resources folder : Services/QeltLocalization", "Key : Hello is not found."],
            host.Errors());
    }

    // ----- lookups -----

    [Theory]
    [InlineData("Nope", "Key : Nope is not found.")]
    [InlineData("", "Key :  is not found.")]
    [InlineData(null, "Key :  is not found.")]
    public void AMissingKeyLogsItsExactTextAndGivesEmpty(string? key, string error)
    {
        // Null and the empty string give the same message, with two spaces where the key would
        // stand, and the caller gets an empty string, never null.
        using var host = Start();
        Assert.Equal("", QeltLocalization.Instance.GetValue(key));
        Assert.Equal([error], host.Errors());
    }

    /// <summary>
    /// This overload leaves reporting to the caller. A missing key comes back as its own text so
    /// that something can be shown, but an empty or null key gives null, so callers have to check
    /// the flag or the result.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello in English", false)]
    [InlineData("Nope", "Nope", true)]
    [InlineData("", null, true)]
    [InlineData(null, null, true)]
    public void TheFailedFlagFormGivesTheKeyWhenMissingWithoutLogging(string? key, string? expected, bool expectedFailed)
    {
        using var host = Start();
        string? text = QeltLocalization.Instance.GetValue(key, out bool failed);
        Assert.Equal(expected, text);
        Assert.Equal(expectedFailed, failed);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Keys and values are trimmed and the line is split at its first equals sign, so indented=a=b
    /// gives the value a=b. A backslash followed by n stays two characters, and the later of two
    /// equal keys wins. A value made only of spaces is kept as an empty text.
    /// </summary>
    [Theory]
    [InlineData("  spaced   =   some value  ", "spaced", "some value")]
    [InlineData("\t\t  indented=a=b", "indented", "a=b")]
    [InlineData("blank=    ", "blank", "")]
    [InlineData("escape=one\\ntwo", "escape", "one\\ntwo")]
    [InlineData("dup=first\r\ndup=second", "dup", "second")]
    public void PackLinesFollowTheKeyValueRules(string line, string key, string expected)
    {
        using var host = Start(packs: [("English", "Other=x\n" + line + "\n")]);
        Assert.Equal(expected, QeltLocalization.Instance.GetValue(key, out bool failed));
        Assert.False(failed);
    }

    /// <summary>
    /// Nothing at all after the equals sign drops the line, unlike the value of spaces accepted
    /// above; so does an empty key or a missing equals sign. The lines end in a lone carriage
    /// return here, and the count of 1 is the entry Other.
    /// </summary>
    [Theory]
    [InlineData("ends=", "ends")]
    [InlineData("=starts", "")]
    [InlineData("no equals here", "no equals here")]
    public void PackLinesWithoutKeyOrValueAreIgnored(string line, string key)
    {
        using var host = Start(packs: [("English", "Other=x\r" + line + "\r")]);
        var localization = QeltLocalization.Instance;
        Assert.Equal(1, localization.KeyCount);
        localization.GetValue(key, out bool failed);
        Assert.True(failed);
    }

    // ----- numbers and codes -----

    [Theory]
    [InlineData("English", 1234567, "1,234,567")]
    [InlineData("German", 1234567, "1.234.567")]
    [InlineData("Italian", 1234567, "1.234.567")]
    [InlineData("Dutch", 1234567, "1.234.567")]
    [InlineData("French", 1234567, "1\u202F234\u202F567")]
    [InlineData("Russian", 1234567, "1\u00A0234\u00A0567")]
    [InlineData("Japanese", 1234567, "1,234,567")]
    [InlineData("Chinese_Traditional", 1234567, "1,234,567")]
    [InlineData("English", -9876, "-9,876")]
    [InlineData("German", 999, "999")]
    public void IntegersAreGroupedInTheLanguagesCulture(string language, int value, string expected)
    {
        // The culture comes from the language set in the service, not from the machine. The French
        // separator is U+202F and the Russian one U+00A0; both look like a plain space but would
        // not equal one.
        using var host = Start();
        var localization = QeltLocalization.Instance;
        localization.CurrentLanguage = language;
        Assert.Equal(expected, localization.GetFormattedInt(value));
    }

    /// <summary>
    /// Truncation differs from flooring for negatives: -12.9 gives -12, not -13. A value beyond the
    /// int range is held at the largest int, so 3e10 shows as 2,147,483,647 instead of wrapping to
    /// a negative number.
    /// </summary>
    [Theory]
    [InlineData(12.9f, "12")]
    [InlineData(-12.9f, "-12")]
    [InlineData(4321.99f, "4,321")]
    [InlineData(3e10f, "2,147,483,647")]
    public void FloatsAreTruncatedTowardZero(float value, string expected)
    {
        using var host = Start();
        Assert.Equal(expected, QeltLocalization.Instance.GetFormattedInt(value));
    }

    /// <summary>
    /// The last column can differ from the third: Dutch and BrazilianPortuguese have their own
    /// codes, nl and pt, but use the pack code en. The two methods are therefore not
    /// interchangeable.
    /// </summary>
    [Theory]
    [InlineData("English", "en_US", "en", "en")]
    [InlineData("French", "fr_FR", "fr", "fr")]
    [InlineData("Italian", "it_IT", "it", "it")]
    [InlineData("German", "de_DE", "de", "de")]
    [InlineData("Spanish", "es_ES", "es", "es")]
    [InlineData("Dutch", "nl_NL", "nl", "en")]
    [InlineData("Russian", "ru_RU", "ru", "ru")]
    [InlineData("Chinese_Traditional", "zh_HK", "zht", "zht")]
    [InlineData("Chinese_Simple", "zh_CN", "zh", "zh")]
    [InlineData("Japanese", "ja_JP", "ja", "ja")]
    [InlineData("Korean", "ko_KR", "ko", "ko")]
    [InlineData("BrazilianPortuguese", "pt_PT", "pt", "en")]
    public void EachLanguageHasItsCodes(string language, string iso, string code, string packCode)
    {
        using var host = Start();
        var localization = QeltLocalization.Instance;
        localization.CurrentLanguage = language;
        Assert.Equal(iso, localization.GetISO1LanguageCode());
        Assert.Equal(code, localization.GetCurrentLanguageCode());
        Assert.Equal(packCode, localization.GetCurrentLanguagePackCode());
    }

    /// <summary>
    /// An empty CurrentLanguage must not make the code lookups or the number formatting fail; they
    /// answer as for English, with a comma for thousands.
    /// </summary>
    [Fact]
    public void WithoutALanguageTheCodesAreTheEnglishDefaults()
    {
        using var host = Start(packs: []);
        var localization = QeltLocalization.Instance;
        Assert.Equal(("en_US", "en", "en"), (localization.GetISO1LanguageCode(), localization.GetCurrentLanguageCode(), localization.GetCurrentLanguagePackCode()));
        Assert.Equal("1,000", localization.GetFormattedInt(1000));
    }

    /// <summary>
    /// Zero gives an empty string, while values under 0 or over 10 give N/A. The method is static
    /// and needs no host.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(8, "VIII")]
    [InlineData(9, "IX")]
    [InlineData(10, "X")]
    [InlineData(11, "N/A")]
    [InlineData(-1, "N/A")]
    public void RomanNumeralsCoverOneToTen(int value, string expected) =>
        Assert.Equal(expected, QeltLocalization.IntToRomanString(value));

    /// <summary>
    /// Country and currency are replaced together: with the country 419 the currency becomes USD,
    /// although MXN was passed in.
    /// </summary>
    [Theory]
    [InlineData("FR", "EUR", "FR", "EUR")]
    [InlineData("419", "MXN", "US", "USD")]
    [InlineData("JP", "JPY", "JP", "JPY")]
    public void TheDeviceLocaleGivesCountryAndCurrency(string country, string currency, string expectedCountry, string expectedCurrency)
    {
        using var host = Start(country: country, currency: currency);
        var localization = QeltLocalization.Instance;
        Assert.Equal(expectedCountry, localization.GetLocaleCountry());
        Assert.Equal(expectedCurrency, localization.GetCurrencyCode());
    }

    // ----- languages' traits and fonts -----

    [Theory]
    [InlineData("Japanese", true)]
    [InlineData("Korean", true)]
    [InlineData("Chinese_Simple", true)]
    [InlineData("Chinese_Traditional", true)]
    [InlineData("English", false)]
    [InlineData("Russian", false)]
    public void OrientalLanguagesGetTheReplacementFont(string language, bool oriental)
    {
        // Start leaves the device in English, so each row switches the language by hand and the
        // font change comes from the setter.
        using var host = Start();
        var localization = QeltLocalization.Instance;
        localization.CurrentLanguage = language;

        Assert.Equal(oriental, localization.IsCurrentLanguageOriental);
        var replacement = s_uiFont!.Replacement;
        // Assert.Same requires the very asset that Load returns for the path; a second font with
        // the same name would not pass.
        if (oriental)
            Assert.Same(PackagedResources.Load<UiFont>(FontPath), replacement);
        else
            Assert.Null(replacement);

        // Switching back has to clear the replacement, or English texts would go on being drawn
        // with the oriental font.
        localization.CurrentLanguage = "English";
        Assert.Null(s_uiFont.Replacement);
    }

    /// <summary>
    /// The answer is looked up for the current language, so it turns false for Korean and true
    /// again for French without any reset.
    /// </summary>
    [Fact]
    public void LanguagesListedWithoutMediaAreNotMediaSupported()
    {
        using var host = Start(noMedia: ["Korean", "Dutch"]);
        var localization = QeltLocalization.Instance;
        Assert.True(localization.IsCurrentLanguageMediaSupported);
        localization.CurrentLanguage = "Korean";
        Assert.False(localization.IsCurrentLanguageMediaSupported);
        localization.CurrentLanguage = "French";
        Assert.True(localization.IsCurrentLanguageMediaSupported);
    }

    // ----- formatting errors -----

    [Theory]
    [InlineData("Bad {0", 1)]
    [InlineData("Needs {1}", 1)]
    [InlineData("{x}", 1)]
    public void ATextThatDoesNotFormatIsShownRawWithAnError(string text, int argumentCount)
    {
        // The three texts fail in different ways: an unclosed brace, index 1 with only argument 0
        // present, and a placeholder that is not a number. In each case the player sees the raw
        // text instead of an exception, and just the start of the error is compared.
        using var host = Start();
        var args = Enumerable.Range(0, argumentCount).Select(i => (object?)i).ToArray();
        Assert.Equal(text, QeltLocalization.Instance.FormatText(text, args));
        var error = Assert.Single(host.Errors());
        Assert.StartsWith("QeltLocalization - the text \"" + text + "\" could not be formatted", error);
    }

    /// <summary>
    /// German swaps the separators: 12.5 becomes 12,5 and 1000 becomes 1.000. The percent sign
    /// stands outside the braces, so it is plain text and does not multiply the value by 100.
    /// </summary>
    [Fact]
    public void FormattingUsesTheLanguagesNumberFormat()
    {
        using var host = Start();
        var localization = QeltLocalization.Instance;
        localization.CurrentLanguage = "German";
        Assert.Equal("12,5 % of 1.000", localization.FormatText("{0:0.0} % of {1:N0}", 12.5f, 1000));
        Assert.Empty(host.Errors());
    }

    // ----- labels -----

    /// <summary>Records the order in which components are localized.</summary>
    private sealed class RecordingLocalize : QeltLocalize
    {
        /// <summary>
        /// Static, so that all recording components write to one list in call order. It also keeps
        /// entries from set-up and from earlier tests, hence the Clear before each language change
        /// that is checked.
        /// </summary>
        public static readonly List<string> Order = [];

        public override void Localize()
        {
            // Recorded before the base call, so the order shows when each component was reached,
            // whatever its own localization then does.
            Order.Add(SceneObject.Name);
            base.Localize();
        }
    }

    /// <summary>
    /// The label is added before the localizing component, which works on the widget beside it. An
    /// empty key is allowed, but it logs an error when the component is set up.
    /// </summary>
    private static UiLabel AddLabel(string name, string key, bool recording = false)
    {
        var obj = new SceneObject(name);
        var label = obj.AddComponent<UiLabel>();
        QeltLocalize localize = recording ? obj.AddComponent<RecordingLocalize>() : obj.AddComponent<QeltLocalize>();
        localize.Key = key;
        return label;
    }

    [Fact]
    public void RegisteredLabelsAreRelabelledInRegistrationOrderWhenTheLanguageChanges()
    {
        UiLabel? first = null, second = null;
        using var host = Start(scene: () =>
        {
            // The object named Second is created first on purpose: the expected order follows
            // registration and cannot be mistaken for an order by name.
            second = AddLabel("Second", "Hello", recording: true);
            first = AddLabel("First", "Name", recording: true);
        });
        // Labels get their first text in this frame, and the service is created by it if nothing
        // has asked for it yet.
        host.Step(1);
        Assert.Equal("Hello in English", second!.Text);
        Assert.Equal("English", first!.Text);

        RecordingLocalize.Order.Clear();
        QeltLocalization.Instance.CurrentLanguage = "Spanish";

        Assert.Equal(["Second", "First"], RecordingLocalize.Order);
        Assert.Equal("Hello in Spanish", second.Text);
        Assert.Equal("Spanish", first.Text);
    }

    [Fact]
    public void ADestroyedLabelIsNoLongerRelabelled()
    {
        UiLabel? gone = null, kept = null;
        using var host = Start(scene: () =>
        {
            gone = AddLabel("Gone", "Hello", recording: true);
            kept = AddLabel("Kept", "Hello", recording: true);
        });
        host.Step(1);
        EngineObject.Destroy(gone!.SceneObject);
        // A frame runs between the Destroy and the language change, so the removed component has
        // had time to leave the service's list.
        host.Step(1);

        RecordingLocalize.Order.Clear();
        QeltLocalization.Instance.CurrentLanguage = "Italian";

        Assert.Equal(["Kept"], RecordingLocalize.Order);
        Assert.Equal("Hello in Italian", kept!.Text);
        Assert.Empty(host.Errors());
    }

    /// <summary>Activates its target in its frame step, as a menu opens a popup.</summary>
    private sealed class ActivateInFrameStep : Behaviour
    {
        public SceneObject? Target;

        protected override void FrameStep()
        {
            Target?.SetActive(true);
            // Switches itself off so that it acts in a single frame; the test also reads this flag
            // as proof that the step ran.
            Enabled = false;
        }
    }

    // With another label localized before, and as the scene's first localized label (no service running yet).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALabelActivatedInAFrameStepHasItsTextInThatFrame(bool otherLabel)
    {
        // Covers both states of the service: with the other label it already runs when the popup
        // opens, without it the popup's own label has to bring it up within the same frame.
        UiLabel? label = null;
        ActivateInFrameStep? opener = null;
        using var host = Start(scene: () =>
        {
            if (otherLabel)
                AddLabel("Menu", "Name");
            // Built as the content builds a popup: its label shows the key until it is localized.
            var popup = new SceneObject("Popup");
            // Inactive before the title is attached, so the title's localization does not start
            // while the scene is being built.
            popup.SetActive(false);
            var obj = new SceneObject("Title");
            obj.Transform.Parent = popup.Transform;
            label = obj.AddComponent<UiLabel>();
            label.Text = "Hello";
            obj.AddComponent<QeltLocalize>().Key = "Hello";
            opener = new SceneObject("Opener").AddComponent<ActivateInFrameStep>();
            opener.Enabled = false;
            opener.Target = popup;
        });
        host.Step(1);
        // The first step ran with the opener disabled, so the popup opens in the second one, from
        // inside a frame step. The text must be there by the end of that step, as a late one would
        // show the raw key Hello for a frame.
        opener!.Enabled = true;
        host.Step(1);

        // The frame that opened the popup draws it.
        Assert.True(label!.SceneObject.ActiveInHierarchy);
        Assert.False(opener.Enabled);
        Assert.Equal("Hello in English", label.Text);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// No frame is run after the key is written: the setter itself must update the label.
    /// </summary>
    [Fact]
    public void WritingTheKeyLocalizesAtOnce()
    {
        UiLabel? label = null;
        using var host = Start(scene: () => label = AddLabel("L", "Hello"));
        host.Step(1);
        label!.GetComponent<QeltLocalize>()!.Key = "Name";
        Assert.Equal("English", label.Text);
    }

    /// <summary>
    /// A failed lookup keeps the old text instead of blanking the label or showing the key. The
    /// error is the component's own message, naming the language and the object, without the
    /// service's key error beside it.
    /// </summary>
    [Fact]
    public void AMissingKeyLeavesTheLabelAndLogsTheComponentsError()
    {
        UiLabel? label = null;
        using var host = Start(scene: () =>
        {
            label = AddLabel("Title", "");
            label.Text = "before";
        });
        host.Step(1);
        // Removes the error that the empty key caused at set-up, so the exact comparison below
        // sees only the error of the missing key.
        host.Log.Clear();

        label!.GetComponent<QeltLocalize>()!.Key = "Missing";

        Assert.Equal("before", label.Text);
        Assert.Equal(["QeltLocalize - key Missing not found in English - gameObject (" + label.SceneObject + ")"], host.Errors());
    }

    /// <summary>
    /// The report comes from set-up in the first frame, not from the later writing of a key, and
    /// names the object so that it can be found in the scene.
    /// </summary>
    [Fact]
    public void AnEmptyKeyIsReportedAtSetUp()
    {
        SceneObject? obj = null;
        using var host = Start(scene: () => obj = AddLabel("NoKey", "").SceneObject);
        host.Step(1);
        Assert.Contains("QeltLocalize - key Is null - please fill the key field on " + obj, host.Errors());
    }

    [Fact]
    public void RuntimeParamsFormatTheTextAndABrokenTextShowsRaw()
    {
        UiLabel? coins = null, broken = null;
        using var host = Start(scene: () =>
        {
            coins = AddLabel("Coins", "");
            broken = AddLabel("Broken", "");
        });
        host.Step(1);
        host.Log.Clear();

        var coinsLocalize = coins!.GetComponent<QeltLocalize>()!;
        // The parameters have to be set before the key, since writing the key formats the text at
        // once; in the other order the text would be formatted without 42.
        coinsLocalize.RuntimeParams = [42];
        coinsLocalize.Key = "Coins";
        var brokenLocalize = broken!.GetComponent<QeltLocalize>()!;
        brokenLocalize.RuntimeParams = [42];
        brokenLocalize.Key = "Broken";

        Assert.Equal("42 coins", coins.Text);
        // The pack text lacks its closing brace, so it is shown unformatted and causes the single
        // error counted below, while Coins formats without one.
        Assert.Equal("Bad {0", broken.Text);
        Assert.Single(host.Errors());
    }

    [Fact]
    public void AnInputFieldUsingTheLabelGetsTheTextAsItsDefault()
    {
        UiInput? input = null;
        UiLabel? label = null;
        using var host = Start(scene: () =>
        {
            var field = new SceneObject("Field");
            input = field.AddComponent<UiInput>();
            label = AddLabel("FieldLabel", "Hello");
            label.Transform.SetParent(field.Transform, false);
            // This link makes the label the field's display, and the localized text then goes to
            // DefaultText. Text, the player's own entry, has to stay empty.
            input.Label = label;
        });
        host.Step(1);

        Assert.Equal("Hello in English", input!.DefaultText);
        Assert.Equal("", input.Text);
    }

    /// <summary>
    /// With a UiSprite on the object instead of a label, the value found for the key is used as a
    /// sprite name, so a pack can choose a different image per language.
    /// </summary>
    [Fact]
    public void ASpriteTakesTheTextAsItsSpriteName()
    {
        UiSprite? sprite = null;
        using var host = Start(packs: [("English", "Icon=coin_big\n")], scene: () =>
        {
            var obj = new SceneObject("Icon");
            sprite = obj.AddComponent<UiSprite>();
            obj.AddComponent<QeltLocalize>().Key = "Icon";
        });
        host.Step(1);
        Assert.Equal("coin_big", sprite!.SpriteName);
    }

    // ----- label fitting -----

    private static UiLabel FitLabel(string text, int maxLines, int lineWidth)
    {
        // The horizontal scale of 28 is the starting size that AutoFitLabel may reduce. A maxLines
        // of 0 makes the label unlimited.
        var label = new SceneObject("Fit").AddComponent<UiLabel>();
        label.Font = new UiFont("FitFont", UiFontMetrics.Fallback);
        label.Transform.LocalScale = new Vector3(28f, 28f, 1f);
        label.LineWidth = lineWidth;
        label.MaxLineCount = maxLines;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Measures how many lines a text takes at a given horizontal scale by changing the label for a
    /// moment, then puts text, line limit and scale back, so the checks can call it repeatedly. The
    /// result is the relative height, where 1 is one line. Passing 0 for maxLines stops the limit
    /// from cutting the count short.
    /// </summary>
    private static float LinesAt(UiLabel label, string text, float scaleX, int maxLines)
    {
        string kept = label.Text;
        int keptMax = label.MaxLineCount;
        var keptScale = label.Transform.LocalScale;
        label.Text = text;
        label.MaxLineCount = maxLines;
        label.Transform.LocalScale = new Vector3(scaleX, keptScale.Y, keptScale.Z);
        float lines = label.RelativeSize.Y;
        label.Text = kept;
        label.MaxLineCount = keptMax;
        label.Transform.LocalScale = keptScale;
        return lines;
    }

    [Theory]
    [InlineData("A long Unbelievablyextraordinary word in a short text", 3, 300)]
    [InlineData("Shortish words but quite a lot of them to wrap", 2, 260)]
    [InlineData("Incomprehensibilities", 1, 200)]
    public void AutoFitShrinksTheLongestWordToOneLineThenTheTextToTheLineCount(string text, int maxLines, int lineWidth)
    {
        using var host = Start();
        var label = FitLabel(text, maxLines, lineWidth);
        // The longest word is measured alone because a line break inside it would be a failed fit
        // even when the whole text stays within its line count.
        string longest = text.Split(' ').OrderByDescending(w => w.Length).First();

        QeltLocalize.AutoFitLabel(label);

        float scale = label.Transform.LocalScale.X;
        Assert.True(scale < 28f, "the label was not shrunk");
        // The limit and the text must be the caller's again once the fitting is done.
        Assert.Equal(maxLines, label.MaxLineCount);
        Assert.Equal(text, label.Text);
        Assert.True(LinesAt(label, longest, scale, 0) <= 1f, "the longest word still wraps");
        Assert.True(LinesAt(label, text, scale, 0) <= maxLines, "the text still overflows");
        // Shows that the fit is tight: one unit larger, either the word or the whole text must
        // overflow. If the result is 24, for instance, a scale of 25 has to fail one of the two.
        bool neededAtLargerScale = LinesAt(label, longest, scale + 1f, 0) > 1f || LinesAt(label, text, scale + 1f, 0) > maxLines;
        Assert.True(neededAtLargerScale, "the label was shrunk further than needed");
    }

    /// <summary>
    /// Thirty long words cannot fit two lines of width 120, so the shrinking ends at the floor of
    /// 20 and the text may still overflow. With a line count of 0 there is nothing to fit into, and
    /// the scale stays at 28.
    /// </summary>
    [Fact]
    public void AutoFitNeverGoesBelowTwentyAndIgnoresUnlimitedLabels()
    {
        using var host = Start();
        string huge = string.Concat(Enumerable.Repeat("Supercalifragilistic ", 30));
        var limited = FitLabel(huge, 2, 120);
        var unlimited = FitLabel(huge, 0, 120);

        QeltLocalize.AutoFitLabel(limited);
        QeltLocalize.AutoFitLabel(unlimited);

        Assert.Equal(20f, limited.Transform.LocalScale.X);
        Assert.Equal(2, limited.MaxLineCount);
        Assert.Equal(28f, unlimited.Transform.LocalScale.X);
    }
}
