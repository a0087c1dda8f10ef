using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>A polygon in its object's horizontal (x-z) plane with a point-in-region test.</summary>
public class Region2D : Behaviour
{
    public const string DebugParentName = "DebugEditor";
    public const string DebugObjectName = "DebugObject";

    private static readonly Color s_LineColor = new(1f, 0f, 1f, 0.5f);

    /// <summary>Corners as (x, z) in the object's local space, in order (a scene value).</summary>
    public List<Vector2> Points = [];

    public Vector2 mv_TestPointPosition;

    // Editor read-outs.
    public Vector3 testProjectedPoint;
    public bool testIsIn;

    public Vector2 TestPointPosition
    {
        get => mv_TestPointPosition;
        set => mv_TestPointPosition = value;
    }

    public void AddPoint(Vector2 v) => Points.Add(new Vector2(v.X, v.Y));

    public void AddPoint(float x, float y) => Points.Add(new Vector2(x, y));

    public void AddPoint(Vector3 p) => Points.Add(new Vector2(p.X, p.Z));

    public void Clear() => Points.Clear();

    /// <summary>Corner <paramref name="index"/> as (x, 0, z); -1 gives the test point; other indices give zero.</summary>
    public Vector3 GetPointPosition(int index)
    {
        if (index == -1)
            return VectorTools.XZVector2ToVector3(mv_TestPointPosition);
        if (index < 0 || index >= Points.Count)
        {
            DebugTools.Warning(string.Format("Region2D {0} has no point {1}", SceneObject.Name, index));
            return Vector3.Zero;
        }
        return VectorTools.XZVector2ToVector3(Points[index]);
    }

    /// <summary>Tests the point's (x, z).</summary>
    public bool IsPointInside(Vector3 worldPoint, bool isLocalPoint) =>
        IsPointInside(new Vector2(worldPoint.X, worldPoint.Z), isLocalPoint);

    /// <summary>Crossing-number test of (x, z); a world point is first brought into the object's space.</summary>
    public bool IsPointInside(Vector2 point, bool isLocalPoint)
    {
        int count = Points.Count;
        if (count < 3)
            return false;
        if (!isLocalPoint)
        {
            var local = Transform.InverseTransformPoint(new Vector3(point.X, 0f, point.Y));
            point = new Vector2(local.X, local.Z);
        }
        float px = point.X;
        float pz = point.Y;
        bool inside = false;
        int j = count - 1;
        for (int i = 0; i < count; i++)
        {
            var a = Points[i];
            var b = Points[j];
            if ((pz < a.Y) != (pz < b.Y) && px < a.X + (pz - a.Y) * (b.X - a.X) / (b.Y - a.Y))
                inside = !inside;
            j = i;
        }
        return inside;
    }

    /// <summary>The outline as editor lines, in world space.</summary>
    public void DrawRegion()
    {
        int count = Points.Count;
        if (count < 2)
            return;
        for (int i = 1; i < count; i++)
            DrawLine(WorldCorner(i - 1), WorldCorner(i));
        DrawLine(WorldCorner(count - 1), WorldCorner(0));
    }

    public void DrawLine(Vector3 lastPoint, Vector3 nextPoint) =>
        DebugTools.OverlayLineDrawn?.Invoke(lastPoint, nextPoint, s_LineColor);

    private Vector3 WorldCorner(int index) => Transform.TransformPoint(VectorTools.XZVector2ToVector3(Points[index]));
}
