/*
 * Compares cameras through one shared stateless instance: null sorts before any camera, lower
 * depth comes first, and the instance id settles equal depths.
 */
namespace Zeph.Engine.Rendering;

/// <summary>Cameras by depth, then creation.</summary>
internal sealed class CameraOrder : IComparer<Camera>
{
    public static readonly CameraOrder Instance = new();

    public int Compare(Camera? x, Camera? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;
        int byDepth = x.RawDepth.CompareTo(y.RawDepth);
        return byDepth != 0 ? byDepth : x.InstanceId.CompareTo(y.InstanceId);
    }
}
