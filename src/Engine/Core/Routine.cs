/*
 * Steps a routine held as a stack of enumerators and records what it waits for. Advance moves the
 * top enumerator until a yield has to wait, then stores the wait kind, the wait object and the
 * frame number. IsReadyInFramePhase reads that record to tell whether Advance may run again.
 * Stopping, finishing and failing all set IsDone, after which Advance does nothing more than clear
 * the wait.
 */
using System.Collections;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>
/// A running routine: an enumerator stepped by the engine, resuming after what it yields.
/// Yielded enumerators run inline; yielded routines and waitables are waited for.
/// </summary>
public sealed class Routine : IWaitable
{
    /// <summary>
    /// The innermost enumerator is last; only that one is moved, and its parents wait below it.
    /// </summary>
    private readonly List<IEnumerator> _stack = new(2);
    private IWaitable? _wait;

    internal Routine(Behaviour? host, IEnumerator body)
    {
        Host = host;
        _stack.Add(body);
    }

    /// <summary>The behaviour the routine was started on.</summary>
    public Behaviour? Host { get; }

    /// <summary>True once the routine finished, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal RoutineWaitKind WaitKind { get; private set; }

    internal int YieldFrame { get; private set; }

    /// <summary>
    /// The shared enumerator is never moved, because Advance skips its loop once IsDone is set.
    /// </summary>
    internal static Routine Finished(Behaviour? host) => new(host, EmptyEnumerator.Instance) { IsDone = true };

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _wait = null;
        // Game code can call this from inside its own MoveNext, so Advance has to test IsDone
        // before it touches the stack again.
        _stack.Clear();
    }

    /// <summary>True when the routine should resume in this frame's routine phase.</summary>
    internal bool IsReadyInFramePhase(TimeKeeper time)
    {
        // End-of-frame waits fall to the default and are never ready here; they resume through the
        // scheduler's own list.
        switch (WaitKind)
        {
            case RoutineWaitKind.NextFrame:
                // Strictly greater, so a routine that yielded in frame 5 is ready in frame 6 at
                // the earliest, even if asked again during frame 5.
                return time.FrameCount > YieldFrame;
            case RoutineWaitKind.Seconds:
                // A frame without scaled time holds the routine back even when its wait is over;
                // real-time waits have no such condition.
                return time.FrameCount > YieldFrame && time.ScaledDelta > 0 && _wait!.IsDone;
            case RoutineWaitKind.RealSeconds:
                return time.FrameCount > YieldFrame && _wait!.IsDone;
            case RoutineWaitKind.Waitable:
                // There is no frame test here, so a waitable that completes soon after the yield
                // can resume the routine within the same frame.
                return TestWait();
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until it yields something that is not yet done.</summary>
    internal void Advance(RoutineScheduler scheduler, int frame)
    {
        WaitKind = RoutineWaitKind.None;
        _wait = null;
        while (!IsDone)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!HookGuard.MustPass(ex))
            {
                ReportFailure(ex);
                Stop();
                return;
            }
            // The body may have stopped its own routine. The stack is then empty, and going on
            // would remove from an empty list or record a wait for a finished routine.
            if (IsDone)
                return;
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                // The parent goes on at once, so the end of a nested enumerator costs no frame.
                continue;
            }

            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                case NextFrameWait:
                    WaitFor(RoutineWaitKind.NextFrame, null, frame);
                    return;
                case EndOfFrameWait:
                    WaitFor(RoutineWaitKind.EndOfFrame, null, frame);
                    scheduler.AddEndOfFrame(this);
                    return;
                // Tested before IWaitable, so an object that is both is run inline rather than
                // waited for.
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                // Has to precede the IWaitable case: a SecondsWait is a waitable too, and there it
                // would be neither armed nor held to the frame and time scale tests.
                case SecondsWait seconds:
                    seconds.Arm();
                    WaitFor(seconds.IsRealTime ? RoutineWaitKind.RealSeconds : RoutineWaitKind.Seconds, seconds, frame);
                    return;
                case IWaitable waitable:
                    if (ReferenceEquals(waitable, this))
                    {
                        EngineLog.Error("A routine cannot wait for itself; it resumes next frame.");
                        WaitFor(RoutineWaitKind.NextFrame, null, frame);
                        return;
                    }
                    _wait = waitable;
                    // A waitable that is already done lets the body continue in the same frame.
                    if (TestWait())
                        continue;
                    // A false result can also mean that the test threw and stopped the routine.
                    if (IsDone)
                        return;
                    WaitFor(RoutineWaitKind.Waitable, waitable, frame);
                    return;
                // Any other yielded value, such as a number, waits one frame.
                default:
                    WaitFor(RoutineWaitKind.NextFrame, null, frame);
                    return;
            }
        }
    }

    private void WaitFor(RoutineWaitKind kind, IWaitable? wait, int frame)
    {
        WaitKind = kind;
        _wait = wait;
        YieldFrame = frame;
    }

    /// <summary>
    /// An exception from the waitable's IsDone counts as a failure of the routine: it is reported,
    /// the routine stops, and false keeps callers from resuming it.
    /// </summary>
    private bool TestWait()
    {
        try
        {
            return _wait!.IsDone;
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            ReportFailure(ex);
            Stop();
            return false;
        }
    }

    private void ReportFailure(Exception ex)
    {
        if (Host is not null)
            HookGuard.Report(Host, "routine", ex);
        else
            EngineLog.Exception(ex, "A routine threw");
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset() { }
    }
}

internal enum RoutineWaitKind
{
    None,
    NextFrame,
    EndOfFrame,
    Seconds,
    RealSeconds,
    Waitable,
}
