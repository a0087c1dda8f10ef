/*
 * Checks the texts of all language packs and the fonts that draw them. Start opens an empty scene
 * with only the localization content, and ReadPack parses a packaged text file into a dictionary,
 * so most tests work on the files and not on the service. English is the reference: it is checked
 * against the keys of the content plan and the arguments the code passes, and the other packs are
 * then compared with English for keys, placeholders, names and wording. The last tests go through
 * the running service to check language detection and font replacement.
 */
using System.Text.RegularExpressions;
using Zeph.Engine.Native;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed partial class LocalizationContentTests
{
    private const string SceneName = "LocalizationContentTest";

    /// <summary>
    /// Used to build the keys of the share texts, both in the argument table and in the content
    /// plan, so these spellings have to match the keys in the packs.
    /// </summary>
    private static readonly string[] s_minigames = ["ChasePudge", "Brineway", "Hushwatch"];
    /// <summary>The three titles without gameplay carry share texts too, in case a share is ever offered for them.</summary>
    private static readonly string[] s_otherTitles = ["Creepaboot", "Nightquiet", "Frightdrill"];
    /// <summary>
    /// Each name becomes the middle part of a boost's title and description keys.
    /// </summary>
    private static readonly string[] s_boosts = ["Magnet", "Invulnerability", "BigCoin", "TimeBonus", "CoinMultiplier", "SpeedBoost"];

    /// <summary>Keys the code formats, with the number of arguments it passes.</summary>
    private static readonly Dictionary<string, int> s_formatArguments = BuildFormatArguments();

    /// <summary>
    /// Runs from a static field initializer and reads s_minigames and s_otherTitles. Static fields
    /// are set in the order they are written, so both arrays must stay above s_formatArguments or
    /// they would still be null here.
    /// </summary>
    private static Dictionary<string, int> BuildFormatArguments()
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["CP_Message_Stage"] = 1,
            ["CP_LevelUp_Description"] = 1,
            ["Boost_Available"] = 1,
            ["Boost_Unlocked"] = 1,
            ["BoostNextBoostAt"] = 1,
            ["Boost_Available_Content"] = 2,
            ["monster_unlocked"] = 1,
            ["DownloadingScreen_Ratio_Label"] = 1,
            ["DownloadNoEnoughMemoryContent"] = 2,
            ["CharacterCapsule_Level"] = 1,
            ["BoostCapsuleUnlockedAt"] = 1,
            ["About_CreatedWith"] = 1,
            ["About_Version"] = 1,
        };
        // Adds two share texts for each of the six titles, 12 entries on top of the 13 above. A
        // key that is not in the table counts as taking no arguments.
        foreach (string game in s_minigames.Concat(s_otherTitles))
        {
            table["SocialMessage" + game] = 2;
            table["TwitterSocialMessage" + game] = 2;
        }
        return table;
    }

    /// <summary>Every key the content plan names, expanded.</summary>
    public static IEnumerable<string> ContentPlanKeys()
    {
        string[] fixedKeys =
        [
            "MinigameNameCatchPudge", "MinigameNameBrine", "MinigameNameHushwatch", "MinigameNameCreepabout",
            "MinigameNameNightquiet", "MinigameNameFrightdrill",
            "Character_Tobbin", "Character_TobbinFull", "Character_Garrow", "Character_GarrowFull",
            "Character_Wemble", "Character_WembleFull", "Character_Ferris", "Character_FerrisFull",
            "StoreIapViewNoInternetErrorTitle", "NoNetwork", "ButtonOk",
            "Popup_ButtonOk", "Popup_ButtonYes", "Popup_ButtonNo",
            "CP_Message_Stage", "CP_Message_GotHim", "CP_Message_HeGotAway", "BW_StartTextFirst", "BW_StartTextSecond",
            "Popup_SaveMe_ContentTimer", "Popup_SaveMe_BuySecondChance", "Popup_RestartTitle", "Popup_Restart",
            "Popup_StagesTitle", "Popup_Stages", "Popup_HomeTitle", "Popup_Home",
            "CP_LevelUp_Description", "Unlocked_SecondChance", "Boost_Available", "Boost_Unlocked", "BoostNextBoostAt",
            "Boost_Available_Title", "Boost_Available_Content", "tally_congratulation", "monster_unlocked_title",
            "monster_unlocked", "RateMyAppTitle", "RateMyAppMsg",
            "Tally_Win", "Tally_Fail", "Tally_DifficultyBonus", "Tally_Coins", "Tally_TimeBonus", "Tally_Total",
            "Tally_HighScore", "Tally_Level",
            "StoreNoEnoughCoinTitle", "StoreNoEnoughCoinDescription",
            "DownloadingScreen_Ratio_Label", "DownloadingScreen_CheckingServer", "DownloadNoInternetTitle",
            "DownloadNoInternetContent", "Retry_Popup", "DownloadNoEnoughMemoryTitle", "DownloadNoEnoughMemoryContent",
            "MainMenu_ExitTitle", "MainMenu_ExitMsg", "PushNotificationPromptTitle", "PushNotificationPromptMessage",
            "PopupButton_DontAllow", "MainMenu_Play", "MainMenu_Shop", "MainMenu_Cards", "MainMenu_Settings",
            "FreeGift_Title", "FreeGift_Content",
            "ItemNotDownloadedTitle", "GameNotDownloadedDescription", "GameCapsule_TotalScore", "GameCapsule_FreeUpgrade",
            "GameCapsule_ComingSoon",
            "PopupLockedLevel_Title", "PopupLockedLevel_Content", "LevelSelect_Level",
            "CharacterCapsule_Download", "CharacterCapsule_Select", "CharacterCapsule_ComingSoon", "CharacterCapsule_Level",
            "CharacterCapsule_Student", "CharacterNotDownloadedDescription",
            "BoostCapsuleUnlockedAt", "BoostCapsuleUnlock", "IAP_AllreadyMaxed",
            "Item_SecondChance_1", "Item_SecondChance_3", "Item_SecondChance_10", "Store_TabBoosts", "Store_TabItems",
            "Settings_On", "Settings_Off", "Settings_Music", "Settings_Sound", "Settings_Subtitles", "Settings_Tilt",
            "Settings_TiltSensitivity", "Settings_Reset", "About_CreatedWith", "About_Version", "About_Credits",
            "Info_WatchIntro", "Info_ReplayTutorial",
        ];
        foreach (string key in fixedKeys)
            yield return key;
        // Only the three mini-games are expanded here. The share texts of the other titles are
        // still required, because FormatTextsUseTheirArguments looks up each key of its table in
        // English and throws if one is missing.
        foreach (string game in s_minigames)
        {
            yield return "SocialMessage" + game;
            yield return "TwitterSocialMessage" + game;
            yield return "SocialTitle" + game;
        }
        // Four keys for each boost, a title and three level descriptions: Boost_Magnet_Title, then
        // Boost_Magnet_Desc1 to Boost_Magnet_Desc3.
        foreach (string boost in s_boosts)
        {
            yield return "Boost_" + boost + "_Title";
            for (int level = 1; level <= 3; level++)
                yield return "Boost_" + boost + "_Desc" + level;
        }
        // These are the short prefixes of the info pages, not the names in s_minigames, and give
        // nine keys such as Info_BW_Page1.
        foreach (string game in new[] { "BW", "CP", "HW" })
        {
            for (int page = 1; page <= 3; page++)
                yield return "Info_" + game + "_Page" + page;
        }
        string[] tutorialScreens =
        [
            "BW_SwipeLeft", "BW_SwipeRight", "BW_SwipeUp", "BW_SwipeDown", "BW_Urchins", "BW_Timer", "BW_Complete",
            "CP_TapToRide", "CP_StartRide", "CP_TapRight", "CP_TapLeft", "CP_GotHim", "CP_Complete",
            "HW_Walk", "HW_Stop", "HW_Crawl", "HW_Jump", "HW_Coins", "HW_Canister", "HW_Librarian", "HW_Complete",
        ];
        // The list above leaves out the shared prefix, so "BW_Timer" stands for the key
        // Tut_BW_Timer.
        foreach (string screen in tutorialScreens)
            yield return "Tut_" + screen;
    }

    /// <summary>
    /// The language is the one the engine reports for the device. It matters to the service, while
    /// tests that only read packs can leave it at English.
    /// </summary>
    private static SceneHarness Start(SystemLanguage language = SystemLanguage.English) =>
        GameHarness.Open(SceneName, static () => { }, new HarnessOptions
        {
            Content = LocalizationContent.Register,
            Engine = options => options with { Language = language },
        });

    /// <summary>
    /// Loads through the packaged resources, so a host must be open. The assert names the language,
    /// which a null reference on the next line would not do.
    /// </summary>
    private static Dictionary<string, string> ReadPack(string language)
    {
        var asset = PackagedResources.Load<TextAsset>(LocalizationContent.PackFolder + language);
        Assert.True(asset is not null, "missing pack " + language);
        return KeyValueText.Parse(asset.Text);
    }

    [Fact]
    public void EveryPackHasTheKeySetOfEnglish()
    {
        using var host = Start();
        // Both key lists are sorted the same way, so the order of lines in a pack is free and only
        // the set of keys counts.
        var english = ReadPack("English").Keys.Order(StringComparer.Ordinal).ToList();
        foreach (string language in LocalizationContent.LanguageNames)
        {
            var keys = ReadPack(language).Keys.Order(StringComparer.Ordinal).ToList();
            // The two Except calls look in opposite directions, so the message tells a key that is
            // missing from one that English does not have.
            Assert.True(english.SequenceEqual(keys),
                language + " differs from English: missing " + string.Join(", ", english.Except(keys))
                + "; extra " + string.Join(", ", keys.Except(english)));
        }
    }

    [Fact]
    public void EnglishHoldsEveryKeyOfTheContentPlanWithReadableText()
    {
        using var host = Start();
        var english = ReadPack("English");
        // A key counts as missing when it is absent and also when its text is empty or only white
        // space.
        var missing = ContentPlanKeys().Where(key => !english.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryTextOfEveryPackFormatsCleanlyWithItsArguments()
    {
        using var host = Start();
        var failures = new List<string>();
        foreach (string language in LocalizationContent.LanguageNames)
        {
            foreach (var (key, text) in ReadPack(language))
            {
                // Keys outside the table get 0 arguments, so a stray {0} in a plain text makes
                // string.Format throw and is reported.
                int count = s_formatArguments.GetValueOrDefault(key);
                // The arguments are 12.5 and 13.5, numbers with a fraction, so placeholders with a
                // numeric format are put to use as well.
                object[] args = Enumerable.Range(0, count).Select(i => (object)(12.5f + i)).ToArray();
                try
                {
                    // The fixed culture keeps the result the same whatever the machine's own
                    // settings are.
                    string formatted = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
                    // Doubled braces are legal and come out as single ones, so a text like "{{0}}"
                    // does not throw but would show {0} to the player.
                    if (formatted.Contains('{') || formatted.Contains('}'))
                        failures.Add(language + "/" + key + ": a brace is left in \"" + formatted + "\"");
                }
                catch (FormatException e)
                {
                    // Faults are gathered instead of thrown, so one run lists all bad texts in all
                    // packs.
                    failures.Add(language + "/" + key + ": " + e.Message);
                }
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void FormatTextsUseTheirArguments()
    {
        using var host = Start();
        var english = ReadPack("English");
        // string.Format ignores arguments that a text does not use, so the formatting test cannot
        // notice a lost placeholder; this one does.
        foreach (var (key, count) in s_formatArguments)
        {
            // The closing brace is left out of the search so that a placeholder with a format,
            // such as {0:0.0}, is found as well.
            for (int i = 0; i < count; i++)
                Assert.True(english[key].Contains("{" + i), key + " does not show argument " + i);
        }
    }

    /// <summary>Names a translation keeps as English writes them, inside any text.</summary>
    private static readonly string[] s_properNames =
    [
        "Catch Pudge", "Brineway", "Hushwatch", "Creepabout", "Nightquiet", "Frightdrill", "Pudge", "Zeph Arcade",
        "Tobbin", "Garrow", "Wemble", "Ferris", "Marsh", "Finch", "Stout", "Quill",
    ];

    /// <summary>
    /// Keys whose text is the same in every language: the names of the mini-games and characters, "OK" and the
    /// percentage format. Any other text equal to English counts as not translated.
    /// </summary>
    private static bool MayEqualEnglish(string key) =>
        key.StartsWith("MinigameName", StringComparison.Ordinal) || key.StartsWith("Character_", StringComparison.Ordinal)
        || key is "ButtonOk" or "Popup_ButtonOk" or "DownloadingScreen_Ratio_Label";

    /// <summary>Most texts, as a share of those that are not names, a pack may leave as English.</summary>
    private const double MostlyUntranslated = 0.1;

    /// <summary>
    /// English is left out because it is the text the others are compared with.
    /// </summary>
    public static TheoryData<string> TranslatedPacks() => new(LocalizationContent.LanguageNames.Where(name => name != "English"));

    /// <summary>
    /// Matches a numbered placeholder with or without a format: both {0} and {1:0.0} are taken
    /// whole.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorting lets a translation change the word order: "{1} of {0}" has the same list as "{0} of
    /// {1}". Repeats and formats still count, so {0:0} is not the same as {0}.
    /// </summary>
    private static List<string> Placeholders(string text) =>
        Placeholder().Matches(text).Select(match => match.Value).Order(StringComparer.Ordinal).ToList();

    private static string Show(List<string> placeholders) => placeholders.Count == 0 ? "none" : string.Join(" ", placeholders);

    /// <summary>
    /// Counts a backslash followed by the letter n, the two characters as they stand in the pack,
    /// and not a real line break.
    /// </summary>
    private static int Escapes(string text) => Regex.Count(text, @"\\n");

    [Theory]
    [MemberData(nameof(TranslatedPacks))]
    public void APackKeepsThePlaceholdersEscapesAndNamesOfEachEnglishText(string language)
    {
        using var host = Start();
        var english = ReadPack("English");
        var pack = ReadPack(language);
        var faults = new List<string>();
        foreach (var (key, text) in pack)
        {
            // Nothing to compare with here; a key that English lacks is reported by
            // EveryPackHasTheKeySetOfEnglish.
            if (!english.TryGetValue(key, out var source))
                continue;
            if (string.IsNullOrWhiteSpace(text))
                faults.Add(key + " is empty");
            if (!Placeholders(source).SequenceEqual(Placeholders(text)))
                faults.Add(key + ": placeholders " + Show(Placeholders(text)) + " instead of " + Show(Placeholders(source)));
            // The number of line breaks must agree, but their places may differ with the length of
            // the words.
            if (Escapes(source) != Escapes(text))
                faults.Add(key + ": " + Escapes(text) + " line breaks \\n instead of " + Escapes(source));
            // A real line break must not be in a parsed text, since breaks are written as the two
            // characters counted above.
            if (text.Contains('\n') || text.Contains('\r'))
                faults.Add(key + " holds a line break character");
            // A name is demanded only where the English text has it. Longer names are checked as a
            // whole, so a text with "Catch Pudge" has to keep both words together, in the same
            // case.
            foreach (string name in s_properNames.Where(name => source.Contains(name, StringComparison.Ordinal) && !text.Contains(name, StringComparison.Ordinal)))
                faults.Add(key + " does not keep the name " + name);
        }
        Assert.Empty(faults);
    }

    /// <summary>The keys of a pack, outside the names and "OK", whose text is English's.</summary>
    private static List<string> KeysLeftInEnglish(Dictionary<string, string> pack, Dictionary<string, string> english) =>
        english.Keys.Where(key => !MayEqualEnglish(key) && pack.TryGetValue(key, out var text) && text == english[key]).ToList();

    [Theory]
    [MemberData(nameof(TranslatedPacks))]
    public void APackIsWrittenInItsOwnLanguage(string language)
    {
        using var host = Start();
        var english = ReadPack("English");
        // Names and "OK" are taken out of the total as well as out of the matches, so they do not
        // dilute the share.
        int translatable = english.Keys.Count(key => !MayEqualEnglish(key));
        var left = KeysLeftInEnglish(ReadPack(language), english);

        // With 200 texts to translate, up to 20 may equal English, which leaves room for words
        // that happen to be the same in both languages.
        Assert.True(left.Count <= translatable * MostlyUntranslated,
            $"{language} leaves {left.Count} of {translatable} texts as English: {string.Join(", ", left)}");
        // The allowance is narrow enough that a copy of English is still caught.
        Assert.True(KeysLeftInEnglish(english, english).Count > translatable * MostlyUntranslated);
    }

    [Fact]
    public void TheTemplateHoldsTheTwelvePacksAndDetectsTheDeviceLanguage()
    {
        // German differs from the default of Start, so the service has to pick it up from the
        // engine for the checks below to pass.
        using var host = Start(SystemLanguage.German);
        var localization = QeltLocalization.Instance;

        Assert.Equal(LocalizationContent.LanguageNames, localization.Languages.Select(pack => pack.Name));
        Assert.Equal("German", localization.CurrentLanguage);
        Assert.Empty(localization.mediaNotSupportedLanguages);
        Assert.True(localization.IsCurrentLanguageMediaSupported);
        Assert.Equal([UiFont.Default], localization.fonts);
        Assert.All(
            new[] { localization.chineseSimpleFontPath, localization.chineseTradFontPath, localization.japaneseFontPath },
            path => Assert.Equal(LocalizationContent.CjkFontPath, path));
        Assert.Equal(LocalizationContent.KoreanFontPath, localization.koreanFontPath);
        // The service returns the text with its placeholder still in it; filling in the stage
        // number is left to the caller.
        Assert.Equal("Etappe {0}", localization.GetValue("CP_Message_Stage"));
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("Japanese", LocalizationContent.CjkFontPath)]
    [InlineData("Korean", LocalizationContent.KoreanFontPath)]
    [InlineData("Chinese_Traditional", LocalizationContent.CjkFontPath)]
    [InlineData("French", null)]
    public void OrientalLanguagesDrawTheUiFontWithTheirOwnFont(string language, string? fontPath)
    {
        using var host = Start();
        var localization = QeltLocalization.Instance;
        // The language is changed while the service is running, after a start in English, so this
        // covers the switch and not only the choice at start-up.
        localization.CurrentLanguage = language;

        var replacement = UiFont.Default.Replacement;
        // A null path stands for a language that the UI font can draw alone, for which no
        // replacement may be set.
        if (fontPath is not null)
        {
            Assert.NotNull(replacement);
            // Asks for the same object and not an equal one, so the replacement has to be the font
            // that the packaged resources hand out for this path.
            Assert.Same(PackagedResources.Load<UiFont>(fontPath), replacement);
        }
        else
        {
            Assert.Null(replacement);
        }
    }

    [Theory]
    [InlineData("Japanese", LocalizationContent.CjkFontPath, "ス")]
    [InlineData("Chinese_Simple", LocalizationContent.CjkFontPath, "关")]
    [InlineData("Chinese_Traditional", LocalizationContent.CjkFontPath, "關")]
    [InlineData("Korean", LocalizationContent.KoreanFontPath, "가")]
    public void EveryCharacterOfAnOrientalPackHasItsGlyphInTheFileThatDrawsIt(string language, string fontPath, string ownScript)
    {
        using var host = Start();
        var font = PackagedResources.Load<UiFont>(fontPath)!;
        // Takes the first candidate that exists on this machine. If there is none, the empty
        // string makes the comparison with the font's first file fail.
        string ui = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists) ?? "";
        // Two files are needed, the UI font and the script's own font. The message lists what was
        // found, because a font missing from the machine is a likely cause.
        Assert.True(font.Files.Count == 2, fontPath + " draws from " + string.Join(", ", font.Files) + " (.ci/setup installs the fonts).");
        // The maps are in the same order as font.Files, so the number that FileOf returns can be
        // used as an index into them.
        var maps = font.Files.Select(file => FontCharacterMap.Read(File.ReadAllBytes(file))!).ToArray();

        // Latin letters and digits keep the UI font; the language's own script comes from its font.
        Assert.Equal(ui, font.Files[0]);
        Assert.All("0123456789Az", c => Assert.Equal(0, font.FileOf(c)));
        // Index 1 is the second file, so a character of the language's own script must not be
        // taken from the UI font.
        Assert.Equal(1, font.FileOf(ownScript[0]));
        // Asks two things of each character: that some file is chosen for it, where a negative
        // number means none, and that this file really has a glyph, where 0 means missing. The
        // order matters, as a negative number must not reach the array. Control characters below
        // the space are skipped because they are not drawn.
        var missing = ReadPack(language).Values.SelectMany(text => text)
            .Where(c => c >= ' ' && (font.FileOf(c) < 0 || maps[font.FileOf(c)][c] == 0))
            .Distinct().ToArray();
        Assert.True(missing.Length == 0, language + " has no glyph for \"" + new string(missing) + "\"");
        Assert.Empty(host.Log.Warnings);
    }
}
