namespace Zeph.Game.Services;

/// <summary>A swipe classified by its direction on screen.</summary>
public enum SwipeDirection
{
    None = -1,
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    Count = 4,
}
