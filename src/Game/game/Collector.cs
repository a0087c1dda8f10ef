using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// The character's pickup collector: applies pickups through its events and runs at most one timed powerup at a
/// time. A timed powerup met while another runs stays on the track.
/// </summary>
public class Collector : Behaviour
{
    public event Action<Collectable>? OnCollectDelegate;
    public event Action<HWCollectable>? OnCollectDelegateHW;
    public event Action<PowerupType>? OnPowerupStartDelegate;
    public event Action<PowerupType>? OnPowerupStopDelegate;
    public event Action<PowerupType, bool>? OnPowerupPauseDelegate;

    private PowerupType _activePowerupType = PowerupType.None;
    private Timer _activePowerupTimer = new();
    private bool _pause;

    public PowerupType ActivePowerupType
    {
        get => _activePowerupType;
        set => _activePowerupType = value;
    }

    public Timer ActivePowerupTimer => _activePowerupTimer;

    public bool Paused => _pause;

    protected override void SetUp() => Reset();

    protected override void FrameStep()
    {
        if (_pause || _activePowerupTimer.IsDone())
            return;
        _activePowerupTimer.Update(EngineTime.DeltaTime);
        if (_activePowerupTimer.IsDone())
            EndCurrentPowerup();
    }

    public void Collect(Collectable? ao_Collectable)
    {
        if (!ao_Collectable.IsAlive() || ao_Collectable.IsCollected)
            return;
        if (ao_Collectable is Powerup powerup)
        {
            float duration = powerup.Duration;
            if (duration > 0f)
            {
                if (_activePowerupType != PowerupType.None)
                    return;
                StartPowerup(powerup.Type, duration);
            }
        }
        ao_Collectable.Collect();
        OnCollectDelegate?.Invoke(ao_Collectable);
    }

    public void Collect(HWCollectable? ao_Collectable)
    {
        if (!ao_Collectable.IsAlive() || ao_Collectable.IsCollected)
            return;
        bool startPowerup = false;
        float duration = 0f;
        if (ao_Collectable is HWPowerup powerup)
        {
            duration = powerup.Duration;
            if (duration > 0f)
            {
                if (_activePowerupType != PowerupType.None)
                    return;
                startPowerup = true;
            }
        }
        if (!ao_Collectable.Collect())
            return;
        if (startPowerup)
            StartPowerup(((HWPowerup)ao_Collectable).Type, duration);
        OnCollectDelegateHW?.Invoke(ao_Collectable);
    }

    public void StartPowerup(PowerupType type, float duration)
    {
        _activePowerupTimer.Start(duration);
        _activePowerupType = type;
        OnPowerupStartDelegate?.Invoke(type);
    }

    /// <summary>Ends the running powerup; its pause ends with it.</summary>
    public void EndCurrentPowerup()
    {
        var type = _activePowerupType;
        _activePowerupType = PowerupType.None;
        _activePowerupTimer.Stop();
        _pause = false;
        OnPowerupStopDelegate?.Invoke(type);
    }

    /// <summary>Ends the running powerup only when it is of the type.</summary>
    public void EndPowerup(PowerupType type)
    {
        if (_activePowerupType == type && type != PowerupType.None)
            EndCurrentPowerup();
    }

    /// <summary>Pauses or resumes the running powerup; nothing when none runs or the flag is already so.</summary>
    public void Pause(bool ab_Pause)
    {
        if (ab_Pause == _pause || _activePowerupType == PowerupType.None)
            return;
        _pause = ab_Pause;
        OnPowerupPauseDelegate?.Invoke(_activePowerupType, ab_Pause);
    }

    /// <summary>Debug entry: starts the powerup at the owned level without a pickup, when none runs.</summary>
    public void HackPowerup(PowerupType type)
    {
        if (_activePowerupType == PowerupType.None)
            StartPowerup(type, Powerup.GetPowerupDuration(type));
    }

    public void Reset()
    {
        _activePowerupTimer = new Timer();
        _pause = false;
        _activePowerupType = PowerupType.None;
    }
}
