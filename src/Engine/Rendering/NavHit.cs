using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>Result of a navigation sample; all zero when nothing was found.</summary>
public struct NavHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;

    /// <summary>Area bits of the sampled spot.</summary>
    public int Mask;

    public bool Hit;
}
