using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A state of the <see cref="StateMachine"/> on the same scene object.</summary>
public abstract class State : Behaviour
{
    /// <summary>The state's own status bits, cleared each time the state is entered.</summary>
    protected readonly Flags mo_stateFlags = new();

    // The runtime makes a type's name at its first read; read when the state is made, not when it is first entered.
    private readonly string _stateName;

    private StateMachine? _SM;

    protected State() => _stateName = GetType().Name;

    /// <summary>Entry. True lets its first <see cref="Execute"/> run in the same frame.</summary>
    public virtual bool In() => false;

    /// <summary>Once per frame while current; the machine ignores the result.</summary>
    public virtual bool Execute() => true;

    public virtual void FixedExecute()
    {
    }

    public virtual void LateExecute()
    {
    }

    public virtual void Out()
    {
    }

    public virtual void ResetState() => mo_stateFlags.ClearAllFlags();

    public string GetStateName() => _stateName;

    /// <summary>The machine of the same object, looked up once.</summary>
    protected StateMachine? GetSM()
    {
        if (!_SM.IsAlive())
            _SM = GetComponent<StateMachine>();
        return _SM;
    }
}
