using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Rebuilds a debug curve through the positions of a list of transforms on request, and draws it.</summary>
public class BasicSplineDrawer : Behaviour
{
    public BasicSpline? bspline;
    public bool updateSpline;
    public bool drawSpline = true;
    public Transform[] goList = [];

    /// <summary>A time per point; the curve does not use it.</summary>
    public float[] timeList = [];

    protected override void FrameStep()
    {
        if (!bspline.IsAlive())
            return;
        if (updateSpline)
        {
            updateSpline = false;
            bspline.Clear();
            bspline.parent = Transform;
            foreach (var item in goList)
            {
                if (item.IsAlive())
                    bspline.AddNewPoint(item.Position, 0f, false);
            }
            bspline.UpdateSplineData();
        }
        if (drawSpline)
            bspline.DrawSpline();
    }
}
