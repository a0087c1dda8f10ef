using Zeph.Game.Gamelib;

namespace Zeph.Game.LaneRunner;

/// <summary>The events the lane runner's body receives from its input, the tutorial and the track's trigger zones.</summary>
public class BrinewayMCEventList : Qelt_EventList<BrinewayMCEventList.eEvents>
{
    public enum eEvents
    {
        ke_Jump = 0,
        ke_Slide = 1,
        ke_HitUrchin = 2,
        ke_Hurt = 3,
        ke_RemoveUrchin = 4,
        ke_Count = 5,
    }
}
