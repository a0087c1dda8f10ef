/*
 * Collects its message components once in SetUp and, on each trigger-stay event, offers them to
 * the message components found through the other collider.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>Sends its message components to the matching message components of whatever stays inside.</summary>
public class Qelt_CustomMessageZone : Qelt_GameObject
{
    private Qelt_CustomMessage[] mto_CustomMessage = [];

    public IReadOnlyList<Qelt_CustomMessage> pto_CustomMessage => mto_CustomMessage;

    protected override void SetUp()
    {
        base.SetUp();
        mto_CustomMessage = GetComponentsInChildren<Qelt_CustomMessage>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var candidates = Qelt_Collider.GetComponentsFromCollider<Qelt_CustomMessage>(other);
        if (candidates is null)
            return;
        foreach (var candidate in candidates)
        {
            foreach (var message in mto_CustomMessage)
            {
                // The candidate's own IsEqual decides the match. When several zone messages fit, a
                // Qelt_CustomMessage<T> candidate keeps only the last one sent.
                if (candidate.IsAlive() && message.IsAlive() && candidate.IsEqual(message))
                    candidate.SendCustomMessage(message);
            }
        }
    }
}
