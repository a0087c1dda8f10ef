using Zeph.Game.Gamelib;

namespace Zeph.Game.Chase;

/// <summary>The events the mascot receives: the rider's contacts, obstacle zones, bursts and the ride's start and stop.</summary>
public class PudgeEventList : Qelt_EventList<PudgeEventList.eEvents>
{
    public enum eEvents
    {
        ke_Ride = 0,
        ke_Hit = 1,
        ke_Dodge = 2,
        ke_SpeedBoost = 3,
        ke_RideStart = 4,
        ke_RideStop = 5,
        ke_Count = 6,
    }
}
