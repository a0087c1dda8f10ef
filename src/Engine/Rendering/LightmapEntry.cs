namespace Zeph.Engine.Rendering;

/// <summary>One lightmap of the scene's list (inert data).</summary>
public sealed class LightmapEntry
{
    public Texture? ColorMap { get; set; }

    public Texture? DirectionMap { get; set; }
}
