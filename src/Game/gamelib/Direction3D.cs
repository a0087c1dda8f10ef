namespace Zeph.Game.Gamelib;

/// <summary>Directions a debug marker may show; a direction is drawn when all its bits are set.</summary>
[Flags]
public enum Direction3D
{
    eNone = 0,
    eTopLeft = 1,
    eTop = 2,
    eTopRight = 4,
    eLeft = 8,
    eRight = 16,
    eBottomLeft = 32,
    eBottom = 64,
    eBottomRight = 128,
    eBackwardTop = 256,
    eBackward = 512,
    eBackwardBottom = 1024,
    eForwardTop = 2048,
    eForward = 4096,
    eForwardBottom = 8192,
    eAll = 16383,
}
