namespace Zeph.Game.Gamelib;

/// <summary>The best spline-plane crossing found so far by a search over many splines.</summary>
public class SplineRequestInfo
{
    /// <summary>Squared distance from the query point to the best crossing.</summary>
    public float MinimalDistance = float.MaxValue;

    /// <summary>Block of the best crossing; set by the caller.</summary>
    public IPathElement? Path;

    public SplineFrom3DPoint? Spline;

    public float DistanceOnSpline;

    public void Reinit()
    {
        DistanceOnSpline = 0f;
        Path = null;
        Spline = null;
        MinimalDistance = float.MaxValue;
    }
}
