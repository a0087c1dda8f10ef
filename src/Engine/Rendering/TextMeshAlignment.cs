namespace Zeph.Engine.Rendering;

/// <summary>How the lines of a multi-line text mesh line up with each other.</summary>
public enum TextMeshAlignment
{
    Left,
    Center,
    Right,
}
