namespace Zeph.Game.Services;

/// <summary>The four-state life of a window.</summary>
public enum WindowState
{
    Closed = 0,
    Opened = 1,
    Opening = 2,
    Closing = 3,
}
