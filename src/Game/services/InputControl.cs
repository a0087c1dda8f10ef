using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Base of the touchable screen controls.</summary>
public abstract class InputControl : Behaviour
{
    public enum eAxis
    {
        ke_None = -1,
        ke_A = 0,
        ke_B = 1,
        ke_C = 2,
        ke_Count = 3,
    }
}
