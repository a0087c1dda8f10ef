/*
 * Takes the target as parent at set-up and again whenever a live one is assigned through
 * TargetTransform.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Parents the object to a target transform.</summary>
public class AttachToTransform : Behaviour
{
    /// <summary>The parent to take (a scene value).</summary>
    public Transform? _targetTransform;

    public Transform? TargetTransform
    {
        get => _targetTransform;
        // A null or destroyed value is stored without detaching: the object keeps its current
        // parent, while TargetPosition and TargetRotation fall back to zero and identity.
        set
        {
            _targetTransform = value;
            if (value.IsAlive())
                Tools.AttachObjectToTarget(Transform, value);
        }
    }

    public Vector3 TargetPosition => _targetTransform.IsAlive() ? _targetTransform.Position : Vector3.Zero;

    public Quaternion TargetRotation => _targetTransform.IsAlive() ? _targetTransform.Rotation : Quaternion.Identity;

    protected override void SetUp()
    {
        if (_targetTransform.IsAlive())
            Tools.AttachObjectToTarget(Transform, _targetTransform);
    }
}
