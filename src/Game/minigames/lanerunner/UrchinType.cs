namespace Zeph.Game.LaneRunner;

/// <summary>The kinds of urchin; indexes the lane-runner manager's urchin template paths.</summary>
public enum UrchinType
{
    Static = 0,
    Hanging = 1,
    Thrown = 2,
    ThrownGround = 3,
    Count = 4,
}
