using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>Registers the app's low-battery receiver and calls its callback when the battery runs low.</summary>
public class LowBatteryHandler : Behaviour
{
    public const string kReceiverClassName = "com.qelt.lowbatterydetection.LowBatteryBroadcastReceiver";
    public const string kMethodName = "OnLowBattery";

    public delegate void LowBatteryDelegate();

    /// <summary>Set when the battery ran low after a level was chosen; the HUDs pause the run and clear it.</summary>
    public static bool TriggeredOutsideGameplay;

    public LowBatteryDelegate? mo_OnLowBatteryMethod;
    public NativeObject? mLowBatteryReceiver;

    protected override void BeforeFirstFrame()
    {
        if (Application.IsDevelopmentBuild)
            EngineLog.Info("LowBatteryHandler - creating 'LowBatteryBroadcastReceiver' instance");
        mLowBatteryReceiver = NativeBridge.CreateObject(kReceiverClassName);
        if (Application.IsDevelopmentBuild)
            EngineLog.Info("LowBatteryHandler - registering with 'RegisterReceive'");
        mLowBatteryReceiver.Call("RegisterReceiver", AndroidUtils.GetAndroidActivity(), SceneObject.Name, kMethodName);
        DeviceEventDevKeys.EnsureExists();
    }

    /// <summary>The receiver's answer; the argument is not used.</summary>
    public void OnLowBattery(string message) => mo_OnLowBatteryMethod?.Invoke();

    protected override void OnDestroyed()
    {
        if (mLowBatteryReceiver is null)
            return;
        mLowBatteryReceiver.Call("UnregisterReceiver", AndroidUtils.GetAndroidActivity());
        mLowBatteryReceiver.Dispose();
        mLowBatteryReceiver = null;
    }

    internal static void ResetStatics() => TriggeredOutsideGameplay = false;
}
