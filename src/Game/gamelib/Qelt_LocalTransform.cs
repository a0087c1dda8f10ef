/*
 * Holds a local position, rotation and scale as plain values, so a pose can be captured from a
 * transform, edited through the properties and written back with Apply. The Lerp overloads differ
 * in whether their ends are live transforms or snapshots; they all end in Set, which does the
 * blending. Blending changes only the result snapshot, so a transform moves only once Apply is
 * called on it.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>A snapshot of a transform's local position, rotation and scale that can also blend between poses.</summary>
public class Qelt_LocalTransform
{
    private Vector3 mv3_LocalPosition;
    /// <summary>
    /// All zeros after the parameterless constructor, which is not the identity rotation (0, 0, 0,
    /// 1); set or blend a rotation in before Apply.
    /// </summary>
    private Quaternion mo_LocalRotation;
    private Vector3 mv3_LocalScale;

    /// <summary>An empty snapshot: every value is zero.</summary>
    public Qelt_LocalTransform()
    {
    }

    public Qelt_LocalTransform(Transform ao_Transform)
    {
        mv3_LocalPosition = ao_Transform.LocalPosition;
        mo_LocalRotation = ao_Transform.LocalRotation;
        mv3_LocalScale = ao_Transform.LocalScale;
    }

    public Qelt_LocalTransform(Qelt_LocalTransform ao_Other)
    {
        mv3_LocalPosition = ao_Other.mv3_LocalPosition;
        mo_LocalRotation = ao_Other.mo_LocalRotation;
        mv3_LocalScale = ao_Other.mv3_LocalScale;
    }

    public Vector3 localPosition
    {
        get => mv3_LocalPosition;
        set => mv3_LocalPosition = value;
    }

    public Quaternion localRotation
    {
        get => mo_LocalRotation;
        set => mo_LocalRotation = value;
    }

    public Vector3 localScale
    {
        get => mv3_LocalScale;
        set => mv3_LocalScale = value;
    }

    /// <summary>Sets the transform's local position, local rotation and local scale, in that order.</summary>
    public void Apply(Transform ao_Transform)
    {
        ao_Transform.LocalPosition = mv3_LocalPosition;
        ao_Transform.LocalRotation = mo_LocalRotation;
        ao_Transform.LocalScale = mv3_LocalScale;
    }

    public void Lerp(Transform ao_Start, Transform ao_End, float af_Percent) =>
        Lerp(this, ao_Start, ao_End, af_Percent);

    /// <summary>
    /// Reads the start from the live transform on each call. If the result is applied to that same
    /// transform every frame, the start moves too: a fixed 0.5 then covers half of the remaining
    /// gap each time.
    /// </summary>
    public void Lerp(Transform ao_Start, Qelt_LocalTransform ao_End, float af_Percent) =>
        Set(this, ao_Start.LocalPosition, ao_Start.LocalRotation, ao_Start.LocalScale,
            ao_End.mv3_LocalPosition, ao_End.mo_LocalRotation, ao_End.mv3_LocalScale, af_Percent);

    public static void Lerp(Qelt_LocalTransform ao_Result, Transform ao_Start, Transform ao_End, float af_Percent) =>
        Set(ao_Result, ao_Start.LocalPosition, ao_Start.LocalRotation, ao_Start.LocalScale,
            ao_End.LocalPosition, ao_End.LocalRotation, ao_End.LocalScale, af_Percent);

    /// <summary>
    /// The result may also be the start or the end, because the values are read before Set writes.
    /// </summary>
    public static void Lerp(Qelt_LocalTransform ao_Result, Qelt_LocalTransform ao_Start, Qelt_LocalTransform ao_End, float af_Percent) =>
        Set(ao_Result, ao_Start.mv3_LocalPosition, ao_Start.mo_LocalRotation, ao_Start.mv3_LocalScale,
            ao_End.mv3_LocalPosition, ao_End.mo_LocalRotation, ao_End.mv3_LocalScale, af_Percent);

    private static void Set(Qelt_LocalTransform ao_Result,
        Vector3 av3_StartPosition, Quaternion ao_StartRotation, Vector3 av3_StartScale,
        Vector3 av3_EndPosition, Quaternion ao_EndRotation, Vector3 av3_EndScale, float af_Percent)
    {
        // Clamping stops overshoot: 1.3 gives the end pose and -0.2 the start pose.
        float p = EngineMath.Clamp01(af_Percent);
        ao_Result.mv3_LocalPosition = Vector3.Lerp(av3_StartPosition, av3_EndPosition, p);
        ao_Result.mo_LocalRotation = Quaternion.Lerp(ao_StartRotation, ao_EndRotation, p);
        ao_Result.mv3_LocalScale = Vector3.Lerp(av3_StartScale, av3_EndScale, p);
    }
}
