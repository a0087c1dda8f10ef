namespace Zeph.Engine.Video;

/// <summary>Which point of a movie text sits at its position (horizontally; vertically it is the line's middle).</summary>
public enum MovieTextAlign
{
    Left,
    Center,
    Right,
}
