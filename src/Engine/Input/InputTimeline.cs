using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Input;

/// <summary>Raw events planned for coming input updates: step 0 is the next one.</summary>
internal sealed class InputTimeline
{
    private readonly List<(int Step, InputEvent Event)> _planned = [];

    public bool IsEmpty => _planned.Count == 0;

    public void Add(int step, in InputEvent e) => _planned.Add((step, e));

    /// <summary>The last step holding an event of the channel, or -1.</summary>
    public int LastStep(long channel)
    {
        int last = -1;
        foreach (var (step, e) in _planned)
        {
            if (e.Channel == channel && step > last)
                last = step;
        }
        return last;
    }

    /// <summary>Sends the events due now, in the order they were planned, and moves the rest one step closer.</summary>
    public void EmitDue(IInputSource target)
    {
        if (_planned.Count == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _planned.Count; i++)
        {
            var (step, e) = _planned[i];
            if (step <= 0)
                e.SendTo(target);
            else
                _planned[kept++] = (step - 1, e);
        }
        _planned.RemoveRange(kept, _planned.Count - kept);
    }

    public void Clear() => _planned.Clear();

    public static long FingerChannel(int fingerId) => new InputEvent(InputEventKind.FingerDown, fingerId, default).Channel;

    /// <summary>Down once the finger's planned events are over, up one step later.</summary>
    public void PlanTap(int fingerId, Vector2 position)
    {
        int start = LastStep(FingerChannel(fingerId)) + 1;
        Add(start, new InputEvent(InputEventKind.FingerDown, fingerId, position));
        Add(start + 1, new InputEvent(InputEventKind.FingerUp, fingerId, position));
    }

    /// <summary>Down at the start, one move per step for the given steps reaching the end, then up at the end.</summary>
    public void PlanSwipe(int fingerId, Vector2 from, Vector2 to, int steps)
    {
        steps = Math.Max(1, steps);
        int start = LastStep(FingerChannel(fingerId)) + 1;
        Add(start, new InputEvent(InputEventKind.FingerDown, fingerId, from));
        for (int k = 1; k <= steps; k++)
            Add(start + k, new InputEvent(InputEventKind.FingerMove, fingerId, Vector2.LerpUnclamped(from, to, (float)k / steps)));
        Add(start + steps + 1, new InputEvent(InputEventKind.FingerUp, fingerId, to));
    }
}
