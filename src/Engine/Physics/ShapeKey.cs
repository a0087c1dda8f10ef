using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>What a package shape was built from: kind, scaled size and pose in its body's frame.</summary>
internal readonly record struct ShapeKey(ShapeKind Kind, Vector3 Size, Vector3 Offset, Quaternion Rotation);
