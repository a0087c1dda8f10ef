using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Particles;

/// <summary>A point a trail left behind: where its transform was, and how long ago in seconds.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);
