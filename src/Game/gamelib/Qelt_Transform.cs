using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>A snapshot of a transform's world position, world rotation and local scale.</summary>
public class Qelt_Transform
{
    private Vector3 mv3_Position;
    private Quaternion mo_Rotation;
    private Vector3 mv3_LocalScale;

    /// <summary>An empty snapshot: every value is zero.</summary>
    public Qelt_Transform()
    {
    }

    public Qelt_Transform(Transform ao_Transform)
    {
        mv3_Position = ao_Transform.Position;
        mo_Rotation = ao_Transform.Rotation;
        mv3_LocalScale = ao_Transform.LocalScale;
    }

    public Vector3 pv3_Position
    {
        get => mv3_Position;
        set => mv3_Position = value;
    }

    public Quaternion po_Rotation
    {
        get => mo_Rotation;
        set => mo_Rotation = value;
    }

    public Vector3 pv3_LocalScale
    {
        get => mv3_LocalScale;
        set => mv3_LocalScale = value;
    }

    /// <summary>Sets the transform's world position, world rotation and local scale, in that order.</summary>
    public void Apply(Transform ao_Transform)
    {
        ao_Transform.Position = mv3_Position;
        ao_Transform.Rotation = mo_Rotation;
        ao_Transform.LocalScale = mv3_LocalScale;
    }
}
