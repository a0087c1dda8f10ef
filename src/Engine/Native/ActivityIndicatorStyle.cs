/*
 * Spinner looks; Large is zero, so an unset ActivityIndicator.Style already equals what Reset
 * restores.
 */
namespace Zeph.Engine.Native;

public enum ActivityIndicatorStyle
{
    Large,
    Small,
    LargeInverted,
    SmallInverted,
}
