/*
 * Checks how events travel from a sender to a receiver and when they become visible. A sent event
 * is first held as pending; the receiver makes the pending set current at the end of a frame that
 * ran a physics step, replacing the previous set. `StartRig` builds a receiver and three senders
 * with matching, foreign and absent event lists, and the tests then step frames and query
 * `CheckEvent`. The last test drives the underlying `EventHandler` directly, without a scene or a
 * frame loop.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class EventFlagTests
{
    public enum eHeroEvents
    {
        ke_Jump = 0,
        ke_Slide = 1,
        /// <summary>
        /// 31 is the highest bit of a 32-bit set, so this member covers the upper end of the range.
        /// </summary>
        ke_Hit = 31,
    }

    public enum eOtherEvents
    {
        /// <summary>
        /// Shares the number 0 with `ke_Jump`, so a receiver that ignored the enum type would
        /// mistake one for the other.
        /// </summary>
        ke_Dodge = 0,
    }

    private sealed class HeroEventList : Qelt_EventList<eHeroEvents>;

    private sealed class OtherEventList : Qelt_EventList<eOtherEvents>;

    private sealed class Rig
    {
        public Qelt_EventReceiver Receiver = null!;
        public Qelt_EventSender Sender = null!;
        public Qelt_EventSender OtherSender = null!;
        public Qelt_EventSender BareSender = null!;
    }

    // 0.01 s frames with 0.02 s physics steps: frame 1 has no step, frame 2 one, and so on.
    private static SceneHarness StartRig(out Rig rig)
    {
        // A lambda cannot capture an `out` parameter, so the scene callback fills this local,
        // which refers to the same object as `rig`.
        var built = new Rig();
        rig = built;
        return CoreHost.Start(() =>
        {
            var parent = new SceneObject("Level");
            var hero = new SceneObject("Hero");
            // The parent gives the receiver the path "Level/Hero", which the unsupported-type
            // message is expected to contain.
            hero.Transform.SetParent(parent.Transform);
            built.Receiver = hero.AddComponent<Qelt_EventReceiver>();
            built.Receiver.mo_EventList = hero.AddComponent<HeroEventList>();

            var zone = new SceneObject("Zone");
            built.Sender = zone.AddComponent<Qelt_EventSender>();
            built.Sender.po_EventList = zone.AddComponent<HeroEventList>();
            built.Sender.mi_EventToSend = (int)eHeroEvents.ke_Slide;
            built.OtherSender = zone.AddComponent<Qelt_EventSender>();
            built.OtherSender.po_EventList = zone.AddComponent<OtherEventList>();
            built.BareSender = zone.AddComponent<Qelt_EventSender>();
        }, frameTime: 0.01);
    }

    [Fact]
    public void EventsBecomeCurrentAfterTheFirstFrameWithAPhysicsStep()
    {
        using var host = StartRig(out var rig);
        rig.Receiver.SendEvent(eHeroEvents.ke_Jump);
        // Sending the same event twice must leave it set, which would fail if the bit were toggled
        // or added.
        rig.Receiver.SendEvent(eHeroEvents.ke_Jump);
        rig.Receiver.SendEvent(eHeroEvents.ke_Hit);

        host.Step();
        Assert.Equal(0, EngineLoop.PhysicsStepsLastFrame);
        Assert.False(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));

        host.Step();
        Assert.Equal(1, EngineLoop.PhysicsStepsLastFrame);
        Assert.True(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        Assert.True(rig.Receiver.CheckEvent(eHeroEvents.ke_Hit));
        Assert.False(rig.Receiver.CheckEvent(eHeroEvents.ke_Slide));

        // A frame without a physics step publishes nothing: the events stay current.
        host.Step();
        Assert.True(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        // Frame 4 runs the next physics step and publishes an empty pending set, which is what
        // ends the events.
        host.Step();
        Assert.False(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void EventsSentInFramesWithoutAStepAccumulate()
    {
        using var host = StartRig(out var rig);
        // Two frames bring the loop to just after a step, so the next frame has none and the one
        // after it has one. Jump is sent before the former and Slide before the latter, and both
        // must arrive together.
        host.Step(2);
        rig.Receiver.SendEvent(eHeroEvents.ke_Jump);
        host.Step();
        rig.Sender.SendEventToEventReceiver(rig.Receiver);
        host.Step();
        Assert.True(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        Assert.True(rig.Receiver.CheckEvent((int)eHeroEvents.ke_Slide, typeof(eHeroEvents)));
    }

    [Fact]
    public void NothingIsPublishedWhilePaused()
    {
        using var host = StartRig(out var rig);
        host.Step(2);
        rig.Receiver.SendEvent(eHeroEvents.ke_Jump);
        GameFlowManager.SetPause(true);
        // Four unpaused frames would contain two physics steps, so the event's absence comes from
        // the pause and not from too short a wait.
        host.Step(4);
        Assert.False(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        GameFlowManager.SetPause(false);
        // Two frames of 0.01 s add up to one 0.02 s step, and the event sent before the pause is
        // still pending.
        host.Step(2);
        Assert.True(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
    }

    [Fact]
    public void AnEventOfAnotherTypeAssertsWithTheReceiversPathAndChangesNothing()
    {
        using var host = StartRig(out var rig);
        rig.Receiver.SendEvent(eOtherEvents.ke_Dodge);
        Assert.False(rig.Receiver.CheckEvent(eOtherEvents.ke_Dodge));
        host.Step(2);
        Assert.False(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        string expected = "\"Level/Hero\" unsuported Event type " + typeof(eOtherEvents) + "!\n\n";
        // The send and the check each report the mismatch, hence the same message twice.
        Assert.Equal([expected, expected], host.Errors());
    }

    [Fact]
    public void SendersWithoutAMatchingListSendNothingSilently()
    {
        using var host = StartRig(out var rig);
        rig.OtherSender.SendEventToEventReceiver(rig.Receiver);
        rig.BareSender.SendEventToEventReceiver(rig.Receiver);
        host.Step(2);
        Assert.False(rig.Receiver.CheckEvent(eHeroEvents.ke_Jump));
        Assert.Null(rig.BareSender.GetEventType());
        // Looks at entries of warning level and above, so a warning would fail the test as well as
        // an error.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheDebugSwitchLogsTheCurrentSetEveryFrame()
    {
        using var host = StartRig(out var rig);
        rig.Receiver.mb_Debug = true;
        rig.Receiver.SendEvent(eHeroEvents.ke_Slide);
        host.Step(3);
        var lines = host.Log.Entries.Where(e => e.Text.Length == 32).Select(e => e.Text).ToList();
        // The second line is still all zeros although frame 2 publishes the event, so the set is
        // logged before that frame's publication. Slide is bit 1, and the highest bit is printed
        // first, giving "10" at the end.
        Assert.Equal([new string('0', 32), new string('0', 32), new string('0', 30) + "10"], lines);
    }

    [Fact]
    public void EventHandlerPublishesOnlyWhenItsOwnerAsks()
    {
        // The namespace prefix keeps this type apart from `System.EventHandler<T>`.
        var handler = new Gamelib.EventHandler<eHeroEvents>();
        handler.SendEvent(eHeroEvents.ke_Slide);
        Assert.False(handler.CheckEvent(eHeroEvents.ke_Slide));
        handler.ReceiveEvents();
        Assert.True(handler.CheckEvent(eHeroEvents.ke_Slide));
        Assert.True(handler.CheckEvent(1));
        // Nothing was sent since the last call, so receiving again replaces the current set with
        // an empty one.
        handler.ReceiveEvents();
        Assert.False(handler.CheckEvent(eHeroEvents.ke_Slide));

        handler.SendEvent(eHeroEvents.ke_Hit);
        handler.ReceiveEvents();
        handler.ClearAllEvents();
        Assert.False(handler.CheckEvent(eHeroEvents.ke_Hit));
    }
}
