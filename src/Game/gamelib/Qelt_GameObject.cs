using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Base of the game's moving scene objects: caches its object, transform and rigid body, gives position and facing
/// helpers over the cached transform, and declares the contact handlers its collider wrappers forward to.
/// </summary>
public class Qelt_GameObject : Behaviour
{
    /// <summary>Log <see cref="GameObjectDebug"/> lines (a scene value).</summary>
    public bool mb_Debug;

    protected SceneObject? mo_CachedGameObject;
    protected Transform? mo_CachedTransform;
    protected RigidBody? mo_CachedRigidbody;

    public SceneObject? CachedGameObject => mo_CachedGameObject;

    public Transform? CachedTransform => mo_CachedTransform;

    public RigidBody? CachedRigidbody => mo_CachedRigidbody;

    protected override void SetUp() => CacheComponents();

    protected override void BeforeFirstFrame() => CacheComponents();

    /// <summary>The derived object's reinitialisation.</summary>
    public virtual void Qelt_Reset()
    {
    }

    /// <summary>Activates or deactivates its scene object.</summary>
    public virtual void SetActive(bool ab_Active) => SceneObject.SetActive(ab_Active);

    public virtual void HandleOnCollisionEnter(Contact ao_Contact)
    {
    }

    public virtual void HandleOnCollisionExit(Contact ao_Contact)
    {
    }

    public virtual void HandleOnCollisionStay(Contact ao_Contact)
    {
    }

    public virtual void HandleOnTriggerEnter(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
    }

    public virtual void HandleOnTriggerExit(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
    }

    public virtual void HandleOnTriggerStay(Collider ao_ThisCollider, Collider ao_OtherCollider)
    {
    }

    // ----- position and facing -----

    public Vector3 GetPosition() => CachedOrOwnTransform.Position;

    public void SetPosition(Vector3 av3_Position) => CachedOrOwnTransform.Position = av3_Position;

    /// <summary>Sets x and z, keeping the current height.</summary>
    public void SetPosition_XZ(Vector3 av3_Position)
    {
        var transform = CachedOrOwnTransform;
        transform.Position = new Vector3(av3_Position.X, transform.Position.Y, av3_Position.Z);
    }

    /// <summary>Position (x, 0, y).</summary>
    public void SetPosition_XZ(Vector2 av2_Position) =>
        CachedOrOwnTransform.Position = VectorTools.XZVector2ToVector3(av2_Position);

    public Transform GetTransform() => CachedOrOwnTransform;

    /// <summary>Copies the world position, the world rotation and the local scale, in that order.</summary>
    public void SetTransform(Transform ao_Transform)
    {
        var transform = CachedOrOwnTransform;
        transform.Position = ao_Transform.Position;
        transform.Rotation = ao_Transform.Rotation;
        transform.LocalScale = ao_Transform.LocalScale;
    }

    public Vector3 GetTransform_Forward() => CachedOrOwnTransform.Forward;

    public Vector3 GetTransform_Up() => CachedOrOwnTransform.Up;

    public Vector3 GetTransform_Right() => CachedOrOwnTransform.Right;

    public Quaternion GetTransform_Rotation() => CachedOrOwnTransform.Rotation;

    public void SetRotation(Quaternion ao_Rotation) => CachedOrOwnTransform.Rotation = ao_Rotation;

    /// <summary>A rotation of that many degrees about the world up axis.</summary>
    public void SetRotation(float af_Degrees) => CachedOrOwnTransform.Rotation = Quaternion.AngleAxis(af_Degrees, Vector3.Up);

    public Vector3 GetTransform_Scale() => CachedOrOwnTransform.LocalScale;

    public void SetScale(Vector3 av3_Scale) => CachedOrOwnTransform.LocalScale = av3_Scale;

    public void FaceTarget(SceneObject ao_Target) => FaceTarget(ao_Target.Transform.Position);

    public void FaceTarget(Transform ao_Target) => FaceTarget(ao_Target.Position);

    /// <summary>Faces the point horizontally, keeping the current forward's y.</summary>
    public void FaceTarget(Vector3 av3_Target)
    {
        var position = GetPosition();
        SetForward(new Vector3(av3_Target.X - position.X, GetTransform_Forward().Y, av3_Target.Z - position.Z));
    }

    public void FaceDirection(Vector3 av3_Direction) => SetForward(av3_Direction);

    /// <summary>Faces the direction flattened to the ground; a (nearly) vertical direction changes nothing.</summary>
    public void FaceDirection_XZ(Vector3 av3_Direction)
    {
        var flat = new Vector3(av3_Direction.X, 0f, av3_Direction.Z);
        if (flat.SqrMagnitude > GamelibConstants.kf_AlmostZero)
            SetForward(flat);
    }

    /// <summary>Turns the forward about the axis toward the point by at most the degrees.</summary>
    public void TurnTowardTarget(Vector3 av3_Target, Vector3 av3_Axis, float af_Degrees) =>
        TurnTowardDirection(av3_Target - GetPosition(), av3_Axis, af_Degrees);

    public void TurnTowardDirection(Vector3 av3_Direction, Vector3 av3_Axis, float af_Degrees) =>
        SetForward(VectorTools.TurnToward(GetTransform_Forward(), av3_Direction, av3_Axis, af_Degrees));

    public void SetTransform_Up(Vector3 av3_Direction)
    {
        var up = av3_Direction.Normalized;
        if (up != Vector3.Zero)
            CachedOrOwnTransform.Up = up;
    }

    public void GameObjectDebug(string asz_Text)
    {
        if (mb_Debug)
            OutputString(asz_Text);
    }

    protected void OutputString(string asz_Text) => EngineLog.Info(string.Format("{0}\n", asz_Text));

    private Transform CachedOrOwnTransform => mo_CachedTransform.IsAlive() ? mo_CachedTransform : Transform;

    // A zero direction has no facing, so the current one stays.
    private void SetForward(Vector3 av3_Forward)
    {
        if (av3_Forward != Vector3.Zero)
            CachedOrOwnTransform.Forward = av3_Forward;
    }

    private void CacheComponents()
    {
        mo_CachedGameObject = SceneObject;
        mo_CachedTransform = Transform;
        mo_CachedRigidbody = GetComponent<RigidBody>();
    }
}
