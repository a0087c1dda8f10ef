using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Stealth;

/// <summary>A trigger zone of the tutorial's floors: the player's body walking in shows the tutorial window it names.</summary>
public class HW_TutorialEvent : Behaviour
{
    /// <summary>The tutorial window to show.</summary>
    public string StateName = string.Empty;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayerBody(other))
            return;
        HW_TutorialManager.Instance?.TriggerEnter(SceneObject, StateName);
    }

    /// <summary>A solid collider of the player's body (not a trigger riding along, such as its coin magnet).</summary>
    public static bool IsPlayerBody(Collider other)
    {
        if (!other.IsAlive() || other.IsTrigger)
            return false;
        var body = other.AttachedBody;
        return body.IsAlive() && body!.GetComponent<HWMainCharacter>() is not null;
    }
}
