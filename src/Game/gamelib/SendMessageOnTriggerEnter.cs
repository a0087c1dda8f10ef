using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Sends a named engine message to a receiver when something enters its trigger.</summary>
public class SendMessageOnTriggerEnter : Behaviour
{
    // Scene values.
    public string _message = string.Empty;
    public SceneObject? _messageReceiver;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_messageReceiver.IsAlive())
            _messageReceiver.SendMessage(_message, null, SendMessageOptions.RequireReceiver);
        else
            EngineLog.Error(string.Format("SendMessageOnTriggerEnter {0} has no message receiver", SceneObject.Name));
    }
}
