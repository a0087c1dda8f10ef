/*
 * Checks two ways an object removes itself: a switch that takes effect when the next frame is
 * stepped, and a debug marker that is destroyed within its save callback, without a frame.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class SelfDestructSwitchTests
{
    [Fact]
    public void TheObjectGoesInTheFrameAfterTheSwitchIsSet()
    {
        using var host = CoreHost.Empty();
        var puff = new SceneObject("Puff");
        var destruct = puff.AddComponent<SelfDestructSwitch>();
        host.Step(3);
        Assert.True(puff.IsAlive());
        destruct.SelfDestruct();
        host.Step(1);
        Assert.False(puff.IsAlive());
    }

    [Fact]
    public void ATemporaryDebugObjectGoesAtOnceOnSave()
    {
        using var host = CoreHost.Empty();
        var marker = new SceneObject("DebugMarker").AddComponent<TempObjectToDestroy>();
        // Fetched beforehand, so that the object can still be queried once the marker is gone.
        var obj = marker.SceneObject;
        marker.OnAwake();
        Assert.True(obj.IsAlive());
        marker.OnSave();
        Assert.False(obj.IsAlive());
    }
}
