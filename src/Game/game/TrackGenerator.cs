using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The track of a run: the spawned blocks, oldest first, and the follow queries over them.</summary>
public class TrackGenerator : ManagerSingleton<TrackGenerator>
{
    private readonly List<PathComponent> _pathElementObjects = [];

    /// <summary>Blocks on the track, oldest first.</summary>
    public List<PathComponent> PathElementsObjects => _pathElementObjects;

    /// <summary>
    /// Moves a distance along one spline. Backwards (remaining &lt; 0) or forwards, it succeeds while the move stays
    /// strictly inside the spline; otherwise <paramref name="remainingDistance"/> keeps the rest of the move.
    /// </summary>
    public static bool GetMaxDistanceOnSpline(SplineFrom3DPoint? ao_Spline, ref float remainingDistance, ref float currentSplineDistance)
    {
        if (!ao_Spline.IsAlive())
            return false;
        if (remainingDistance < 0f)
        {
            if (currentSplineDistance > -remainingDistance)
            {
                currentSplineDistance += remainingDistance;
                return true;
            }
            remainingDistance += currentSplineDistance;
            return false;
        }
        float length = ao_Spline.GetMaxSplineDistance();
        if (length > remainingDistance + currentSplineDistance)
        {
            currentSplineDistance += remainingDistance;
            return true;
        }
        remainingDistance -= length - currentSplineDistance;
        return false;
    }

    /// <summary>
    /// Where the follower ends after moving the distance along the spawned blocks. On failure (past either end of
    /// the track, or a follower off the track) it gives the end of the track it ran into.
    /// </summary>
    public bool GetNextFollowPosition(SplineFollowerData ao_Follower, float nextDistance, out float splineDistance, out PathComponent? pathComponent)
    {
        var block = ao_Follower.GetPath();
        float remaining = nextDistance;
        float current = ao_Follower.SplineDistance;
        if (GetMaxDistanceOnSpline(ao_Follower.GetSpline(), ref remaining, ref current))
        {
            splineDistance = current;
            pathComponent = block;
            return true;
        }

        int index = block is null ? -1 : _pathElementObjects.IndexOf(block);
        if (index < 0 || _pathElementObjects.Count == 0)
        {
            pathComponent = _pathElementObjects.Count > 0 ? _pathElementObjects[^1] : block;
            splineDistance = LengthOn(ao_Follower, pathComponent);
            return false;
        }

        if (nextDistance >= 0f)
        {
            for (int i = index + 1; i < _pathElementObjects.Count; i++)
            {
                var next = _pathElementObjects[i];
                var spline = SplineOn(ao_Follower, next);
                if (spline is null)
                    continue;
                current = 0f;
                if (GetMaxDistanceOnSpline(spline, ref remaining, ref current))
                {
                    splineDistance = current;
                    pathComponent = next;
                    return true;
                }
            }
            pathComponent = _pathElementObjects[^1];
            splineDistance = LengthOn(ao_Follower, pathComponent);
            return false;
        }

        for (int i = index - 1; i >= 0; i--)
        {
            var previous = _pathElementObjects[i];
            var spline = SplineOn(ao_Follower, previous);
            if (spline is null)
                continue;
            current = spline.GetMaxSplineDistance();
            // A move that ended exactly on a block's start lands on the end of the block before it.
            if (remaining == 0f || GetMaxDistanceOnSpline(spline, ref remaining, ref current))
            {
                splineDistance = current;
                pathComponent = previous;
                return true;
            }
        }
        pathComponent = _pathElementObjects[0];
        splineDistance = 0f;
        return false;
    }

    /// <summary>Moves the follower along the track; on failure it is left unchanged.</summary>
    public bool UpdateFollowPosition(SplineFollowerData ao_Follower, float nextDistance)
    {
        if (!GetNextFollowPosition(ao_Follower, nextDistance, out float distance, out var block))
            return false;
        ao_Follower.SplineDistance = distance;
        if (!ReferenceEquals(block, ao_Follower.GetPath()))
            ao_Follower.ChangeSplineEvent();
        ao_Follower.SetPath(block);
        return true;
    }

    /// <summary>The same move; the position is not used.</summary>
    public bool UpdateFollowPosition(SplineFollowerData ao_Follower, Vector3 av3_Position, float nextDistance) =>
        UpdateFollowPosition(ao_Follower, nextDistance);

    /// <summary>
    /// The distance along its block's spline of the track point nearest the position, closer than
    /// <paramref name="sqrMinDist"/>; the last block that improves wins. -1 and no block when none does.
    /// </summary>
    public float GetDistanceOfNearestPosition(SplineFollowerData ao_Follower, Vector3 currentPosition, float sqrMinDist, out Vector3 nearestPosition, out PathComponent? newPath)
    {
        float best = sqrMinDist;
        float result = -1f;
        nearestPosition = Vector3.Zero;
        newPath = null;
        foreach (var block in _pathElementObjects)
        {
            var spline = SplineOn(ao_Follower, block);
            if (spline is null)
                continue;
            float distance = spline.CompareDistanceOfNearestPosition(currentPosition, ref best, ref nearestPosition);
            if (distance != -1f)
            {
                result = distance;
                newPath = block;
            }
        }
        return result;
    }

    public float GetDistanceOfNearestPosition(SplineFollowerData ao_Follower, Vector3 currentPosition, out Vector3 nearestPosition, out PathComponent? newPath) =>
        GetDistanceOfNearestPosition(ao_Follower, currentPosition, float.MaxValue, out nearestPosition, out newPath);

    private static SplineFrom3DPoint? SplineOn(SplineFollowerData follower, PathComponent? block) =>
        block.IsAlive() ? block.GetSpline(follower.SplineType) : null;

    private static float LengthOn(SplineFollowerData follower, PathComponent? block) =>
        SplineOn(follower, block)?.GetMaxSplineDistance() ?? 0f;
}
