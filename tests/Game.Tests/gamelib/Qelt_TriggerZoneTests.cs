/*
 * Checks a trigger zone that sends a named message while something is inside, and a simpler
 * component that sends one only on entry. Listener counts the calls, and the tests compare that
 * count before and after stepping the host. The zone keeps a triggered latch which holds over
 * frames without a physics step and through a pause, and clears once physics finds it empty.
 * Messages go out by method name, so the strings must match the method on Listener.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Qelt_TriggerZoneTests
{
    private sealed class Listener : Behaviour
    {
        public int Calls;

        /// <summary>
        /// Called through the string "OnAlarm", so renaming this method without the strings stops
        /// the count.
        /// </summary>
        public void OnAlarm() => Calls++;
    }

    private static Qelt_TriggerZone BuildZone(Listener listener)
    {
        var zone = ZoneFixture.Zone("Alarm");
        var trigger = zone.AddComponent<Qelt_TriggerZone>();
        trigger.po_MessageTarget = listener.SceneObject;
        trigger.psz_Message = "OnAlarm";
        zone.SetActive(true);
        return trigger;
    }

    /// <summary>
    /// With physics steps of 0.02 s, thirty frames of 1/60 s cover 0.5 s and hold about 25 steps,
    /// leaving some five frames without one. Frames of 0.05 s always contain at least two.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0)] // some frames have no physics step
    [InlineData(0.05)] // two or three physics steps a frame
    public void OneMessagePerFrameWithAPhysicsStepWhateverTheContacts(double frameTime)
    {
        using var host = ZoneFixture.Start(frameTime);
        var listener = new SceneObject("Guard").AddComponent<Listener>();
        var zone = BuildZone(listener);
        ZoneFixture.Visitor("First", ZoneFixture.Inside).SetActive(true);
        ZoneFixture.Visitor("Second", new Vector3(1f, 0f, 0f)).SetActive(true);
        // Lets the contacts settle before counting, so the loop sees only the steady state.
        host.Step(6);
        Assert.True(zone.IsTriggered());

        int framesWithSteps = 0;
        int framesWithout = 0;
        for (int i = 0; i < 30; i++)
        {
            int before = listener.Calls;
            host.Step(1);
            bool stepped = EngineLoop.PhysicsStepsLastFrame > 0;
            // Two visitors and up to three physics steps still add just one call; a frame without
            // a step adds none.
            Assert.Equal(stepped ? before + 1 : before, listener.Calls);
            Assert.True(zone.IsTriggered());
            if (stepped)
                framesWithSteps++;
            else
                framesWithout++;
        }
        Assert.True(framesWithSteps > 0);
        // Guards the test itself: the short frame time must really produce frames without a step
        // and the long one must not, or the loop would prove less than it claims.
        Assert.Equal(frameTime < 0.02, framesWithout > 0);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AnEmptyFrameClearsTheLatchAndSendsNothing()
    {
        using var host = ZoneFixture.Start();
        var listener = new SceneObject("Guard").AddComponent<Listener>();
        var zone = BuildZone(listener);
        var visitor = ZoneFixture.Visitor("Thief", ZoneFixture.Inside);
        visitor.SetActive(true);
        host.Step(4);
        Assert.True(zone.IsTriggered());
        Assert.Same(zone.SceneObject.GetComponent<BoxCollider>(), zone.GetCollider());

        ZoneFixture.MoveTo(visitor, ZoneFixture.Outside);
        host.Step(2);
        Assert.False(zone.IsTriggered());
        // Counted only after the latch has cleared, so messages sent while the visitor was leaving
        // do not matter.
        int calls = listener.Calls;
        host.Step(10);
        Assert.Equal(calls, listener.Calls);
        Assert.False(zone.IsTriggered());
    }

    [Fact]
    public void WhilePausedTheLatchKeepsItsState()
    {
        using var host = ZoneFixture.Start();
        var listener = new SceneObject("Guard").AddComponent<Listener>();
        var zone = BuildZone(listener);
        ZoneFixture.Visitor("Thief", ZoneFixture.Inside).SetActive(true);
        host.Step(4);
        GameFlowManager.SetPause(true);
        int calls = listener.Calls;
        // The visitor stays inside, so the latch must neither clear nor send during ten paused
        // frames.
        host.Step(10);
        Assert.True(zone.IsTriggered());
        Assert.Equal(calls, listener.Calls);
    }

    [Fact]
    public void AZoneWithoutAColliderAsserts()
    {
        using var host = ZoneFixture.Start();
        // The object is active, so the missing collider is reported during AddComponent, before
        // any frame.
        new SceneObject("Loose").AddComponent<Qelt_TriggerZone>();
        Assert.Equal(["Qelt_Collider Loose has no mo_collider\n"], host.Errors());
    }

    [Fact]
    public void SendMessageOnTriggerEnterSendsOncePerEntry()
    {
        using var host = ZoneFixture.Start();
        var listener = new SceneObject("Guard").AddComponent<Listener>();
        var zone = ZoneFixture.Zone("Door");
        var sender = zone.AddComponent<SendMessageOnTriggerEnter>();
        sender._message = "OnAlarm";
        sender._messageReceiver = listener.SceneObject;
        zone.SetActive(true);
        // Starts outside to get a baseline of zero, so the first call can come only from the move.
        var visitor = ZoneFixture.Visitor("Visitor", ZoneFixture.Outside);
        visitor.SetActive(true);
        host.Step(3);
        Assert.Equal(0, listener.Calls);

        ZoneFixture.MoveTo(visitor, ZoneFixture.Inside);
        // Ten frames inside must still give one call, whereas the zone above would repeat its
        // message.
        host.Step(10);
        Assert.Equal(1, listener.Calls);
        ZoneFixture.MoveTo(visitor, ZoneFixture.Outside);
        host.Step(3);
        ZoneFixture.MoveTo(visitor, ZoneFixture.Inside);
        host.Step(3);
        Assert.Equal(2, listener.Calls);

        // Changed after activation, so the name must be read at the time of sending. No method
        // matches it, and the failed send has to be logged.
        sender._message = "Nobody";
        ZoneFixture.MoveTo(visitor, ZoneFixture.Outside);
        host.Step(3);
        ZoneFixture.MoveTo(visitor, ZoneFixture.Inside);
        host.Step(3);
        Assert.Contains("SendMessage Nobody has no receiver!", host.Errors());
    }
}
