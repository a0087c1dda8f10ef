namespace Zeph.Game.Runner;

/// <summary>The side the chase cameras take on a block.</summary>
public enum CameraSideType
{
    Forward = 0,
    Left = 1,
    Right = 2,
    Last = 3,
}
