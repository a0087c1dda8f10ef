/*
 * Keeps the world and local values of a transform side by side, filled together by CopyFrom and
 * open to change through the properties. Nothing here writes them back to a transform.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>A snapshot of a transform's world and local pose.</summary>
public class SavedTransform
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The world scale as the engine reports it.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public void CopyFrom(Transform ao_Transform)
    {
        // A missing or destroyed transform leaves the earlier values standing; in a new object
        // those are the defaults.
        if (!ao_Transform.IsAlive())
            return;
        Position = ao_Transform.Position;
        Rotation = ao_Transform.Rotation;
        Scale = ao_Transform.LossyScale;
        LocalPosition = ao_Transform.LocalPosition;
        LocalRotation = ao_Transform.LocalRotation;
        LocalScale = ao_Transform.LocalScale;
    }
}
