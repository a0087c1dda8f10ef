namespace Zeph.Game.Gamelib;

/// <summary>What a simple spline follower does at the end of its spline.</summary>
public enum FollowSplineType
{
    eLoop = 0,
    eTwoWay = 1,
    eOneWay = 2,
}
