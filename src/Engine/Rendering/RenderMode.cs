namespace Zeph.Engine.Rendering;

/// <summary>How a material is blended: opaque, or alpha-blended after the opaque geometry.</summary>
public enum RenderMode
{
    Opaque,
    Transparent,
}
