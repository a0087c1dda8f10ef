using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>
/// One point of a collision. <see cref="Normal"/> points out of the other surface toward the receiver;
/// <see cref="Separation"/> is negative while the shapes interpenetrate.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
