/*
 * Tests the component that learns through the native bridge that an audio device was plugged in or
 * out. Start installs a recording fake for the receiver class and builds a scene with the
 * component on an object named HudRoute. Calls to the native side land in the fake's list;
 * messages from it are posted to HudRoute by object and handler name and end in the two delegates,
 * if they are set.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Native;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class AudioRouteChangeTests
{
    private sealed class ReceiverFake
    {
        public readonly List<(string Method, object?[] Args)> Calls = [];

        public object? Handle(string method, object?[] args)
        {
            // Calls are kept in order, so a test can take the last entry as the most recent one.
            Calls.Add((method, args));
            return null;
        }
    }

    private static (SceneHarness Host, AudioRouteChange Route, ReceiverFake Fake) Start(bool development = false)
    {
        var fake = new ReceiverFake();
        AudioRouteChange? route = null;
        // The fake must be in place before the component is added, because the component calls the
        // receiver while the host starts up. The callback has run by the time AudioHost.Start
        // returns, so route is set by then.
        var host = AudioHost.Start(() =>
        {
            NativeBridge.RegisterFake(AudioRouteChange.kReceiverClassName, fake.Handle);
            route = new SceneObject("HudRoute").AddComponent<AudioRouteChange>();
        }, development: development);
        return (host, route!, fake);
    }

    [Fact]
    public void BeforeItsFirstFrameItRegistersTheReceiverWithItsObjectAndHandlerNames()
    {
        var (host, route, fake) = Start();
        using var _ = host;
        var call = Assert.Single(fake.Calls);
        Assert.Equal("RegisterReceiver", call.Method);
        Assert.Equal(4, call.Args.Length);
        // The first of the four arguments is left out of the comparison; the other three are the
        // names by which messages come back.
        Assert.Equal(["HudRoute", "OnAudioDevicePluggedIn", "OnAudioDeviceUnplugged"], call.Args.Skip(1));
        Assert.NotNull(route.mHeadhoneReceiver);
        Assert.DoesNotContain(host.Log.Entries, e => e.Text.StartsWith("AudioRouteChange", StringComparison.Ordinal));

        EngineObject.DestroyNow(route.SceneObject);
        Assert.Equal("UnregisterReceiver", fake.Calls[^1].Method);
        Assert.Single(fake.Calls[^1].Args);
    }

    [Fact]
    public void ADevelopmentBuildLogsTheCreationAndTheRegistration()
    {
        var (host, _, _) = Start(development: true);
        using var __ = host;
        var lines = host.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("AudioRouteChange", StringComparison.Ordinal));
        Assert.Equal(["AudioRouteChange - creating 'HeadphoneBroadcastReceiver' instance", "AudioRouteChange - registering with 'RegisterReceive'"], lines);
    }

    [Fact]
    public void AnUnplugMessagePausesTheGameThroughTheOwnersDelegateWhileAudioGoesOn()
    {
        var (host, route, _) = Start();
        using var _ = host;
        int plugged = 0;
        route.mo_OnAudioDevicePluggedInMethod = () => plugged++;
        route.mo_OnAudioDeviceUnpluggedMethod = () =>
        {
            if (!GameFlowManager.IsPaused())
                GameFlowManager.SetPause(true);
        };
        AudioHost.Manager.PlayMusic("Music.Menu.MenuTune");

        NativeBridge.PostMessage("HudRoute", "OnAudioDeviceUnplugged", "");
        Assert.False(GameFlowManager.IsPaused());
        // A posted message waits for the next frame: the game still runs right after the post and
        // is paused one step later.
        host.Step();
        Assert.True(GameFlowManager.IsPaused());
        // 40 frames outlast the 32-frame music fade, which completes although the time scale is 0.
        host.Step(40);
        Assert.Equal(0f, EngineTime.TimeScale);
        Assert.Equal(1f, AudioHost.Manager.CurrentMusicSample!.FadeVolume);

        NativeBridge.PostMessage("HudRoute", "OnAudioDevicePluggedIn", "");
        host.Step();
        Assert.Equal(1, plugged);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void MessagesWithoutDelegatesAreIgnored()
    {
        var (host, _, _) = Start();
        using var _ = host;
        NativeBridge.PostMessage("HudRoute", "OnAudioDeviceUnplugged", "");
        NativeBridge.PostMessage("HudRoute", "OnAudioDevicePluggedIn", "");
        host.Step();
        Assert.False(GameFlowManager.IsPaused());
        Assert.Empty(host.Errors());
    }
}
