/*
 * Names four indicator looks: two sizes, each plain or inverted.
 */
namespace Zeph.Engine;

public enum ActivityIndicatorStyle
{
    Large,
    Small,
    LargeInverted,
    SmallInverted,
}
