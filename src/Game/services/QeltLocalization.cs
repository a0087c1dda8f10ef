using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Game.Services;

/// <summary>
/// The process-wide localization service: detects the device language, loads that language's key = value pack,
/// answers key lookups, formats numbers in the language's culture and relabels every registered label when the
/// language changes.
/// </summary>
public class QeltLocalization : Behaviour
{
    public const string kLocalizationResourcePath = "Services/QeltLocalization";

    private const string kSingletonName = "QeltLocalizationSingleton";

    private static QeltLocalization? _instance;

    private string _editorLanguage = "";
    private TextAsset[] _languages = [];

    /// <summary>Language names that have no voice media.</summary>
    public List<string> mediaNotSupportedLanguages = [];

    /// <summary>Fonts that take a replacement for the oriental languages.</summary>
    public UiFont[] fonts = [];

    public string chineseSimpleFontPath = "";
    public string chineseTradFontPath = "";
    public string japaneseFontPath = "";
    public string koreanFontPath = "";

    private Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);
    private readonly List<QeltLocalize> _localizeComponents = [];
    private string _currentLanguage = "";
    private NumberFormatInfo? _numberFormatInfo;
    private string _localeCountry = "";
    private string _currencyCode = "";

    /// <summary>The service, created from its resource template on first use.</summary>
    public static QeltLocalization Instance
    {
        get
        {
            if (!_instance.IsAlive())
                Create();
            return _instance!;
        }
    }

    /// <summary>Whether the service exists; never creates it.</summary>
    public static bool IsValid => _instance.IsAlive();

    /// <summary>Not used at run time.</summary>
    public string EditorLanguage
    {
        get => _editorLanguage;
        set => _editorLanguage = value ?? "";
    }

    /// <summary>The packs, one per language; each asset bears its language's name.</summary>
    public TextAsset[] Languages
    {
        get => _languages;
        set => _languages = value ?? [];
    }

    /// <summary>The loaded pack's language name; writing a name switches the language.</summary>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set => SwitchLanguage(value ?? "");
    }

    /// <summary>The current language's number format (en-US until a pack is loaded).</summary>
    public NumberFormatInfo CurrentNumberFormatInfo => _numberFormatInfo ?? CultureInfo.GetCultureInfo("en-US").NumberFormat;

    public bool IsCurrentLanguageMediaSupported => !mediaNotSupportedLanguages.Contains(_currentLanguage);

    public bool IsCurrentLanguageOriental => _currentLanguage is "Chinese_Simple" or "Chinese_Traditional" or "Japanese" or "Korean";

    /// <summary>Number of keys in the current pack.</summary>
    public int KeyCount => _dictionary.Count;

    // ----- lookups -----

    /// <summary>The text of a key; a missing or empty key logs an error and gives an empty string.</summary>
    public string GetValue(string? key)
    {
        if (!string.IsNullOrEmpty(key) && _dictionary.TryGetValue(key, out string? value))
            return value;
        EngineLog.Error("Key : " + key + " is not found.");
        return "";
    }

    /// <summary>
    /// The text of a key and <paramref name="failed"/> false; the key itself and true when it is missing;
    /// null and true for an empty key. Nothing is logged.
    /// </summary>
    public string? GetValue(string? key, out bool failed)
    {
        if (string.IsNullOrEmpty(key))
        {
            failed = true;
            return null;
        }
        if (_dictionary.TryGetValue(key, out string? value))
        {
            failed = false;
            return value;
        }
        failed = true;
        return key;
    }

    /// <summary>The number with group separators and no decimals, in the current number format.</summary>
    public string GetFormattedInt(int value) => value.ToString("N0", CurrentNumberFormatInfo);

    /// <summary>The <see cref="GetFormattedInt(int)"/> text written into the characters given; false when they are too few.</summary>
    public bool TryFormatInt(int value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, "N0", CurrentNumberFormatInfo);

    /// <summary>Shows the int form on a label, handing it the characters so that a number changing every frame makes no string.</summary>
    public void SetFormattedInt(UiLabel label, int value)
    {
        Span<char> text = stackalloc char[32];
        if (TryFormatInt(value, text, out int written))
            label.SetText(text[..written]);
        else
            label.Text = GetFormattedInt(value);
    }

    /// <summary>The float truncated toward zero (limited to the int range), then as the int form.</summary>
    public string GetFormattedInt(float value)
    {
        if (float.IsNaN(value))
            return GetFormattedInt(0);
        double truncated = Math.Clamp(Math.Truncate((double)value), int.MinValue, int.MaxValue);
        return GetFormattedInt((int)truncated);
    }

    /// <summary>
    /// Formats a localized text with arguments in the current number format. A text that does not format
    /// (a bad placeholder, too few arguments) is given back unformatted and logged as an error.
    /// </summary>
    public string FormatText(string? text, params object?[] args)
    {
        text ??= "";
        try
        {
            return string.Format(CurrentNumberFormatInfo, text, args);
        }
        catch (FormatException e)
        {
            EngineLog.Error("QeltLocalization - the text \"" + text + "\" could not be formatted with " + args.Length + " argument(s): " + e.Message);
            return text;
        }
    }

    public string GetISO1LanguageCode() => _currentLanguage switch
    {
        "French" => "fr_FR",
        "Italian" => "it_IT",
        "German" => "de_DE",
        "Spanish" => "es_ES",
        "Dutch" => "nl_NL",
        "Russian" => "ru_RU",
        "Chinese_Traditional" => "zh_HK",
        "Chinese_Simple" => "zh_CN",
        "Japanese" => "ja_JP",
        "Korean" => "ko_KR",
        "BrazilianPortuguese" => "pt_PT",
        _ => "en_US",
    };

    public string GetCurrentLanguageCode() => _currentLanguage switch
    {
        "French" => "fr",
        "Italian" => "it",
        "German" => "de",
        "Spanish" => "es",
        "Dutch" => "nl",
        "Russian" => "ru",
        "Chinese_Traditional" => "zht",
        "Chinese_Simple" => "zh",
        "Japanese" => "ja",
        "Korean" => "ko",
        "BrazilianPortuguese" => "pt",
        _ => "en",
    };

    /// <summary>The code that names localized image files; Dutch and Brazilian Portuguese use the English ones.</summary>
    public string GetCurrentLanguagePackCode() => _currentLanguage switch
    {
        "French" => "fr",
        "Italian" => "it",
        "German" => "de",
        "Spanish" => "es",
        "Russian" => "ru",
        "Chinese_Traditional" => "zht",
        "Chinese_Simple" => "zh",
        "Japanese" => "ja",
        "Korean" => "ko",
        _ => "en",
    };

    /// <summary>The culture whose number format a language uses.</summary>
    public static string GetCultureName(string? language) => language switch
    {
        "French" => "fr-FR",
        "Italian" => "it-IT",
        "German" => "de-DE",
        "Spanish" => "es-ES",
        "Dutch" => "nl-NL",
        "Russian" => "ru-RU",
        "Chinese_Traditional" => "zh-CN",
        "Chinese_Simple" => "zh-CN",
        "Japanese" => "ja-JP",
        "Korean" => "ko-KR",
        "BrazilianPortuguese" => "pt-PT",
        _ => "en-US",
    };

    public static string IntToRomanString(int value) => value switch
    {
        0 => "",
        1 => "I",
        2 => "II",
        3 => "III",
        4 => "IV",
        5 => "V",
        6 => "VI",
        7 => "VII",
        8 => "VIII",
        9 => "IX",
        10 => "X",
        _ => "N/A",
    };

    public string GetLocaleCountry() => _localeCountry;

    public string GetCurrencyCode() => _currencyCode;

    // ----- relabelling -----

    public void Register(QeltLocalize component)
    {
        if (component is not null && !_localizeComponents.Contains(component))
            _localizeComponents.Add(component);
    }

    public void Unregister(QeltLocalize component) => _localizeComponents.Remove(component);

    /// <summary>Localizes every registered component, in registration order.</summary>
    public void UpdateAllNow()
    {
        var components = _localizeComponents.ToArray();
        foreach (var component in components)
        {
            if (component.IsAlive())
                component.Localize();
        }
    }

    // ----- set-up -----

    protected override void SetUp()
    {
        _instance = this;
        SceneObject.Name = kSingletonName;
        SceneDirector.KeepAcrossLoads(SceneObject);
        ReadDeviceLocale();
        CurrentLanguage = GetSystemLanguage();
        EngineLog.Info("Language set to " + _currentLanguage);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    internal static void ResetStatics() => _instance = null;

    private static void Create()
    {
        var template = PackagedResources.Load<Template>(kLocalizationResourcePath);
        // Inside a scene build the set-up comes later, so the created component is taken as the instance at once.
        var created = template?.Instantiate().GetComponent<QeltLocalization>();
        if (!created.IsAlive())
        {
            // A bare service keeps callers working; its set-up logs the missing packs.
            created = new SceneObject(kSingletonName).AddComponent<QeltLocalization>();
        }
        if (!_instance.IsAlive())
            _instance = created;
    }

    private void ReadDeviceLocale()
    {
        _localeCountry = Device.LocaleCountry;
        if (_localeCountry == "419")
        {
            _localeCountry = "US";
            _currencyCode = "USD";
            return;
        }
        _currencyCode = Device.CurrencyCode;
    }

    /// <summary>The pack name matching the device's system language.</summary>
    private string GetSystemLanguage()
    {
        bool dev = Application.IsDevelopmentBuild;
        string system = Application.SystemLanguage.ToString();
        string name;
        switch (system)
        {
            case "Portuguese":
                name = "BrazilianPortuguese";
                break;
            case "English":
            case "French":
            case "Dutch":
            case "German":
            case "Italian":
            case "Spanish":
            case "Russian":
            case "Japanese":
            case "Korean":
                name = system;
                if (dev)
                    EngineLog.Info("Lang detection finished :" + name);
                break;
            case "ChineseSimplified":
            case "ChineseTraditional":
                if (dev)
                    EngineLog.Info("Chinese Language Detection");
                string country = Device.LocaleCountry;
                if (string.IsNullOrEmpty(country))
                {
                    EngineLog.Error("Error LocaleClass is null - Force English");
                    name = "English";
                    break;
                }
                if (dev)
                    EngineLog.Info("getCountry in engine = " + country);
                name = country == "TW" ? "Chinese_Traditional" : "Chinese_Simple";
                break;
            default:
                name = "English";
                if (dev)
                    EngineLog.Info("Lang detection not found : English");
                break;
        }
        EngineLog.Info("Current language returned by system : " + name);
        if (dev)
            EngineLog.Info("Language choosed by Android system : " + name);
        return name;
    }

    private void SwitchLanguage(string language)
    {
        string wanted = language.ToLowerInvariant();
        foreach (var asset in _languages)
        {
            if (asset.IsAlive() && asset.Name.ToLowerInvariant() == wanted)
            {
                _currentLanguage = asset.Name;
                LoadLanguage(asset);
                return;
            }
        }

        if (_languages.Length == 0 || !_languages[0].IsAlive())
        {
            EngineLog.Error(string.Format("Invalid QeltLocalization data, please fix asset in resources folder : {0}", kLocalizationResourcePath));
            return;
        }
        var first = _languages[0];
        _currentLanguage = first.Name;
        EngineLog.Error(string.Format("Language not found : {0} - setup to default language : {1} ", language, first.Name));
        LoadLanguage(first);
    }

    private void LoadLanguage(TextAsset asset)
    {
        _numberFormatInfo = CultureInfo.GetCultureInfo(GetCultureName(_currentLanguage)).NumberFormat;
        ReadDeviceLocale();
        _dictionary = KeyValueText.Parse(asset.Text);
        UpdateAllNow();
        ApplyFonts();
    }

    private void ApplyFonts()
    {
        string? path = _currentLanguage.ToLowerInvariant() switch
        {
            "chinese_traditional" => chineseTradFontPath,
            "chinese_simple" => chineseSimpleFontPath,
            "japanese" => japaneseFontPath,
            "korean" => koreanFontPath,
            _ => null,
        };
        UiFont? replacement = null;
        if (!string.IsNullOrEmpty(path))
        {
            replacement = PackagedResources.Load<UiFont>(path);
            if (replacement is null)
                EngineLog.Error("QeltLocalization - font not found in resources : " + path);
        }
        foreach (var font in fonts)
        {
            if (font.IsAlive())
                font.Replacement = replacement;
        }
        PackagedResources.UnloadUnused();
    }
}
