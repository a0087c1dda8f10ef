using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The localization service's template: the twelve language packs (files under "Localization/"), no language
/// without voice media, the UI font as the font that takes the oriental replacement, and the system CJK and Korean
/// fonts, each after the UI font in its chain so that Latin letters and digits keep the UI font's glyphs.
/// </summary>
public static class LocalizationContent
{
    /// <summary>Resource path of the replacement font for Chinese and Japanese.</summary>
    public const string CjkFontPath = "Fonts/CJK";

    /// <summary>Resource path of the replacement font for Korean (the CJK font has almost no Hangul syllables).</summary>
    public const string KoreanFontPath = "Fonts/Korean";

    /// <summary>Folder of the pack files in the packaged resources.</summary>
    public const string PackFolder = "Localization/";

    /// <summary>The pack names, in the template's order; English first (the fallback pack).</summary>
    public static readonly IReadOnlyList<string> LanguageNames =
    [
        "English", "French", "Italian", "German", "Spanish", "Dutch", "Russian",
        "Chinese_Simple", "Chinese_Traditional", "Japanese", "Korean", "BrazilianPortuguese",
    ];

    /// <summary>The packs' resource paths, in the template's order.</summary>
    public static IEnumerable<string> PackPaths()
    {
        foreach (string language in LanguageNames)
            yield return PackFolder + language;
    }

    /// <summary>Where the CJK font is looked for, first match wins (read at run time, never shipped).</summary>
    public static readonly IReadOnlyList<string> CjkFontCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts-droid-fallback/truetype/DroidSansFallback.ttf",
        "/usr/share/fonts/droid/DroidSansFallbackFull.ttf",
    ];

    /// <summary>Where the Korean font is looked for, first match wins (read at run time, never shipped).</summary>
    public static readonly IReadOnlyList<string> KoreanFontCandidates =
    [
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/nanum/NanumGothic.ttf",
    ];

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, BuildTemplate);
        ContentRegistry.RegisterAsset(CjkFontPath, () => CreateFont("CJK", CjkFontCandidates, "fonts-droid-fallback"));
        ContentRegistry.RegisterAsset(KoreanFontPath, () => CreateFont("Korean", KoreanFontCandidates, "fonts-nanum"));
    }

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("QeltLocalization");
        var localization = root.AddComponent<QeltLocalization>();
        var packs = new List<TextAsset>(LanguageNames.Count);
        foreach (string language in LanguageNames)
        {
            var pack = PackagedResources.Load<TextAsset>(PackFolder + language);
            if (pack is null)
                EngineLog.Error("LocalizationContent - the language pack " + PackFolder + language + " is missing");
            else
                packs.Add(pack);
        }
        localization.Languages = packs.ToArray();
        localization.EditorLanguage = "English";
        localization.mediaNotSupportedLanguages = [];
        localization.fonts = [UiFont.Default];
        localization.chineseSimpleFontPath = CjkFontPath;
        localization.chineseTradFontPath = CjkFontPath;
        localization.japaneseFontPath = CjkFontPath;
        localization.koreanFontPath = KoreanFontPath;
        return root;
    }

    /// <summary>The first installed candidate after the UI font's file in a chain; else the built-in metrics.</summary>
    private static UiFont CreateFont(string name, IReadOnlyList<string> candidates, string package)
    {
        string? file = candidates.FirstOrDefault(File.Exists);
        if (file is null)
        {
            EngineLog.Warning($"The {name} font (package {package}) is not installed; its texts use the built-in font metrics.");
            return new UiFont(name, UiFontMetrics.Fallback);
        }
        string? ui = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists);
        return ui is null ? UiFont.FromFile(name, file) : UiFont.FromChain(name, [ui, file], 1);
    }
}
