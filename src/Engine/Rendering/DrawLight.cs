using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// A light as a draw takes it, in world space: where it is, where it points (+Z of its transform), its colour times
/// its intensity, its range and, for a spot, the cosines of its cone's half angle and of the inner full-bright part.
/// </summary>
public readonly record struct DrawLight(LightType Type, Vector3 Position, Vector3 Direction, Color Color, float Range,
    float SpotCosOuter, float SpotCosInner);
