using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The player's event list; nothing sends its event.</summary>
public class HWMainCharacterEventList : Qelt_EventList<HWMainCharacterEventList.eEvents>
{
    public enum eEvents
    {
        ke_Jump = 0,
        ke_Count = 1,
    }
}
