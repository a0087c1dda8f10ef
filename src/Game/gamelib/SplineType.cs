namespace Zeph.Game.Gamelib;

/// <summary>Kinds of spline on a track block; a spline carries a mask of them, a follower asks for one.</summary>
[Flags]
public enum SplineType
{
    eInvalid = 0,
    eMainCharacter = 1,
    eTarget = 2,
    eDynamicObject = 4,
    eBrinewayLane_01 = 8,
    eBrinewayLane_02 = 16,
    eBrinewayLane_03 = 32,
    eBrinewayLane_04 = 64,
    eBrinewayLane_05 = 128,
    eBrinewayLane_06 = 256,
    eCameraSpline = 512,
    eCameraLookAtSpline = 1024,
    eTypeAll = 2047,
}
