using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// painting, the settings files mapped ahead, the culture data, the default font's glyph table, the reflection over the
/// behaviour types, the generic types and methods the code names, generic code the precompiled images leave to the JIT, and the language packs' and settings files. None of it touches a scene; a load that comes first waits for the painting or a settings file being mapped, or does the rest itself.
/// </summary>
public static class LoadingWarmUp
{
    /// <summary>The packaged folder of the settings files.</summary>
    public const string SettingsFolder = "ZephData";

    /// <summary>Starts the warm-ups; called on the main thread, before the host.</summary>
    public static void Start()
    {
        UiSkin.PaintAhead();
        FrontendAtlas.PaintAhead();
        // The splash's first frame reads the settings: they are mapped first, side by side on workers of their own.
        for (int group = 0; group < SettingsReaderWarmUp.GroupCount; group++)
            ThreadPool.QueueUserWorkItem(static group => SettingsReaderWarmUp.RunGroup(PackagedResources.DefaultRoot, group), group, preferLocal: false);
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            CompileGenericCode();
            ReflectBehaviours();
        });
        ThreadPool.QueueUserWorkItem(static _ => LoadNamedTypes());
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            ReadLanguagePacks();
            ReadSettingsFiles();
        });
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            UiFont.ReadDefaultAhead();
            WarmCulture();
        });
    }

    /// <summary>The behaviour types of the engine, the game and the content, as their first instances would read them.</summary>
    public static void ReflectBehaviours()
    {
        BehaviourWarmUp.Reflect(typeof(Behaviour).Assembly);
        BehaviourWarmUp.Reflect(typeof(QeltLocalization).Assembly);
        BehaviourWarmUp.Reflect(typeof(LoadingWarmUp).Assembly);
    }

    /// <summary>The constructed generic types and methods the code of the content, the game, the engine and its physics package names, as their first calls would load them.</summary>
    public static void LoadNamedTypes()
    {
        TypeWarmUp.Load(typeof(LoadingWarmUp).Assembly);
        TypeWarmUp.Load(typeof(QeltLocalization).Assembly);
        TypeWarmUp.Load(typeof(Behaviour).Assembly);
        GenericCodeWarmUp.LoadPhysicsPackageTypes();
    }

    /// <summary>
    /// Generic code over the engine's and the game's value types that the first scene builds would compile: lists and
    /// empty arrays of them.
    /// </summary>
    public static void CompileGenericCode()
    {
        GenericCodeWarmUp.Run();
        _ = new List<InputController.sTouchCollision>();
        _ = Array.Empty<InputControl.eControlMode>();
        _ = new List<CollectableType>();
        _ = new List<AudioManagerConfigTemplate.SampleEntry>();
    }

    /// <summary>The language packs' files, read into memory for the localization service's first template.</summary>
    public static int ReadLanguagePacks() => PackagedResources.ReadAhead(PackagedResources.DefaultRoot, LocalizationContent.PackPaths());

    /// <summary>The settings files of the data folder in the packaged resources, read into memory for their readers.</summary>
    public static int ReadSettingsFiles()
    {
        string folder = Path.Combine(PackagedResources.DefaultRoot, SettingsFolder);
        if (!Directory.Exists(folder))
            return 0;
        var paths = new List<string>();
        foreach (string file in Directory.EnumerateFiles(folder))
            paths.Add(SettingsFolder + "/" + Path.GetFileName(file));
        return PackagedResources.ReadAhead(PackagedResources.DefaultRoot, paths);
    }

    // The first culture-aware call loads the culture data.
    private static void WarmCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        _ = culture.CompareInfo.Compare("a", "B", CompareOptions.IgnoreCase);
        _ = "a".ToUpper(culture);
        _ = 1.5f.ToString(culture);
        // Each language pack formats numbers in its language's culture.
        foreach (string language in LocalizationContent.LanguageNames)
            _ = CultureInfo.GetCultureInfo(QeltLocalization.GetCultureName(language)).NumberFormat;
    }
}
