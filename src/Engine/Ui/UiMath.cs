using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Layout arithmetic over widget hierarchies.</summary>
public static class UiMath
{
    /// <summary>
    /// Bounds of every widget at or below <paramref name="content"/> (active in hierarchy), in the local space of
    /// <paramref name="relativeTo"/>; zero bounds at the content's position when there is none.
    /// </summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content)
    {
        ArgumentNullException.ThrowIfNull(relativeTo);
        ArgumentNullException.ThrowIfNull(content);
        var widgets = content.SceneObject.GetComponentsInChildren<UiWidget>();
        if (!relativeTo.WorldToLocalMatrixChecked(out var toLocal))
            return new Bounds(Vector3.Zero, Vector3.Zero);
        Span<Vector3> corners = stackalloc Vector3[4];
        bool any = false;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        foreach (var widget in widgets)
        {
            widget.GetWorldCorners(widget.Transform.LocalToWorldMatrix, corners);
            for (int i = 0; i < 4; i++)
            {
                var p = toLocal.MultiplyPoint3x4(corners[i]);
                if (!any)
                {
                    min = max = p;
                    any = true;
                }
                else
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        }
        if (!any)
            return new Bounds(toLocal.MultiplyPoint3x4(content.Position), Vector3.Zero);
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        return bounds;
    }

    /// <summary>Bounds of a content hierarchy in its own space.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform content) => CalculateRelativeWidgetBounds(content, content);
}
