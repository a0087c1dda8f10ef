/*
 * Reads an enum's storage directly as an integer of the same size, which lets the generic flag and
 * event classes use members as bit indices.
 */
using System.Runtime.CompilerServices;

namespace Zeph.Game.Gamelib;

/// <summary>The integer value of an enumeration member, without boxing.</summary>
internal static class EnumBits<T> where T : struct, Enum
{
    public static int ToInt(T value)
    {
        return Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => unchecked((int)Unsafe.As<T, long>(ref value)),
        };
    }
}
