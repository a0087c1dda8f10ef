using System.Text;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>A set of 32 status bits; bit indices are taken modulo 32.</summary>
public class Flags
{
    private uint m_flags;

    public void SetFlag(int ai_Index) => m_flags |= Bit(ai_Index);

    public void SetFlag(int ai_Index, bool ab_Value)
    {
        if (ab_Value)
            SetFlag(ai_Index);
        else
            ClearFlag(ai_Index);
    }

    public void ClearFlag(int ai_Index) => m_flags &= ~Bit(ai_Index);

    public bool GetFlag(int ai_Index) => (m_flags & Bit(ai_Index)) != 0;

    /// <summary>Adds the other set's bits to this one.</summary>
    public void SetFlags(Flags ao_Flags) => m_flags |= ao_Flags.m_flags;

    /// <summary>Replaces the whole set.</summary>
    public void SetFlags(uint au32_Flags) => m_flags = au32_Flags;

    public void SetAllFlags() => m_flags = uint.MaxValue;

    public void ClearAllFlags() => m_flags = 0;

    /// <summary>The whole set as one word.</summary>
    public uint GetFlags() => m_flags;

    /// <summary>Logs the 32 bits, bit 31 first, as "1" and "0" characters.</summary>
    public void DebugPrintFlag() => DebugPrintFlag(m_flags);

    public static void DebugPrintFlag(uint au32_Flags) => EngineLog.Info(ToBitString(au32_Flags));

    public static void DebugPrintFlag(int ai_Flags) => DebugPrintFlag(unchecked((uint)ai_Flags));

    /// <summary>The 32 bits from bit 31 down to bit 0.</summary>
    public static string ToBitString(uint au32_Flags)
    {
        var builder = new StringBuilder(32);
        for (int i = 31; i >= 0; i--)
            builder.Append((au32_Flags & (1u << i)) != 0 ? '1' : '0');
        return builder.ToString();
    }

    private static uint Bit(int ai_Index) => 1u << (ai_Index & 31);
}
