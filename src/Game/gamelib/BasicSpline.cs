using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Debug curve through a list of points kept relative to a parent's position.</summary>
public class BasicSpline : Behaviour
{
    private static readonly Color kDrawColor = Color.Yellow;

    public List<Vector3> pointList = [];
    public List<Vector3> dataSpline = [];
    public Transform? parent;
    public int slides = 5;
    public int itemCountMaxForUpdate = 30;

    /// <summary>Appends the point relative to the parent's world position; <paramref name="t"/> is not used.</summary>
    public void AddNewPoint(Vector3 pos, float t, bool updateSplineData)
    {
        pointList.Add(pos - ParentPosition);
        if (updateSplineData)
            UpdateSplineData();
    }

    /// <summary>Rebuilds the curve through the newest points (at most <see cref="itemCountMaxForUpdate"/>).</summary>
    public void UpdateSplineData()
    {
        int count = Math.Min(Math.Max(itemCountMaxForUpdate, 0), pointList.Count);
        if (count < 2)
        {
            dataSpline.Clear();
            return;
        }
        var nodes = pointList.GetRange(pointList.Count - count, count);
        SplineFrom3DPoint.BuildCurve(nodes, slides, dataSpline);
    }

    public int GetPointSplineCount() => pointList.Count;

    public Vector3 GetDataSpline(int index)
    {
        if (index >= 0 && index < pointList.Count && index < dataSpline.Count)
            return dataSpline[index];
        EngineLog.Error("GetDataSpline - invalid index");
        return Vector3.Zero;
    }

    public void Clear()
    {
        pointList.Clear();
        dataSpline.Clear();
    }

    /// <summary>One debug line per curve segment, offset by the parent's position.</summary>
    public void DrawSpline()
    {
        if (dataSpline.Count < 2)
            return;
        Vector3 offset = ParentPosition;
        for (int i = 1; i < dataSpline.Count; i++)
            DebugTools.DrawDebugLine(dataSpline[i - 1] + offset, dataSpline[i] + offset, kDrawColor);
    }

    protected override void BeforeFirstFrame() => UpdateSplineData();

    protected override void FrameStep() => DrawSpline();

    private Vector3 ParentPosition => parent.IsAlive() ? parent.Position : Vector3.Zero;
}
