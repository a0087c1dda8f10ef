using Raylib_cs;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Zeph.Engine.Desktop;

/// <summary>
/// What a draw's material sets before the draw: colour, texture, emission, lighting and texture transform. Draws with
/// equal surfaces look the same whatever material object they come from, so they may share one draw. A value set
/// for each draw (per-object lights, say) belongs here too, or draws that differ in it would be merged.
/// <see cref="MayBlend"/>: its colour or texture is not fully opaque, so it blends with what is behind it.
/// </summary>
internal readonly record struct Surface(
    Zeph.Engine.Mathematics.Color Color, uint TextureId, int TextureWidth, int TextureHeight, int TextureMipmaps,
    PixelFormat TextureFormat, NVector3 Emission, bool Unlit, NVector4 Uv, bool MayBlend)
{
    public Texture2D Texture => new()
    {
        Id = TextureId,
        Width = TextureWidth,
        Height = TextureHeight,
        Mipmaps = TextureMipmaps,
        Format = TextureFormat,
    };
}
