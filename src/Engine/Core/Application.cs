using System.Globalization;
using Zeph.Engine.Native;

namespace Zeph.Engine.Core;

/// <summary>The application as the game sees it: a phone build (Android branch).</summary>
public static class Application
{
    public static DevicePlatform Platform => DevicePlatform.Android;

    public static bool IsEditor => false;

    public static bool IsDevelopmentBuild => EngineContext.Require().Options.IsDevelopmentBuild;

    public static string Version => EngineContext.Require().Options.Version;

    public static SystemLanguage SystemLanguage => EngineContext.Require().Options.Language;

    public static InternetReachability InternetReachability => InternetReachability.NotReachable;

    /// <summary>Stored only; the hosts keep their own frame time. -1 means the platform default.</summary>
    public static int TargetFrameRate
    {
        get => EngineContext.Require().TargetFrameRate;
        set => EngineContext.Require().TargetFrameRate = value;
    }

    /// <summary>True once a quit was requested.</summary>
    public static bool IsQuitting => EngineContext.Require().QuitRequested;

    /// <summary>
    /// Ends the run at the end of this frame: quit hooks, the preference store saved, every object destroyed
    /// with its hooks, then the host stops.
    /// </summary>
    public static void Quit() => EngineContext.Require().RequestQuit();

    /// <summary>Stops at once: no hooks, no save.</summary>
    public static void KillProcess() => EngineContext.Require().Kill();

    /// <summary>The language of a culture, as the desktop host reports it.</summary>
    public static SystemLanguage LanguageFromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
