using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The localization service's template: the twelve language packs (files under "Localization/"), no language
/// without voice media, the UI font as the font that takes the oriental replacement, and the system CJK font.
/// </summary>
public static class LocalizationContent
{
    /// <summary>Resource path of the replacement font for Chinese, Japanese and Korean.</summary>
    public const string CjkFontPath = "Fonts/CJK";

    /// <summary>Folder of the pack files in the packaged resources.</summary>
    public const string PackFolder = "Localization/";

    /// <summary>The pack names, in the template's order; English first (the fallback pack).</summary>
    public static readonly IReadOnlyList<string> LanguageNames =
    [
        "English", "French", "Italian", "German", "Spanish", "Dutch", "Russian",
        "Chinese_Simple", "Chinese_Traditional", "Japanese", "Korean", "BrazilianPortuguese",
    ];

    /// <summary>Where the CJK font is looked for, first match wins (read at run time, never shipped).</summary>
    public static readonly IReadOnlyList<string> CjkFontCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts-droid-fallback/truetype/DroidSansFallback.ttf",
        "/usr/share/fonts/droid/DroidSansFallbackFull.ttf",
    ];

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, BuildTemplate);
        ContentRegistry.RegisterAsset(CjkFontPath, CreateCjkFont);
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
        localization.koreanFontPath = CjkFontPath;
        return root;
    }

    private static UiFont CreateCjkFont()
    {
        foreach (string candidate in CjkFontCandidates)
        {
            if (File.Exists(candidate))
                return UiFont.FromFile("CJK", candidate);
        }
        EngineLog.Warning("The CJK font (package fonts-droid-fallback) is not installed; oriental texts use the built-in font metrics.");
        return new UiFont("CJK", UiFontMetrics.Fallback);
    }
}
