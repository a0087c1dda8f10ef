using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>Physics helpers: layer masks, launch velocities, impulses and the one-step drive toward a point.</summary>
public static class PhysicsTools
{
    /// <summary>Bit k set for every named layer k whose collisions with the layer are on.</summary>
    public static int GetCollisionLayerMask(int ai_Layer)
    {
        if ((uint)ai_Layer > 31)
        {
            DebugTools.Assert(false, string.Format("PhysicsTools.GetCollisionLayerMask: layer {0} is not between 0 and 31\n", ai_Layer));
            return 0;
        }
        int mask = 0;
        for (int k = 0; k < 32; k++)
        {
            if (!string.IsNullOrEmpty(PhysicsWorld.LayerToName(k)) && PhysicsWorld.GetLayerCollision(ai_Layer, k))
                mask |= 1 << k;
        }
        return mask;
    }

    public static Vector3 GetLaunchSpeed(Vector3 av3_StartPosition, Vector3 av3_Target, float af_HeightAboveTarget) =>
        GetLaunchSpeed(av3_StartPosition, av3_Target, af_HeightAboveTarget, PhysicsWorld.Gravity.Magnitude);

    /// <summary>The launch velocity that peaks the height above the target and comes down on it; zero when there is none.</summary>
    public static Vector3 GetLaunchSpeed(Vector3 av3_StartPosition, Vector3 av3_Target, float af_HeightAboveTarget, float af_Gravity)
    {
        float rise = af_HeightAboveTarget - (av3_StartPosition.Y - av3_Target.Y);
        if (!(af_Gravity > 0f) || rise < 0f || af_HeightAboveTarget < 0f)
        {
            DebugTools.Assert(false, "PhysicsTools.GetLaunchSpeed needs a positive gravity and a peak not below the start\n");
            return Vector3.Zero;
        }
        float riseTime = MathF.Sqrt(2f * rise / af_Gravity);
        float fallTime = MathF.Sqrt(2f * af_HeightAboveTarget / af_Gravity);
        var offset = new Vector3(av3_Target.X - av3_StartPosition.X, 0f, av3_Target.Z - av3_StartPosition.Z);
        float flightTime = riseTime + fallTime;
        Vector3 horizontal = flightTime > 0f ? offset.Normalized * (offset.Magnitude / flightTime) : Vector3.Zero;
        return new Vector3(0f, riseTime * af_Gravity, 0f) + horizontal;
    }

    /// <summary>The impulse magnitude of a collision; 0 when neither object has a positive mass or the normal is zero.</summary>
    public static float GetImpulseMagnitude(float af_MassObject1, float af_MassObject2, Vector2 av2_ImpactNormal, Vector2 av2_ImpactVelocity, float af_ImpactElasticity)
    {
        float inverse1 = af_MassObject1 <= 0f ? 0f : 1f / af_MassObject1;
        float inverse2 = af_MassObject2 <= 0f ? 0f : 1f / af_MassObject2;
        DebugTools.Assert(inverse1 > 0f || inverse2 > 0f, "At least one object needs a positive mass");
        float denominator = Vector2.Dot(av2_ImpactNormal, av2_ImpactNormal * (inverse1 + inverse2));
        if (denominator == 0f)
            return 0f;
        return -(1f + af_ImpactElasticity) * Vector2.Dot(av2_ImpactVelocity, av2_ImpactNormal) / denominator;
    }

    /// <summary>Drives the body toward the target for one physics step; true when within the threshold.</summary>
    public static bool FixedMoveToMoveTarget(Qelt_GameObject ao_GameObject, RigidBody ao_RigidBody, Vector3 av3_MoveTarget, float af_MoveSpeed, float af_MinMoveThreshold, bool ab_FaceMovementDirection = true) =>
        Drive(ao_GameObject, ao_RigidBody, av3_MoveTarget, af_MoveSpeed, af_MinMoveThreshold, ab_FaceMovementDirection, horizontal: false);

    /// <summary>The horizontal drive: the body keeps its vertical velocity.</summary>
    public static bool FixedMoveToMoveTarget_XZ(Qelt_GameObject ao_GameObject, RigidBody ao_RigidBody, Vector3 av3_MoveTarget, float af_MoveSpeed, float af_MinMoveThreshold, bool ab_FaceMovementDirection = true) =>
        Drive(ao_GameObject, ao_RigidBody, av3_MoveTarget, af_MoveSpeed, af_MinMoveThreshold, ab_FaceMovementDirection, horizontal: true);

    /// <summary>Moves an object without rigid body toward the target for one physics step; true when within the threshold.</summary>
    public static bool FixedMoveToMoveTarget(Qelt_GameObject ao_GameObject, Vector3 av3_MoveTarget, float af_MoveSpeed, float af_MinMoveThreshold, bool ab_FaceMovementDirection = true)
    {
        if (!ao_GameObject.IsAlive())
        {
            DebugTools.Assert(false, "PhysicsTools.FixedMoveToMoveTarget has no object\n");
            return false;
        }
        float dt = EngineTime.FixedDeltaTime;
        Vector3 d = av3_MoveTarget - ao_GameObject.GetPosition();
        bool arrived = StepSpeed(ao_GameObject, d, d.Magnitude, ref af_MoveSpeed, af_MinMoveThreshold, ab_FaceMovementDirection, horizontal: false, dt);
        ao_GameObject.SetPosition(ao_GameObject.GetPosition() + d.Normalized * af_MoveSpeed * dt);
        return arrived;
    }

    private static bool Drive(Qelt_GameObject gameObject, RigidBody body, Vector3 target, float speed, float threshold, bool face, bool horizontal)
    {
        if (!gameObject.IsAlive() || !body.IsAlive())
        {
            DebugTools.Assert(false, "PhysicsTools.FixedMoveToMoveTarget needs a live object and rigid body\n");
            return false;
        }
        float dt = EngineTime.FixedDeltaTime;
        Vector3 d = target - gameObject.GetPosition();
        if (horizontal)
            d.Y = 0f;
        bool arrived = StepSpeed(gameObject, d, d.Magnitude, ref speed, threshold, face, horizontal, dt);
        Vector3 change = d.Normalized * speed - body.Velocity;
        if (horizontal)
            change.Y = 0f;
        body.AddForce(change, ForceMode.VelocityChange);
        return arrived;
    }

    /// <summary>Faces the move and slows to cover half the rest in one step when near; zero speed within the threshold.</summary>
    private static bool StepSpeed(Qelt_GameObject gameObject, Vector3 d, float distance, ref float speed, float threshold, bool face, bool horizontal, float dt)
    {
        if (distance > threshold)
        {
            if (face)
            {
                if (horizontal)
                    gameObject.FaceDirection_XZ(new Vector3(d.X, 0f, d.Z));
                else
                    gameObject.FaceDirection(d);
            }
            if (distance <= 2f * speed * dt && dt > 0f)
                speed = distance * 0.5f / dt;
            return false;
        }
        speed = 0f;
        return true;
    }
}
