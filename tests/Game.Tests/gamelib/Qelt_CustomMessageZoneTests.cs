/*
 * Checks that a trigger zone hands its messages to receivers of the same class on whatever stands
 * inside, and that they are lost after leaving. BuildZone puts several speed messages with
 * different values on a zone, so the value a visitor ends up with tells which one won. Receiver
 * prepares the receiving side, and the host is then stepped a few frames so that physics can
 * report the contact. Reception also has to work through a collider wrapper that points to an
 * owner object.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Qelt_CustomMessageZoneTests
{
    private sealed class SpeedMessage : Qelt_CustomMessage<SpeedMessage>
    {
        public float Speed = 1f;

        /// <summary>
        /// Copies the pending message and then drops it, so one delivery is consumed once. With
        /// nothing pending it returns early and leaves Speed and HasMessage as they were.
        /// </summary>
        public override void ReceiveCustomMessage()
        {
            if (_receivedMessage is null)
                return;
            Speed = _receivedMessage.Speed;
            HasMessage = true;
            _receivedMessage = null;
        }

        public override void Clear() => Speed = 1f;
    }

    private sealed class GripMessage : Qelt_CustomMessage<GripMessage>
    {
        public override void ReceiveCustomMessage()
        {
            // Turns true for anything delivered, so a speed message wrongly handed to this class
            // would show up in the test.
            HasMessage = _receivedMessage is not null;
            _receivedMessage = null;
        }

        public override void Clear()
        {
        }
    }

    private sealed class Body : Qelt_GameObject;

    /// <summary>
    /// The speeds 2, 3 and 9 identify the zone, its active child and its inactive child. The zone
    /// is activated last, when its messages and children are already in place.
    /// </summary>
    private static Qelt_CustomMessageZone BuildZone()
    {
        var zone = ZoneFixture.Zone();
        zone.AddComponent<SpeedMessage>().Speed = 2f;
        var component = zone.AddComponent<Qelt_CustomMessageZone>();
        var child = ToolsHost.Object("Child", zone.Transform);
        child.AddComponent<SpeedMessage>().Speed = 3f;
        var hidden = ToolsHost.Object("Hidden", zone.Transform);
        hidden.AddComponent<SpeedMessage>().Speed = 9f;
        hidden.SetActive(false);
        zone.SetActive(true);
        return component;
    }

    /// <summary>
    /// IsReceiver is set while the object is inactive, so the component is already a receiver when
    /// it wakes. The object is left active, and callers rely on that.
    /// </summary>
    private static T Receiver<T>(SceneObject obj) where T : Qelt_CustomMessage, new()
    {
        obj.SetActive(false);
        var message = obj.AddComponent<T>();
        message.IsReceiver = true;
        obj.SetActive(true);
        return message;
    }

    [Fact]
    public void TheVisitorKeepsTheLastMatchingMessageAndLosesItOnceOutside()
    {
        using var host = ZoneFixture.Start();
        var zone = BuildZone();
        Assert.Equal(2, zone.pto_CustomMessage.Count); // the inactive child is not part of the zone
        var visitor = ZoneFixture.Visitor("Hero", ZoneFixture.Inside);
        var speed = Receiver<SpeedMessage>(visitor);
        var grip = visitor.AddComponent<GripMessage>();
        grip.IsReceiver = true;

        host.Step(4);
        Assert.True(speed.HasMessage);
        // The zone's own 2 is delivered first and the child's 3 replaces it; a 9 would mean the
        // inactive child took part.
        Assert.Equal(3f, speed.Speed);
        Assert.False(grip.HasMessage); // another class is not accepted

        ZoneFixture.MoveTo(visitor, ZoneFixture.Outside);
        host.Step(3);
        Assert.False(speed.HasMessage);
        // Only Clear puts Speed back to 1, so this shows it ran and not just that HasMessage was
        // reset.
        Assert.Equal(1f, speed.Speed);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AWrapperWithoutMessagesPassesThemToItsOwner()
    {
        using var host = ZoneFixture.Start();
        BuildZone();
        var owner = new SceneObject("Body");
        var body = owner.AddComponent<Body>();
        var speed = Receiver<SpeedMessage>(owner);
        // The limb carries no message component, so the speed can reach the owner only by way of
        // the wrapper.
        var limb = ZoneFixture.WrappedVisitor("Limb", ZoneFixture.Inside, body);
        limb.SetActive(true);

        host.Step(4);
        Assert.True(speed.HasMessage);
        Assert.Equal(3f, speed.Speed);
    }

    [Fact]
    public void AVisitorWithNeitherMessagesNorWrapperIsIgnored()
    {
        using var host = ZoneFixture.Start();
        BuildZone();
        ZoneFixture.Visitor("Rock", ZoneFixture.Inside).SetActive(true);
        host.Step(4);
        Assert.Empty(host.Errors());
    }
}
