using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Euler-angle conversions in degrees.</summary>
public static class QuaternionTools
{
    /// <summary>Yaw about Y, pitch about X, roll about Z.</summary>
    public static Quaternion Vector3ToQuaternion(float af_Yaw, float af_Pitch, float af_Roll) =>
        Quaternion.Euler(af_Pitch, af_Yaw, af_Roll);

    /// <summary>Yaw v.y, pitch v.x, roll v.z.</summary>
    public static Quaternion Vector3ToQuaternion(Vector3 av3_Angles) => Quaternion.Euler(av3_Angles);

    /// <summary>rotation × (z about +Z) × (x about +X) × (y about +Y).</summary>
    public static Quaternion Vector3ToQuaternion(Quaternion ao_Rotation, Vector3 av3_Angles) =>
        ao_Rotation
        * Quaternion.AngleAxis(av3_Angles.Z, Vector3.Forward)
        * Quaternion.AngleAxis(av3_Angles.X, Vector3.Right)
        * Quaternion.AngleAxis(av3_Angles.Y, Vector3.Up);

    /// <summary>(pitch, yaw, roll) in degrees, each in [0, 360].</summary>
    public static Vector3 QuaternionToVector3(Quaternion ao_Rotation) => NormalizeAngles(Quaternion.EulerDegreesRaw(ao_Rotation));

    public static Quaternion QuaternionFromMatrix(Matrix4x4 ao_Matrix) => Quaternion.FromMatrix(ao_Matrix);

    /// <summary>Adds or subtracts 360 until the angle lies in [0, 360]; 360 stays 360. Non-finite angles give 0.</summary>
    public static float NormalizeAngle(float af_Angle)
    {
        if (!float.IsFinite(af_Angle))
            return 0f;
        const float kLoopLimit = 360f * 64f;
        if (MathF.Abs(af_Angle) > kLoopLimit)
        {
            // Far out of range: jump close first, so the loops below stay short.
            af_Angle %= 360f;
        }
        while (af_Angle < 0f)
            af_Angle += 360f;
        while (af_Angle > 360f)
            af_Angle -= 360f;
        return af_Angle;
    }

    public static Vector3 NormalizeAngles(Vector3 av3_Angles) =>
        new(NormalizeAngle(av3_Angles.X), NormalizeAngle(av3_Angles.Y), NormalizeAngle(av3_Angles.Z));

    /// <summary>Each NaN component replaced by 0.</summary>
    public static Vector3 FixIfNaN(Vector3 av3_Vector) => new(
        float.IsNaN(av3_Vector.X) ? 0f : av3_Vector.X,
        float.IsNaN(av3_Vector.Y) ? 0f : av3_Vector.Y,
        float.IsNaN(av3_Vector.Z) ? 0f : av3_Vector.Z);
}
