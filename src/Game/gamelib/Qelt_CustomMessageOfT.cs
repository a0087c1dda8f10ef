using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A component message class <typeparamref name="T"/> (the derived class itself) remembering its last sender.</summary>
public abstract class Qelt_CustomMessage<T> : Qelt_CustomMessage where T : Qelt_CustomMessage<T>
{
    /// <summary>The sender stored since the last take-over, or none.</summary>
    protected T? _receivedMessage;

    public override void SendCustomMessage(Qelt_CustomMessage ao_Message) =>
        _receivedMessage = ao_Message.IsAlive() ? ao_Message as T : null;
}
