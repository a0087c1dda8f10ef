using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// Fixes the scene's rendering quality level and frame rate and answers quality questions. Each scene that asks
/// for it gets its own copy of the "Services/QualitySettings" template.
/// </summary>
public class QualityManager : Behaviour
{
    public const string kResourcePath = "Services/QualitySettings";

    private const int kTargetFrameRate = 30;

    private static QualityManager? _instance;

    /// <summary>A named setting and the lowest device generation it needs.</summary>
    public class QualitySetting
    {
        public string Setting = "";
        public BundleTags.iDeviceGeneration DisableOnLowerThan;
    }

    /// <summary>Test mode: every setting counts as disabled.</summary>
    public bool TestAllSettingsDisabled;

    public QualitySetting[] Settings = [];

    /// <summary>Device models listed as high quality.</summary>
    public string[] HighQualityAndroidDevices = [];

    public bool UseHighResShadow = true;

    /// <summary>Scenery that would turn transparent is hidden instead.</summary>
    public bool DeactivateInsteadOfTransparent;

    public int MinimumQualityForTransparent = 1;

    public static string SingletonName => "QualityManagerSingleton";

    /// <summary>The scene's manager, created from its template when none is registered.</summary>
    public static QualityManager? Instance
    {
        get
        {
            Instantiate();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    /// <summary>Whether a live manager is registered; never creates one.</summary>
    public static bool IsValid() => _instance.IsAlive();

    /// <summary>Puts a copy of the template into the current scene when no manager is registered.</summary>
    public static void Instantiate()
    {
        if (_instance.IsAlive())
            return;
        var created = GameObjectTools.InstanciateFromRessource<QualityManager>(kResourcePath);
        if (!created.IsAlive())
        {
            // The missing template was logged by the loader.
            EngineLog.Warning("QualityManager: no manager from " + kResourcePath + "; a default one is used");
            created = new SceneObject(SingletonName).AddComponent<QualityManager>();
        }
        // Inside a scene build the copy's set-up comes later, so it is registered at once.
        if (!_instance.IsAlive())
            _instance = created;
    }

    /// <summary>Whether the setting is disabled on this device: only in test mode.</summary>
    public bool IsDisabledOnDevice(string setting) => TestAllSettingsDisabled;

    public int GetQualityForCurrentDevice() => 0;

    /// <summary>Whether the device model is one of the entries, ignoring case.</summary>
    public static bool StringListContains(string[] list)
    {
        string model = Device.Model.ToLowerInvariant();
        foreach (string entry in list)
        {
            if (entry is not null && entry.ToLowerInvariant() == model)
                return true;
        }
        return false;
    }

    protected override void SetUp()
    {
        _instance = this;
        int quality = GetQualityForCurrentDevice();
        EngineLog.Info("Pemba : currentQuality Level => " + quality);
        Quality.Level = quality;
        Application.TargetFrameRate = kTargetFrameRate;
        UseHighResShadow = true;
    }

    internal static void ResetStatics() => _instance = null;
}
