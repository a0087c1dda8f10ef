namespace Zeph.Game;

/// <summary>A thrown urchin: set off by the runner's approach, it falls onto the track and stays there.</summary>
public class BWUrchinSlingshot : BWUrchin
{
    public enum State
    {
        Inactive = 0,
        ShadowMoving = 1,
        Waiting = 2,
        Falling = 3,
        Done = 4,
    }

    public const float kShadowMoveTime = 1.0f;
    public const float kWaitMaxTime = 2.0f;
    public const float kFallTime = 0.5f;

    private State _state = State.Inactive;
    private bool _stateIn = true;

    /// <summary>Setting a different state marks it as just entered.</summary>
    public State CurrentState
    {
        get => _state;
        set
        {
            if (value == _state)
                return;
            _state = value;
            _stateIn = true;
        }
    }

    public bool IsStateJustEntered => _stateIn;
}
