/*
 * Links a native receiver to a managed callback for the lifetime of this component. The
 * first-frame hook creates the receiver and registers it with the activity, this object's name and
 * a method name; OnShutdownMenu then invokes the delegate, if one is set. Destruction unregisters
 * the receiver before disposing it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>Registers the app's shutdown-menu receiver and calls its callback when the device's shutdown menu opens.</summary>
public class ShutdownMenuHandler : Behaviour
{
    public const string kReceiverClassName = "com.qelt.shutdowndetection.ShutdownBroadcastReceiver";
    /// <summary>
    /// Handed over as text, so it must stay equal to the name of the OnShutdownMenu method.
    /// </summary>
    public const string kMethodName = "OnShutdownMenu";

    public delegate void ShutdownMenuDelegate();

    public ShutdownMenuDelegate? mo_OnShutdownMenuMethod;
    public NativeObject? mShutdownMenuReceiver;

    protected override void BeforeFirstFrame()
    {
        mShutdownMenuReceiver = NativeBridge.CreateObject(kReceiverClassName);
        EngineLog.Info("ShutdownMenuHandler - registering with 'RegisterReceive' " + SceneObject.Name + ".OnShutdownMenu()");
        mShutdownMenuReceiver.Call("RegisterReceiver", AndroidUtils.GetAndroidActivity(), SceneObject.Name, kMethodName);
        DeviceEventDevKeys.EnsureExists();
    }

    /// <summary>The receiver's answer; the argument is not used.</summary>
    public void OnShutdownMenu(string message) => mo_OnShutdownMenuMethod?.Invoke();

    protected override void OnDestroyed()
    {
        // Still null when the object is destroyed before its first-frame hook has run.
        if (mShutdownMenuReceiver is null)
            return;
        mShutdownMenuReceiver.Call("UnregisterReceiver", AndroidUtils.GetAndroidActivity());
        mShutdownMenuReceiver.Dispose();
        mShutdownMenuReceiver = null;
    }
}
