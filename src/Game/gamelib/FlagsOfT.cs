namespace Zeph.Game.Gamelib;

/// <summary>A <see cref="Flags"/> set addressed by the members of an enumeration.</summary>
public class Flags<T> : Flags where T : struct, Enum
{
    public void SetFlag(T ae_Flag) => SetFlag(EnumBits<T>.ToInt(ae_Flag));

    public void SetFlag(T ae_Flag, bool ab_Value) => SetFlag(EnumBits<T>.ToInt(ae_Flag), ab_Value);

    public bool GetFlag(T ae_Flag) => GetFlag(EnumBits<T>.ToInt(ae_Flag));

    public void ClearFlag(T ae_Flag) => ClearFlag(EnumBits<T>.ToInt(ae_Flag));
}
