using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>A coin: spins, and flies to the magnet once one pulls it.</summary>
public class Coin : Collectable
{
    public enum State
    {
        Idle = 0,
        GoingToTransform = 1,
    }

    /// <summary>Spin rate in radians per second.</summary>
    public const float kRotationSpeed = 5f;

    private const float kFollowAcceleration = 100f;
    private const float kShadowHeight = 0.01f;

    // A shadow written to the ground height reads back a few ulps off it through its parents; that is on the ground.
    private const float kShadowHeightTolerance = 1e-4f;

    /// <summary>Installed by the running mini-game manager; none means coins are shown.</summary>
    public static Func<bool>? CoinsActiveDelegate;

    // Every coin turns by the same angle in a frame, so the turn is worked out once per frame time.
    private static float s_spinDeltaTime = float.NaN;
    private static Quaternion s_spin = Quaternion.Identity;

    public SoundBank? SoundBank;
    public Transform? ShadowTransform;
    public float _value = 1f;
    public bool ZeroOutY = true;

    // Tuning kept with the coin; its behaviour does not use it.
    public float BobbingSpeed = 1f;
    public float RotationSpeed = 180f;
    public float AmplitudeY = 0.25f;
    public float AmplitudeX = 0.1f;
    public float PhaseSpeedY = 1f;
    public float PhaseSpeedX = 0.5f;

    /// <summary>The coin's model, a child of it; the spin turns it alone. None spins the whole coin.</summary>
    public Transform? ModelTransform;

    private State _state;
    private Transform? _targetTransform;
    private float _followSpeed;

    /// <summary>Coins it is worth.</summary>
    public float Value => _value;

    public State CurrentState => _state;

    public float FollowSpeed => _followSpeed;

    public override bool ShouldBeActive() => CoinsActiveDelegate?.Invoke() ?? true;

    public override void RefreshActiveState(bool ab_Active)
    {
        base.RefreshActiveState(ab_Active);
        if (!ab_Active)
            Reinit();
    }

    public override void Reinit()
    {
        SetCollected(false);
        _state = State.Idle;
        _followSpeed = 0f;
        _canSpawn = true;
        SceneObject.SetActive(true);
    }

    public override void Collect()
    {
        base.Collect();
        if (SoundBank.IsAlive())
            SoundBank.Play("pickup");
    }

    /// <summary>Starts flying to the target.</summary>
    public void GoToTransform(Transform? ao_Target)
    {
        _state = State.GoingToTransform;
        _targetTransform = ao_Target;
    }

    protected override void FrameStep()
    {
        float dt = EngineTime.DeltaTime;
        var transform = GetTransform();
        if (_state == State.GoingToTransform && _targetTransform.IsAlive())
        {
            _followSpeed += kFollowAcceleration * dt;
            transform.Position = VectorTools.MoveToward(transform.Position, _targetTransform.Position, _followSpeed * dt);
        }
        if (ZeroOutY && ShadowTransform.IsAlive())
        {
            // Only a coin that moved takes its shadow off the ground; a resting one skips the write.
            var shadow = ShadowTransform.Position;
            if (MathF.Abs(shadow.Y - kShadowHeight) > kShadowHeightTolerance)
                ShadowTransform.Position = new Vector3(shadow.X, kShadowHeight, shadow.Z);
        }
        var spin = SpinFor(dt);
        // Spinning the model alone leaves the collider and the shadow at rest; its world pose is the same.
        if (ModelTransform.IsAlive() && ModelTransform.Parent == transform)
            ModelTransform.LocalRotation = spin * ModelTransform.LocalRotation;
        else
            transform.LocalRotation = transform.LocalRotation * spin;
    }

    private static Quaternion SpinFor(float dt)
    {
        if (dt != s_spinDeltaTime)
        {
            s_spin = Quaternion.AngleAxis(kRotationSpeed * dt * EngineMath.Rad2Deg, Vector3.Up);
            s_spinDeltaTime = dt;
        }
        return s_spin;
    }

    internal static new void ResetStatics()
    {
        CoinsActiveDelegate = null;
        s_spinDeltaTime = float.NaN;
        s_spin = Quaternion.Identity;
    }
}
