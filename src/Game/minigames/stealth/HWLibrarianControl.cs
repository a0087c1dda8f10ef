using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>
/// The librarian's state machine (search, startled, throw-out) and its two movement helpers, driven in the physics
/// step through velocity changes on its body. The states change each other directly.
/// </summary>
public class HWLibrarianControl : StateMachine
{
    public enum PreGrabStates
    {
        Idle = 0,
        WantToGrab = 1,
        CanGrab = 2,
        Count = 3,
    }

    public Vector3 Forward = new(0f, 0.42f, -1f);
    public float BackwardAngle = 8f;
    public HWLibrarian? ControlledObject;
    public Animator? Animator;
    public PreGrabStates GrabingIntent = PreGrabStates.Idle;

    private bool _stayAwayFromPlayer;
    private bool _followCloselyPlayer;

    public bool StayAwayFromPlayer
    {
        get => _stayAwayFromPlayer;
        set => _stayAwayFromPlayer = value;
    }

    public bool FollowCloselyPlayer
    {
        get => _followCloselyPlayer;
        set => _followCloselyPlayer = value;
    }

    public override bool CheckAndExecuteTransition(int ai_Transition) => false;

    /// <summary>One physics step toward the point; true once it is reached.</summary>
    public bool MoveToPosition3D(Vector3 target, float acceleration, float maxSpeed)
    {
        var body = ControlledObject?.CachedRigidbody;
        if (ControlledObject is null || body is null)
            return true;
        bool arrived = VectorTools.MoveToPosition3D(ControlledObject.Transform.Position, target, body.Velocity, acceleration, maxSpeed,
            EngineTime.FixedDeltaTime, out var change);
        body.AddForce(change, Engine.Physics.ForceMode.VelocityChange);
        return arrived;
    }

    /// <summary>One physics step of turning about y toward the angle (0 faces −z); true once it is reached.</summary>
    public bool Rotate(float targetAngle, float angularAcceleration, float maxAngularSpeed)
    {
        var librarian = ControlledObject;
        var body = librarian?.CachedRigidbody;
        if (librarian is null || body is null)
            return true;
        float current = CurrentFacing(librarian.Transform.Forward);
        var angular = body.AngularVelocity;
        float speed = angular.Y * 57.29578f;
        bool arrived = MathTools.GoToValue(current, targetAngle, ref speed, angularAcceleration, maxAngularSpeed, EngineTime.FixedDeltaTime);
        body.AngularVelocity = new Vector3(angular.X, speed * 0.017453292f, angular.Z);
        if (librarian.ModelTransform.IsAlive())
        {
            float yaw = librarian.Transform.Rotation.EulerAngles.Y;
            librarian.ModelTransform!.Rotation = Quaternion.AngleAxis(BackwardAngle, Vector3.Right) * Quaternion.AngleAxis(yaw, Vector3.Up);
        }
        return arrived;
    }

    /// <summary>The facing in degrees: −z reads 0, +x −90 and −x +90.</summary>
    public static float CurrentFacing(Vector3 forward)
    {
        float a = Vector3.Angle(forward, new Vector3(0f, 0f, -1f));
        float k = Vector3.Dot(forward, Vector3.Right);
        float c = -(a * k);
        if (c < -180f)
            c += 360f;
        return c;
    }
}
