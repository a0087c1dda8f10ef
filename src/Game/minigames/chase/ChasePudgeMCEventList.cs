using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>The events the chase player's body receives from its contacts, obstacle zones, swipes and the tutorial.</summary>
public class ChasePudgeMCEventList : Qelt_EventList<ChasePudgeMCEventList.eEvents>
{
    public enum eEvents
    {
        ke_CollisionWithPudge = 0,
        ke_Hit = 1,
        ke_InDodgeZone = 2,
        ke_StrafeRight = 3,
        ke_StrafeLeft = 4,
        ke_Jump = 5,
        ke_Slide = 6,
        ke_Count = 7,
    }
}
