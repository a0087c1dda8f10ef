using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>The laid track as the cameras of the lower layers see it; the runner's track generator is one.</summary>
public interface ITrackPath
{
    /// <summary>
    /// Projects the position on the track: the point nearest it on the blocks' splines of the kind, the block of
    /// that point, and the point <paramref name="aheadDistance"/> further along the track. False, with zero points
    /// and no block, when no block of the track has a spline of the kind.
    /// </summary>
    bool ProjectOnTrack(Vector3 position, SplineType splineType, float aheadDistance, out IPathElement? block, out Vector3 point,
        out Vector3 pointAhead);
}
