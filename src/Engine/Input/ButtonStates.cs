namespace Zeph.Engine.Input;

/// <summary>Held state and one-frame edges of a set of keys or buttons.</summary>
internal sealed class ButtonStates
{
    private readonly bool[] _held;
    private readonly bool[] _down;
    private readonly bool[] _up;
    private readonly bool[] _suppressed;
    private readonly int[] _changeFrame;

    public ButtonStates(int count)
    {
        _held = new bool[count];
        _down = new bool[count];
        _up = new bool[count];
        _suppressed = new bool[count];
        _changeFrame = new int[count];
        Array.Fill(_changeFrame, -1);
    }

    public int Count => _held.Length;

    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>False when the press must wait for the next frame (the button was released this frame).</summary>
    public bool Press(int index, int frame)
    {
        if ((uint)index >= (uint)_held.Length || _held[index])
            return true;
        if (_changeFrame[index] == frame)
            return false;
        _held[index] = true;
        _down[index] = true;
        _changeFrame[index] = frame;
        return true;
    }

    /// <summary>False when the release must wait for the next frame (the button was pressed this frame).</summary>
    public bool Release(int index, int frame)
    {
        if ((uint)index >= (uint)_held.Length || !_held[index])
            return true;
        if (_changeFrame[index] == frame)
            return false;
        _held[index] = false;
        _changeFrame[index] = frame;
        if (_suppressed[index])
            _suppressed[index] = false;
        else
            _up[index] = true;
        return true;
    }

    public bool Held(int index) => (uint)index < (uint)_held.Length && _held[index] && !_suppressed[index];

    public bool Down(int index) => (uint)index < (uint)_down.Length && _down[index];

    public bool Up(int index) => (uint)index < (uint)_up.Length && _up[index];

    public void ConsumeUp(int index)
    {
        if ((uint)index < (uint)_up.Length)
            _up[index] = false;
    }

    public bool AnyHeld()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i] && !_suppressed[i])
                return true;
        }
        return false;
    }

    public bool AnyDown() => Array.IndexOf(_down, true) >= 0;

    /// <summary>Edges vanish, and what is held reads released until it is let go and pressed again.</summary>
    public void Reset()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i])
                _suppressed[i] = true;
        }
    }

    /// <summary>The indices held now, suppressed or not.</summary>
    public void CollectHeld(List<int> into)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i])
                into.Add(i);
        }
    }
}
