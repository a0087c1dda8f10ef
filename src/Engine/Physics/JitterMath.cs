/*
 * Copies vectors and quaternions across component by component, leaving length as it is; only the
 * matrix conversion normalizes.
 */
using Jitter2.LinearMath;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Physics;

/// <summary>Conversions between engine math and the physics package's math.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToEngine(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToEngine(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Normalized first, because a quaternion not of unit length would not give a pure rotation
    /// matrix.
    /// </summary>
    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q.Normalized));
}
