namespace Zeph.Engine.Animation;

/// <summary>What a rig curve moves: a local Euler angle (degrees) or a local position offset, over the bone's rest pose.</summary>
public enum RigChannel
{
    RotationX,
    RotationY,
    RotationZ,
    PositionX,
    PositionY,
    PositionZ,
}
