using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// A navigation agent without a navigation mesh: it keeps its settings, never moves, and every query answers
/// that nothing was found.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private int _areaMask = -1;
    private Vector3 _destination;

    /// <summary>Areas the agent may walk on (bits; −1 for all).</summary>
    public int AreaMask
    {
        get { ThrowIfDestroyed(); return _areaMask; }
        set { ThrowIfDestroyed(); _areaMask = value; }
    }

    public Vector3 Destination
    {
        get { ThrowIfDestroyed(); return _destination; }
        set { ThrowIfDestroyed(); _destination = value; }
    }

    /// <summary>Stores the destination; false because there is no path to follow.</summary>
    public bool SetDestination(Vector3 target)
    {
        ThrowIfDestroyed();
        _destination = target;
        return false;
    }

    /// <summary>Samples the agent's path ahead; always false with an empty hit.</summary>
    public bool SamplePathPosition(int areaMask, float maxDistance, out NavHit hit)
    {
        ThrowIfDestroyed();
        hit = default;
        return false;
    }
}
