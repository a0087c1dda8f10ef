using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>
/// Development keys that stand in for the device events the desktop never sends: F5 low battery, F6 shutdown
/// menu, F7 headphones unplugged (each posted as the receiver's engine message), F8 the no-network alert and F9
/// a test page in the web view. Present only in development builds.
/// </summary>
public sealed class DeviceEventDevKeys : Behaviour
{
    public const string kObjectName = "DeviceEventDevKeys";
    public const string kDevWebPage = "about:blank";

    public const Key kLowBatteryKey = Key.F5;
    public const Key kShutdownMenuKey = Key.F6;
    public const Key kHeadphonesUnpluggedKey = Key.F7;
    public const Key kNativeAlertKey = Key.F8;
    public const Key kWebViewKey = Key.F9;

    private static DeviceEventDevKeys? s_instance;

    /// <summary>Creates the kept object in a development build, once.</summary>
    public static void EnsureExists()
    {
        if (!Application.IsDevelopmentBuild || s_instance.IsAlive())
            return;
        var obj = new SceneObject(kObjectName);
        SceneDirector.KeepAcrossLoads(obj);
        s_instance = obj.AddComponent<DeviceEventDevKeys>();
    }

    protected override void FrameStep()
    {
        if (!Application.IsDevelopmentBuild)
            return;
        if (DeviceInput.GetKeyDown(kLowBatteryKey))
            PostToAll<LowBatteryHandler>(LowBatteryHandler.kMethodName);
        if (DeviceInput.GetKeyDown(kShutdownMenuKey))
            PostToAll<ShutdownMenuHandler>(ShutdownMenuHandler.kMethodName);
        if (DeviceInput.GetKeyDown(kHeadphonesUnpluggedKey))
            PostToAll<AudioRouteChange>("OnAudioDeviceUnplugged");
        if (DeviceInput.GetKeyDown(kNativeAlertKey))
            QeltDialixWrapper.CheckInternetAvailability();
        if (DeviceInput.GetKeyDown(kWebViewKey))
            WebManager.Instance?.ShowWebpage(kDevWebPage);
    }

    /// <summary>Posts the message to each object carrying the receiver component, once per object name.</summary>
    private static void PostToAll<T>(string asz_Method) where T : Behaviour
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var receiver in SceneObject.FindAllOfType<T>())
        {
            if (receiver.IsActiveAndEnabled && names.Add(receiver.SceneObject.Name))
            {
                EngineLog.Info("DeviceEventDevKeys - " + asz_Method + " to " + receiver.SceneObject.Name);
                NativeBridge.PostMessage(receiver.SceneObject.Name, asz_Method);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    internal static void ResetStatics() => s_instance = null;
}
