/*
 * Covers two ways of passing messages. A CustomMessage holds what was sent until an Update, its
 * own or its manager's, flips it into view for one cycle. A Qelt_CustomMessage is a component that
 * takes a value over from another component of its own class, in frames that have a physics step.
 * Neither moves on while GameFlowManager is paused, and what was sent before the pause is
 * delivered after it. The frame-based tests count steps exactly, so a changed frame time or step
 * count changes their meaning.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class MessageTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the game statics are reset before every one of
    /// them.
    /// </summary>
    public MessageTests() => GameStatics.ResetAll();

    [Fact]
    public void TheLastSendBeforeAFlipIsVisibleForExactlyOneCycle()
    {
        var manager = new CustomMessageManager();
        var message = new CustomMessage<float>(manager);
        message.Send(1f);
        // Overwrites the value sent before it; there is one waiting slot, not a queue.
        message.Send(2f);
        Assert.False(message.Has());

        manager.Update();
        Assert.True(message.Has());
        Assert.Equal(2f, message.Get());

        // A flip with nothing newly sent takes the message out of view.
        manager.Update();
        Assert.False(message.Has());
    }

    [Fact]
    public void GetWithoutAMessageAssertsAndGivesTheLastFlippedContent()
    {
        using var log = new LogCapture();
        // Has no manager, so the test must call Update itself.
        var message = new CustomMessage<Vector3>();
        Assert.Equal(Vector3.Zero, message.Get());
        message.Send(Vector3.Up);
        message.Update();
        // The first Update brings the vector into view and the second, with nothing sent, ends it.
        // The content itself stays, so Get logs its error and still returns Vector3.Up.
        message.Update();
        Assert.Equal(Vector3.Up, message.Get());
        Assert.Equal(["Tried to get message, but there is none!\n", "Tried to get message, but there is none!\n"],
            log.Errors.Select(e => e.Text));
    }

    [Fact]
    public void ClearMessageHidesTheContentUntilTheNextSend()
    {
        var manager = new CustomMessageManager();
        var message = new CustomMessage<int>(manager);
        message.Send(4);
        manager.Update();
        manager.ClearAll();
        Assert.False(message.Has());
        // Clearing leaves the message registered, so a later send comes through the same manager
        // as usual.
        message.Send(5);
        manager.Update();
        Assert.Equal(5, message.Get());
    }

    [Fact]
    public void RegisteringTheSameMessageTwiceIsIgnored()
    {
        var manager = new CustomMessageManager();
        var message = new CustomMessage<int>(manager);
        // The constructor has already registered the message. A second entry would flip it twice
        // in one Update, showing the 3 and hiding it again before anyone could read it.
        manager.RegisterMessageReceiver(message);
        Assert.Equal(1, manager.Count);
        message.Send(3);
        manager.Update();
        Assert.True(message.Has());
    }

    [Fact]
    public void WhilePausedNothingFlipsButClearAllStillClears()
    {
        using var host = CoreHost.Empty();
        var manager = new CustomMessageManager();
        var shown = new CustomMessage<int>(manager);
        var waiting = new CustomMessage<int>(manager);
        shown.Send(1);
        manager.Update();
        // Sent but not flipped before the pause, while the other message is already in view. The
        // two states show separately what a pause holds back.
        waiting.Send(2);

        GameFlowManager.SetPause(true);
        manager.Update();
        // The pause also stops a flip asked for directly on the message, not only through the
        // manager.
        waiting.Update();
        Assert.True(shown.Has());
        Assert.False(waiting.Has());
        manager.ClearAll();
        Assert.False(shown.Has());

        GameFlowManager.SetPause(false);
        manager.Update();
        // The 2 sent before the pause has survived both the pause and ClearAll, which removes what
        // is in view but not what is waiting.
        Assert.Equal(2, waiting.Get());
    }

    /// <summary>Flips its manager after each frame; sends and reads in its frame step.</summary>
    private sealed class MessageOwner : Behaviour
    {
        public readonly CustomMessageManager Manager = new();
        public CustomMessage<int> Message = null!;
        public readonly List<string> Seen = [];
        /// <summary>
        /// Matches no frame until a test sets a real one, so nothing is sent by default.
        /// </summary>
        public int SendOnFrame = -1;

        protected override void SetUp() => Message = new CustomMessage<int>(Manager);

        protected override void FrameStep()
        {
            // Recorded before the send below, so an entry never reflects a message sent in the
            // same frame.
            Seen.Add(Message.Has() ? $"{EngineTime.FrameCount}:{Message.Get()}" : $"{EngineTime.FrameCount}:-");
            if (EngineTime.FrameCount == SendOnFrame)
                Message.Send(EngineTime.FrameCount * 10);
        }

        /// <summary>
        /// Flipping after the frame steps means that a message sent during one frame is read in the
        /// next.
        /// </summary>
        protected override void AfterFrame() => Manager.Update();
    }

    [Fact]
    public void ReadersSeeAMessageFromTheStepAfterTheOwnersFlip()
    {
        MessageOwner? owner = null;
        using var host = CoreHost.Start(() => owner = new SceneObject("Owner").AddComponent<MessageOwner>());
        owner!.SendOnFrame = 2;
        host.Step(4);
        // Frame 2 notes "-" and then sends 2 * 10 = 20. The flip after frame 2 makes it readable
        // in frame 3, and the flip after frame 3 removes it before frame 4.
        Assert.Equal(["1:-", "2:-", "3:20", "4:-"], owner.Seen);
    }

    private sealed class SpeedMessage : Qelt_CustomMessage<SpeedMessage>
    {
        public float Speed;

        public override void ReceiveCustomMessage()
        {
            // The waiting message is used once and then set to null, so a later call can't take
            // the same one over again. HasMessage is raised only when there was something to take.
            if (_receivedMessage is not null)
            {
                Speed = _receivedMessage.Speed;
                HasMessage = true;
            }
            _receivedMessage = null;
        }

        /// <summary>
        /// Resets to 1, not to the field's default of 0, so a test can tell a cleared component
        /// from one that was never touched.
        /// </summary>
        public override void Clear() => Speed = 1f;
    }

    private sealed class OtherMessage : Qelt_CustomMessage<OtherMessage>
    {
        public override void ReceiveCustomMessage() => _receivedMessage = null;

        public override void Clear()
        {
        }
    }

    private sealed class ComponentRig
    {
        public SpeedMessage Receiver = null!;
        public SpeedMessage Ignorer = null!;
        public SpeedMessage Zone = null!;
        public OtherMessage Other = null!;
    }

    // 0.01 s frames with 0.02 s physics steps: even frames have a step, odd frames none.
    private static SceneHarness StartComponentRig(out ComponentRig rig)
    {
        // A lambda can't capture an out parameter, so the scene callback fills this local, which
        // refers to the same rig.
        var built = new ComponentRig();
        rig = built;
        return CoreHost.Start(() =>
        {
            built.Receiver = new SceneObject("Receiver").AddComponent<SpeedMessage>();
            // Only this component is switched to receiving; Ignorer has the same class and differs
            // in nothing but this flag.
            built.Receiver.IsReceiver = true;
            built.Ignorer = new SceneObject("Ignorer").AddComponent<SpeedMessage>();
            built.Zone = new SceneObject("Zone").AddComponent<SpeedMessage>();
            built.Zone.Speed = 2.5f;
            built.Other = new SceneObject("Other").AddComponent<OtherMessage>();
        }, frameTime: 0.01);
    }

    [Fact]
    public void AReceiverTakesTheValueOverAfterAFrameWithAPhysicsStep()
    {
        using var host = StartComponentRig(out var rig);
        host.Step(2);
        Assert.Equal(1, EngineLoop.PhysicsStepsLastFrame);

        // Sent after frame 2, which had a physics step. Frame 3 has none and must leave the
        // receiver alone; frame 4 has one and takes over the 2.5.
        rig.Receiver.TrySendCustomMessage(rig.Zone);
        host.Step();
        Assert.Equal(0, EngineLoop.PhysicsStepsLastFrame);
        Assert.False(rig.Receiver.HasMessage);

        host.Step();
        Assert.Equal(1, EngineLoop.PhysicsStepsLastFrame);
        Assert.True(rig.Receiver.HasMessage);
        Assert.Equal(2.5f, rig.Receiver.Speed);

        // Nothing sent: the value stays through a frame without a physics step, then is dropped.
        host.Step();
        Assert.True(rig.Receiver.HasMessage);
        // Frame 6 has a physics step and nothing is waiting, so the receiver is cleared and its
        // speed goes to 1.
        host.Step();
        Assert.False(rig.Receiver.HasMessage);
        Assert.Equal(1f, rig.Receiver.Speed);
    }

    [Fact]
    public void NonReceiversAndOtherClassesTakeNothing()
    {
        using var host = StartComponentRig(out var rig);
        rig.Ignorer.TrySendCustomMessage(rig.Zone);
        rig.Receiver.TrySendCustomMessage(rig.Other);
        Assert.False(rig.Receiver.IsEqual(rig.Other));
        // Two frames include one with a physics step, so a wrongly accepted message would have
        // been taken over by now.
        host.Step(2);
        Assert.False(rig.Ignorer.HasMessage);
        // Still the default 0, so neither a message nor Clear has touched this component.
        Assert.Equal(0f, rig.Ignorer.Speed);
        Assert.False(rig.Receiver.HasMessage);
    }

    [Fact]
    public void NothingIsTakenOverWhilePaused()
    {
        using var host = StartComponentRig(out var rig);
        host.Step(2);
        rig.Receiver.TrySendCustomMessage(rig.Zone);
        GameFlowManager.SetPause(true);
        // Two frames were enough for a take-over in the receiver test, so four without one show
        // that the pause holds it back.
        host.Step(4);
        Assert.False(rig.Receiver.HasMessage);
        GameFlowManager.SetPause(false);
        // Nothing is sent again: the message from before the pause is still waiting and arrives
        // within two frames.
        host.Step(2);
        Assert.True(rig.Receiver.HasMessage);
    }
}
