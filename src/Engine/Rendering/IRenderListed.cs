namespace Zeph.Engine.Rendering;

/// <summary>A component kept in a <see cref="RenderRegistry{T}"/>; the flag is cleared when it leaves.</summary>
internal interface IRenderListed
{
    bool Listed { get; set; }
}
