/*
 * Checks the device-event receivers and Android helpers without a device, by faking the native
 * side. RecordCalls installs a fake for a native class and logs what the game sends to it, while
 * NativeBridge.PostMessage plays the opposite direction, from the platform back to a scene object.
 * Each test starts its own host, which resets the game's statics first, then steps frames so that
 * registration, message delivery and destruction can take effect before the assertions. The last
 * two tests press development keys instead of posting messages themselves.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>The Android receivers, their answers, the internet check and the desktop's development keys.</summary>
public sealed class LowBatteryHandlerTests
{
    private static List<string> RecordCalls(string className)
    {
        // The fake's closure keeps adding to this same list after it is returned, so a test holds
        // a live log and can read it again after later steps.
        var calls = new List<string>();
        NativeBridge.RegisterFake(className, (method, args) =>
        {
            // Writes a null argument as the word null, so a call with a null first argument reads
            // RegisterReceiver(null,LowBatteryHandler,OnLowBattery).
            calls.Add(method + "(" + string.Join(",", args.Select(a => a?.ToString() ?? "null")) + ")");
            return null;
        });
        return calls;
    }

    [Fact]
    public void TheLowBatteryReceiverRegistersAnswersAndUnregisters()
    {
        using var host = ServiceSceneHost.Start(static () => { }, development: true);
        var calls = RecordCalls(LowBatteryHandler.kReceiverClassName);
        int fired = 0;
        var handler = new SceneObject("LowBatteryHandler").AddComponent<LowBatteryHandler>();
        handler.mo_OnLowBatteryMethod = () => fired++;
        // Registration happens in this step and not in AddComponent, which leaves time to set the
        // callback first.
        host.Step();
        Assert.Equal(["RegisterReceiver(null,LowBatteryHandler,OnLowBattery)"], calls);
        Assert.Contains(host.Log.Entries, e => e.Text == "LowBatteryHandler - creating 'LowBatteryBroadcastReceiver' instance");
        Assert.Contains(host.Log.Entries, e => e.Text == "LowBatteryHandler - registering with 'RegisterReceive'");

        // The target is addressed by the same object and method names that were passed to
        // RegisterReceiver, so renaming either side breaks the delivery.
        NativeBridge.PostMessage("LowBatteryHandler", "OnLowBattery", "");
        host.Step();
        Assert.Equal(1, fired);

        // A message that arrives with no callback set has to be ignored: the count stays at 1 and
        // nothing is thrown.
        handler.mo_OnLowBatteryMethod = null;
        NativeBridge.PostMessage("LowBatteryHandler", "OnLowBattery", "");
        host.Step();
        Assert.Equal(1, fired);

        EngineObject.Destroy(handler.SceneObject);
        host.Step();
        // Looks at the last entry because the earlier registration is still in the list.
        Assert.Equal("UnregisterReceiver(null)", calls[^1]);
    }

    [Fact]
    public void AHandlerDestroyedBeforeItRegisteredSendsNothing()
    {
        using var host = ServiceSceneHost.Start(static () => { });
        var calls = RecordCalls(LowBatteryHandler.kReceiverClassName);
        var handler = new SceneObject("LowBatteryHandler").AddComponent<LowBatteryHandler>();
        // Destroyed before the first step, so registration has not run; the empty list also shows
        // that no unregister call is sent for it.
        EngineObject.DestroyNow(handler.SceneObject);
        host.Step();
        Assert.Empty(calls);
        Assert.DoesNotContain(host.Log.Entries, e => e.Text.StartsWith("LowBatteryHandler", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShutdownReceiverLogsItsRegistrationAlways()
    {
        // The development flag keeps its default of false here, so the registration line is
        // expected in an ordinary build too.
        using var host = ServiceSceneHost.Start(static () => { });
        var calls = RecordCalls(ShutdownMenuHandler.kReceiverClassName);
        int fired = 0;
        var handler = new SceneObject("ShutdownHandler").AddComponent<ShutdownMenuHandler>();
        handler.mo_OnShutdownMenuMethod = () => fired++;
        host.Step();
        Assert.Contains(host.Log.Entries, e => e.Text == "ShutdownMenuHandler - registering with 'RegisterReceive' ShutdownHandler.OnShutdownMenu()");
        Assert.Equal(["RegisterReceiver(null,ShutdownHandler,OnShutdownMenu)"], calls);
        NativeBridge.PostMessage("ShutdownHandler", "OnShutdownMenu");
        host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void OfflineTheInternetCheckShowsTheNoNetworkAlert()
    {
        using var host = ServiceSceneHost.Start(static () => { });
        var calls = RecordCalls(AndroidUtilityPlugin.kPluginClassName);
        Assert.False(QeltDialixWrapper.CheckInternetAvailability());
        // Comparing the whole list pins one alert with its three arguments in this order; a second
        // alert would fail too.
        Assert.Equal(["ShowAlert(StoreIapViewNoInternetErrorTitle,NoNetwork,ButtonOk)"], calls);
        Assert.False(QeltMediaDetector.IsMusicPlaying());
    }

    [Fact]
    public void TheActivityAndContextAreReadOnceAndCached()
    {
        using var host = ServiceSceneHost.Start(static () => { });
        int reads = 0;
        NativeBridge.RegisterFake("Activity", (method, _) => method == "getApplicationContext" ? "context" : null);
        var activity = NativeBridge.CreateObject("Activity");
        NativeBridge.RegisterFake(AndroidUtils.kPlayerClassName, (method, _) =>
        {
            // Counts every call on the player class, whatever the method, so a total of 1 after
            // two lookups proves that the second came from the cache.
            reads++;
            return method == "currentActivity" ? activity : null;
        });
        // Reading the property does not fetch anything; it stays null until GetAndroidActivity has
        // run.
        Assert.Null(AndroidUtils.ActivityInstance);
        Assert.Same(activity, AndroidUtils.GetAndroidActivity());
        Assert.Same(activity, AndroidUtils.GetAndroidActivity());
        Assert.Equal(1, reads);
        Assert.Equal("context", AndroidUtils.GetAndroidContext());
        Assert.Equal("context", AndroidUtils.ContextInstance);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DevelopmentKeysPostTheReceiversMessagesOnlyInADevelopmentBuild(bool development, int expected)
    {
        int lowBattery = 0, shutdown = 0, unplugged = 0;
        using var host = ServiceSceneHost.Start(() =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<AudioRouteChange>().mo_OnAudioDeviceUnpluggedMethod = () => unplugged++;
            new SceneObject("LowBatteryHandler").AddComponent<LowBatteryHandler>().mo_OnLowBatteryMethod = () => lowBattery++;
            new SceneObject("ShutdownHandler").AddComponent<ShutdownMenuHandler>().mo_OnShutdownMenuMethod = () => shutdown++;
        }, development: development);
        // Runs a frame before the keys are pressed, so the handlers are set up when the messages
        // come.
        host.Step();
        host.Input.KeyPress(DeviceEventDevKeys.kLowBatteryKey);
        host.Input.KeyPress(DeviceEventDevKeys.kShutdownMenuKey);
        host.Input.KeyPress(DeviceEventDevKeys.kHeadphonesUnpluggedKey);
        host.Step(3);
        Assert.Equal(expected, lowBattery);
        Assert.Equal(expected, shutdown);
        Assert.Equal(expected, unplugged);
        // The key-handling object itself must exist just in the development case, not merely stay
        // silent in the other.
        Assert.Equal(development, SceneObject.Find(DeviceEventDevKeys.kObjectName) is not null);
    }

    [Fact]
    public void DevelopmentKeysOpenTheWebViewAndTheAlert()
    {
        using var host = ServiceSceneHost.Start(static () => new SceneObject("Handler").AddComponent<LowBatteryHandler>(),
            development: true);
        var calls = RecordCalls(AndroidUtilityPlugin.kPluginClassName);
        host.Step();
        host.Input.KeyPress(DeviceEventDevKeys.kWebViewKey);
        host.Input.KeyPress(DeviceEventDevKeys.kNativeAlertKey);
        host.Step(2);
        Assert.True(WebManager.Instance!.WebViewIsOpen);
        Assert.Equal(DeviceEventDevKeys.kDevWebPage, WebManager.Instance.URL);
        // Matches the start of the call alone, which leaves the alert's texts free to change.
        Assert.Contains(calls, c => c.StartsWith("ShowAlert(", StringComparison.Ordinal));
    }
}
