using Zeph.Engine.Core;

namespace Zeph.Engine.Animation;

/// <summary>Something that raises clip events and can tell whether a raised event changed what it plays.</summary>
internal interface IClipEventHost
{
    /// <summary>False once the playback the token was taken for was replaced (state switch, stop, destroy).</summary>
    bool IsStillCurrent(int token);
}

/// <summary>Raises the events a clip passes while its time moves forward.</summary>
internal static class ClipEvents
{
    /// <summary>Most loops whose events one advance raises; a longer jump raises only the last ones.</summary>
    private const int MaxLoopsPerAdvance = 16;

    /// <summary>
    /// Raises events with p &lt; t ≤ c for clip time going from <paramref name="previous"/> to <paramref name="current"/>
    /// (p ≤ t with <paramref name="includeStart"/>); a looping clip raises t = 0 at each loop start.
    /// False when an event replaced the playback.
    /// </summary>
    public static bool Raise(Component owner, IReadOnlyList<AnimationEvent> events, double previous, double current,
        double length, bool loop, bool includeStart, IClipEventHost host, int token)
    {
        if (events.Count == 0 || !(current >= previous))
            return true;
        if (!loop)
        {
            double p = System.Math.Min(previous, length);
            double c = System.Math.Min(current, length);
            if (c == p && !includeStart)
                return true;
            return RaiseRange(owner, events, p, includeStart, c, host, token);
        }
        long first = (long)System.Math.Floor(previous / length);
        long last = (long)System.Math.Floor(current / length);
        if (last - first >= MaxLoopsPerAdvance)
        {
            first = last - MaxLoopsPerAdvance + 1;
            previous = first * length;
            includeStart = true;
        }
        for (long k = first; k <= last; k++)
        {
            bool inclusive = k != first || includeStart;
            double lo = k == first ? System.Math.Max(0.0, previous - k * length) : 0.0;
            double hi = k == last ? current - k * length : length;
            if (!RaiseRange(owner, events, lo, inclusive, hi, host, token))
                return false;
        }
        return true;
    }

    private static bool RaiseRange(Component owner, IReadOnlyList<AnimationEvent> events, double lo, bool inclusive,
        double hi, IClipEventHost host, int token)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t > hi)
                break;
            if (t < lo || (t == lo && !inclusive))
                continue;
            if (owner.IsDestroyed || !owner.RawSceneObject.ActiveInHierarchyRaw)
                return false;
            owner.RawSceneObject.SendMessage(e.FunctionName, e.Parameter, SendMessageOptions.RequireReceiver);
            if (!host.IsStillCurrent(token))
                return false;
        }
        return true;
    }
}
