using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>
/// The run's camera: its states set where it wants to be, look and have its up; after each frame it glides there,
/// each axis of its position at its own rate, its directions at a fixed one.
/// </summary>
public class HWCamera : StateMachine
{
    /// <summary>What is left of a direction's distance to its target after one second.</summary>
    public const float kDirectionFactor = 0.01f;

    /// <summary>What is left of the distance to the wanted position after one second, per axis.</summary>
    public float SpeedFactorX = 0.01f;
    public float SpeedFactorY = 0.01f;
    public float SpeedFactorZ = 0.01f;

    private Vector3 _position;
    private Vector3 _at = new(0f, 0f, 1f);
    private Vector3 _up = Vector3.Up;
    private Vector3 _wantedPosition;
    private Vector3 _wantedAt;
    private Vector3 _wantedUp;
    private bool _initedPosition;
    private bool _initedAt;
    private bool _initedUp;
    private HWGameManager? _gameManager;

    public HWGameManager? GameManager
    {
        get => _gameManager.IsAlive() ? _gameManager : HWGameManager.Instance;
        set => _gameManager = value;
    }

    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            _wantedPosition = value;
            _initedPosition = true;
        }
    }

    public Vector3 At
    {
        get => _at;
        set
        {
            _at = value;
            _wantedAt = value;
            _initedAt = true;
        }
    }

    public Vector3 Up
    {
        get => _up;
        set
        {
            _up = value;
            _wantedUp = value;
            _initedUp = true;
        }
    }

    /// <summary>Before the position was first given, setting the wanted one places the camera there at once.</summary>
    public Vector3 WantedPosition
    {
        get => _wantedPosition;
        set
        {
            if (_initedPosition)
                _wantedPosition = value;
            else
                Position = value;
        }
    }

    public Vector3 WantedAt
    {
        get => _wantedAt;
        set
        {
            if (_initedAt)
                _wantedAt = value;
            else
                At = value;
        }
    }

    public Vector3 WantedUp
    {
        get => _wantedUp;
        set
        {
            if (_initedUp)
                _wantedUp = value;
            else
                Up = value;
        }
    }

    public override bool CheckAndExecuteTransition(int ai_Transition) => false;

    /// <summary>Back to where the camera object stands, nothing given yet, and into the start state.</summary>
    public override void Reset()
    {
        _initedPosition = false;
        _initedAt = false;
        _initedUp = false;
        _position = _wantedPosition = Transform.Position;
        _at = _wantedAt = Transform.Forward;
        _up = _wantedUp = Transform.Up;
        base.Reset();
    }

    protected override void AfterFrame()
    {
        base.AfterFrame();
        if (GameFlowManager.IsPaused())
            return;
        float dt = EngineTime.DeltaTime;
        _position = new Vector3(
            Glide(_position.X, _wantedPosition.X, SpeedFactorX, dt),
            Glide(_position.Y, _wantedPosition.Y, SpeedFactorY, dt),
            Glide(_position.Z, _wantedPosition.Z, SpeedFactorZ, dt));
        float left = MathF.Pow(kDirectionFactor, dt);
        _at = _wantedAt + (_at - _wantedAt) * left;
        _up = _wantedUp + (_up - _wantedUp) * left;
        if (_at.SqrMagnitude > 0f)
            Transform.Rotation = Quaternion.LookRotation(_at, _up);
        Transform.Position = _position;
    }

    /// <summary>The value moved towards its target so that factor^dt of the distance is left.</summary>
    public static float Glide(float value, float wanted, float factor, float dt) => value + (wanted - value) * (1f - MathF.Pow(factor, dt));
}
