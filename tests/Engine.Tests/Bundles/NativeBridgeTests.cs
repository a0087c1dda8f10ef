/*
 * Checks the bridge between engine objects and platform code: messages posted to scene objects by
 * name, objects served by registered fakes, and the activity indicator. Posting puts a message in
 * a queue, and the next host step delivers it, so the tests post, step and then look at the
 * receiver or the log. The bridge and indicator are reached through static members, but their
 * state ends with the host's context.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;

namespace Zeph.Engine.Tests.Bundles;

public sealed class NativeBridgeTests
{
    private sealed class BatteryWatcher : Behaviour
    {
        public readonly List<string> Got = [];

        public void OnLowBattery(string level) => Got.Add($"low {level} @{EngineTime.FrameCount}");

        public void OnShutdownMenu() => Got.Add($"shutdown @{EngineTime.FrameCount}");

        protected override void FrameStep()
        {
            // Adds a marker after new messages and not after another marker, so one delivery gives
            // one marker however many frames follow.
            if (Got.Count > 0 && !Got[^1].Contains("seen", StringComparison.Ordinal))
                Got.Add($"seen in frame step @{EngineTime.FrameCount}");
        }
    }

    /// <summary>
    /// Creates a host with one registered scene, built by the given action.
    /// </summary>
    private static HeadlessHost Start(Action scene) =>
        new(new HeadlessOptions { RegisterContent = () => ContentRegistry.RegisterScene("Native", scene) });

    [Fact]
    public void PostedMessagesReachTheNamedObjectInTheNextPlatformEventsPhase()
    {
        // Filled in when the host builds the scene, so it must not be used before that.
        BatteryWatcher watcher = null!;
        using var host = Start(() => watcher = new SceneObject("DeviceEvents").AddComponent<BatteryWatcher>());
        host.Step();

        NativeBridge.PostMessage("DeviceEvents", "OnLowBattery", "15");
        NativeBridge.PostMessage("DeviceEvents", "OnShutdownMenu");
        Assert.Empty(watcher.Got);
        host.Step();

        // The second step is frame 2. Both messages arrive in the order posted and ahead of that
        // frame's FrameStep, which is why the marker comes last with the same number.
        Assert.Equal(["low 15 @2", "shutdown @2", "seen in frame step @2"], watcher.Got);
        Assert.Equal(0, NativeBridge.PendingMessageCount);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void MessageForAMissingObjectIsDroppedWithAWarning()
    {
        using var host = Start(static () => { });

        NativeBridge.PostMessage("Nobody", "OnLowBattery", "5");
        host.Step();

        // An absent object gives a warning and the message is dropped, whereas an object that
        // exists but has no such method gives an error.
        Assert.Single(host.Log.Warnings);
        Assert.Contains("Nobody", host.Log.Warnings.Single().Text);
        Assert.Equal(0, NativeBridge.PendingMessageCount);
    }

    [Fact]
    public void MessageWithoutAReceiverIsAnError()
    {
        using var host = Start(static () => new SceneObject("DeviceEvents").AddComponent<BatteryWatcher>());

        NativeBridge.PostMessage("DeviceEvents", "OnAudioDeviceUnplugged");
        host.Step();

        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void ObjectsAreInertUnlessAFakeServesTheirClass()
    {
        using var host = Start(static () => { });
        var calls = new List<string>();
        // The fake receives the method name and arguments of every call on objects of its class.
        // It logs them and answers getLevel with 42 and anything else with null.
        NativeBridge.RegisterFake("com.zeph.Battery", (method, args) =>
        {
            calls.Add(method + "(" + string.Join(",", args) + ")");
            return method == "getLevel" ? 42 : null;
        });

        var inert = NativeBridge.CreateObject("com.zeph.Other");
        var served = NativeBridge.CreateObject("com.zeph.Battery");
        inert.Call("register", "x");

        Assert.True(inert.IsInert);
        // An inert object answers with the default of the requested type, 0 for int and null for
        // string, and its calls do not reach the fake.
        Assert.Equal(0, inert.Call<int>("getLevel"));
        Assert.Null(inert.Call<string>("getName"));
        Assert.False(served.IsInert);
        Assert.Equal(42, served.Call<int>("getLevel"));
        // The fake returns an int, which is not converted to a string, so the result is null. The
        // call was still made, hence the second "getLevel()" in the list.
        Assert.Null(served.Call<string>("getLevel"));
        served.Call("register", "receiver", 3);
        Assert.Equal(["getLevel()", "getLevel()", "register(receiver,3)"], calls);
    }

    [Fact]
    public void FakesMessagesAndTheIndicatorAreClearedWithTheContext()
    {
        // The block disposes the first host with a fake registered, a message still queued and the
        // indicator showing. The next host must start with none of these.
        using (var host = Start(static () => { }))
        {
            NativeBridge.RegisterFake("Fake", static (_, _) => 1);
            NativeBridge.PostMessage("Someone", "OnLowBattery");
            ActivityIndicator.Show(ActivityIndicatorStyle.Small, 0.25f, 0.75f);
            Assert.True(ActivityIndicator.IsShown);
            Assert.Equal(new Vector2(0.25f, 0.75f), ActivityIndicator.ScreenFraction);
        }

        using var next = Start(static () => { });
        Assert.True(NativeBridge.CreateObject("Fake").IsInert);
        Assert.Equal(0, NativeBridge.PendingMessageCount);
        Assert.False(ActivityIndicator.IsShown);
        // The indicator is back at its default place, the middle of the screen, instead of the
        // (0.25, 0.75) set earlier.
        Assert.Equal(new Vector2(0.5f, 0.5f), ActivityIndicator.ScreenFraction);
    }

    [Fact]
    public void ActivityIndicatorShowsAndHides()
    {
        using var host = Start(static () => { });

        ActivityIndicator.Show();
        Assert.Equal((true, ActivityIndicatorStyle.Large), (ActivityIndicator.IsShown, ActivityIndicator.Style));
        ActivityIndicator.Hide();
        Assert.False(ActivityIndicator.IsShown);
    }
}
