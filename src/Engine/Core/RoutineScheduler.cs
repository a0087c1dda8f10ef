using System.Collections;

namespace Zeph.Engine.Core;

/// <summary>Resumes routines in start order in the routine and end-of-frame phases.</summary>
internal sealed class RoutineScheduler
{
    private static readonly Predicate<Routine> s_isDone = static r => r.IsDone;

    private readonly TimeKeeper _time;
    private readonly List<Routine> _routines = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameRunning = [];

    public RoutineScheduler(TimeKeeper time) => _time = time;

    public int Count => _routines.Count;

    public Routine Start(Behaviour host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        _routines.Add(routine);
        host.TrackRoutine(routine);
        routine.Advance(this, _time.FrameCount);
        return routine;
    }

    public void AddEndOfFrame(Routine routine) => _endOfFrame.Add(routine);

    /// <summary>Routine phase: resumes every waiting routine whose wait is over, as the list stood at the start.</summary>
    public void ResumeFramePhase()
    {
        _routines.RemoveAll(s_isDone);
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsDone && routine.IsReadyInFramePhase(_time))
                routine.Advance(this, _time.FrameCount);
        }
    }

    /// <summary>End-of-frame phase: resumes routines that yielded an end-of-frame wait before it began.</summary>
    public void ResumeEndOfFramePhase()
    {
        (_endOfFrameRunning, _endOfFrame) = (_endOfFrame, _endOfFrameRunning);
        for (int i = 0; i < _endOfFrameRunning.Count; i++)
        {
            var routine = _endOfFrameRunning[i];
            if (!routine.IsDone && routine.WaitKind == RoutineWaitKind.EndOfFrame)
                routine.Advance(this, _time.FrameCount);
        }
        _endOfFrameRunning.Clear();
    }

    public void StopAll()
    {
        foreach (var routine in _routines)
            routine.Stop();
        _routines.Clear();
        _endOfFrame.Clear();
    }
}
