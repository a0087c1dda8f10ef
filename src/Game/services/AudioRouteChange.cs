/*
 * Bridges headphone plug events from an Android receiver to game code: the receiver is created and
 * registered before the first frame, given this object's name and two handler names to report to,
 * and unregistered and released on destruction.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>Registers the platform's headphone receiver and turns its plug and unplug messages into delegate calls.</summary>
public class AudioRouteChange : Behaviour
{
    public const string kReceiverClassName = "com.qelt.headphonedetection.HeadphoneBroadcastReceiver";

    public delegate void AudioRouteDelegate();

    /// <summary>
    /// Public delegate fields, not events: assigning with = replaces handlers already set, while +=
    /// adds to them.
    /// </summary>
    public AudioRouteDelegate? mo_OnAudioDevicePluggedInMethod;
    public AudioRouteDelegate? mo_OnAudioDeviceUnpluggedMethod;

    public NativeObject? mHeadhoneReceiver;

    protected override void BeforeFirstFrame()
    {
        if (Application.IsDevelopmentBuild)
            EngineLog.Info("AudioRouteChange - creating 'HeadphoneBroadcastReceiver' instance");
        mHeadhoneReceiver = NativeBridge.CreateObject(kReceiverClassName);
        if (Application.IsDevelopmentBuild)
            EngineLog.Info("AudioRouteChange - registering with 'RegisterReceive'");
        // The handlers are named by string, so renaming either method means changing its string
        // here too; the object's name is read only at this moment.
        mHeadhoneReceiver.Call("RegisterReceiver", AndroidUtils.GetAndroidActivity(), SceneObject.Name,
            "OnAudioDevicePluggedIn", "OnAudioDeviceUnplugged");
    }

    public void OnAudioDevicePluggedIn(string message) => mo_OnAudioDevicePluggedInMethod?.Invoke();

    public void OnAudioDeviceUnplugged(string message) => mo_OnAudioDeviceUnpluggedMethod?.Invoke();

    protected override void OnDestroyed()
    {
        // Still null if the object is destroyed before its first frame.
        if (mHeadhoneReceiver is null)
            return;
        // Unregistering calls through the native object, so it must come before Dispose.
        mHeadhoneReceiver.Call("UnregisterReceiver", AndroidUtils.GetAndroidActivity());
        mHeadhoneReceiver.Dispose();
        mHeadhoneReceiver = null;
    }
}
