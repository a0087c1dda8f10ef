/*
 * Matches the object's local scale to a target rectangle on enabling, before the first frame and
 * in each frame step, so it keeps up with a target that changes. Apply takes three world-space
 * corners from the container widget or the camera's pixel rectangle, measures the two edges in the
 * parent's space, then writes the sides that Style selects.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Which sides a stretch resizes.</summary>
public enum UiStretchStyle
{
    None,
    Horizontal,
    Vertical,
    Both,

    /// <summary>Both, each from the area's height (x = height × relative x).</summary>
    BasedOnHeight,
}

/// <summary>Sizes its object (its local scale) to the screen or to another widget, times a relative size.</summary>
public sealed class UiStretch : Behaviour
{
    public UiCamera? UiCamera { get; set; }

    /// <summary>Stretch to this widget's rectangle instead of the screen.</summary>
    public UiWidget? WidgetContainer { get; set; }

    public UiStretchStyle Style { get; set; } = UiStretchStyle.Both;

    public Vector2 RelativeSize { get; set; } = Vector2.One;

    protected override void OnEnabled() => Apply();

    protected override void BeforeFirstFrame() => Apply();

    protected override void FrameStep() => Apply();

    /// <summary>Resizes now; false when there is nothing to stretch to.</summary>
    public bool Apply()
    {
        if (Style == UiStretchStyle.None)
            return true;
        Vector3 origin, right, up;
        if (WidgetContainer.IsAlive())
        {
            Span<Vector3> c = stackalloc Vector3[4];
            WidgetContainer.GetWorldCorners(WidgetContainer.Transform.LocalToWorldMatrix, c);
            // GetWorldCorners fills bottom-left, top-left, top-right, bottom-right, so index 3
            // ends the bottom edge and index 1 the left edge.
            origin = c[0];
            right = c[3];
            up = c[1];
        }
        else
        {
            // Also reached when a container was set but is no longer alive. The camera found here
            // serves this call only; the property stays as it was.
            var camera = UiCamera.IsAlive() ? UiCamera : UiAnchor.FindCamera(SceneObject.Layer);
            if (camera is null)
                return false;
            var r = camera.PixelRect;
            origin = camera.ScreenToWorld(new Vector2(r.X, r.Y));
            right = camera.ScreenToWorld(new Vector2(r.X + r.Width, r.Y));
            up = camera.ScreenToWorld(new Vector2(r.X, r.Y + r.Height));
        }
        var parent = Transform.Parent;
        float width, height;
        if (parent is null)
        {
            width = (right - origin).Magnitude;
            height = (up - origin).Magnitude;
        }
        else
        {
            // Local scale counts in the parent's units, so the corners are measured there: under
            // an unrotated parent of scale 0.5, a world width of 10 gives 20.
            var o = parent.InverseTransformPoint(origin);
            width = (parent.InverseTransformPoint(right) - o).Magnitude;
            height = (parent.InverseTransformPoint(up) - o).Magnitude;
        }
        var s = Transform.LocalScale;
        var size = s;
        switch (Style)
        {
            case UiStretchStyle.Horizontal:
                size.X = width * RelativeSize.X;
                break;
            case UiStretchStyle.Vertical:
                size.Y = height * RelativeSize.Y;
                break;
            case UiStretchStyle.Both:
                size.X = width * RelativeSize.X;
                size.Y = height * RelativeSize.Y;
                break;
            // A height of 600 with RelativeSize (2, 1) gives 1200 by 600.
            case UiStretchStyle.BasedOnHeight:
                size.X = height * RelativeSize.X;
                size.Y = height * RelativeSize.Y;
                break;
        }
        // Skipping equal sizes keeps an idle frame from raising the widget's ChangeCount and
        // dropping its cached panel.
        if (size != s)
        {
            Transform.LocalScale = size;
            SceneObject.GetComponent<UiWidget>()?.MarkAsChanged();
        }
        return true;
    }
}
