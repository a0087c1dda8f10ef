using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>
/// A message that is a scene component: a zone's component sends itself to the component of the same class on the
/// object inside; a receiver takes the value over after each frame that had a physics step, and drops it when
/// nothing was sent during that frame.
/// </summary>
public abstract class Qelt_CustomMessage : Behaviour
{
    /// <summary>Only receivers take messages over (a scene value).</summary>
    public bool _isReceiver;

    private bool _doReceive;
    private bool _hasMessage;

    public bool IsReceiver
    {
        get => _isReceiver;
        set => _isReceiver = value;
    }

    public bool HasMessage
    {
        get => _hasMessage;
        protected set => _hasMessage = value;
    }

    /// <summary>Sends the other component to this one when <see cref="IsEqual"/> accepts it.</summary>
    public void TrySendCustomMessage(Qelt_CustomMessage ao_Message)
    {
        if (IsEqual(ao_Message))
            SendCustomMessage(ao_Message);
    }

    protected override void PhysicsStep()
    {
        if (!GameFlowManager.IsPaused())
            _doReceive = true;
    }

    protected override void AfterFrame()
    {
        if (GameFlowManager.IsPaused() || !_doReceive || !_isReceiver)
            return;
        Clear();
        _hasMessage = false;
        ReceiveCustomMessage();
        _doReceive = false;
    }

    /// <summary>Stores the sending component for the next take-over.</summary>
    public abstract void SendCustomMessage(Qelt_CustomMessage ao_Message);

    /// <summary>Copies the stored sender's value (and sets <see cref="HasMessage"/>), then forgets the sender.</summary>
    public abstract void ReceiveCustomMessage();

    /// <summary>Resets this component's own value.</summary>
    public abstract void Clear();

    /// <summary>True when both components are of exactly the same class.</summary>
    public virtual bool IsEqual(Qelt_CustomMessage ao_Message) =>
        ao_Message.IsAlive() && ao_Message.GetType() == GetType();
}
