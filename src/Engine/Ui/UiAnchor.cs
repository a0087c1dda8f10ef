using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>
/// Keeps its object at a side of the screen (through a UI camera) or of another widget's rectangle, plus a
/// relative offset (fractions of that area) and a pixel offset (virtual pixels, in the parent's units).
/// </summary>
public sealed class UiAnchor : Behaviour
{
    /// <summary>The camera whose screen the object is anchored to; null: the UI camera rendering the object's layer.</summary>
    public UiCamera? UiCamera { get; set; }

    /// <summary>Anchor to this widget's rectangle instead of the screen.</summary>
    public UiWidget? WidgetContainer { get; set; }

    public UiPivot Side { get; set; } = UiPivot.Center;

    /// <summary>Offset as a fraction of the area's width and height.</summary>
    public Vector2 RelativeOffset { get; set; }

    /// <summary>Offset in the parent's units (virtual pixels under a root).</summary>
    public Vector2 PixelOffset { get; set; }

    /// <summary>Anchor only once, at the first frame.</summary>
    public bool RunOnlyOnce { get; set; }

    protected override void OnEnabled() => Apply();

    protected override void BeforeFirstFrame() => Apply();

    protected override void FrameStep()
    {
        if (!RunOnlyOnce)
            Apply();
    }

    /// <summary>Places the object now; false when there is nothing to anchor to.</summary>
    public bool Apply()
    {
        var f = UiPivotMath.Fraction(Side);
        Vector3 world;
        if (WidgetContainer.IsAlive())
        {
            Span<Vector3> c = stackalloc Vector3[4];
            WidgetContainer.GetWorldCorners(WidgetContainer.Transform.LocalToWorldMatrix, c);
            float fx = f.X + RelativeOffset.X, fy = f.Y + RelativeOffset.Y;
            var bottom = Vector3.LerpUnclamped(c[0], c[3], fx);
            var top = Vector3.LerpUnclamped(c[1], c[2], fx);
            world = Vector3.LerpUnclamped(bottom, top, fy);
        }
        else
        {
            var camera = UiCamera.IsAlive() ? UiCamera : FindCamera(SceneObject.Layer);
            if (camera is null)
                return false;
            var r = camera.PixelRect;
            var screen = new Vector2(r.X + r.Width * (f.X + RelativeOffset.X), r.Y + r.Height * (f.Y + RelativeOffset.Y));
            world = camera.ScreenToWorld(screen);
        }
        var parent = Transform.Parent;
        var local = parent is null ? world : parent.InverseTransformPoint(world);
        float z = Transform.LocalPosition.Z;
        var placed = new Vector3(local.X + PixelOffset.X, local.Y + PixelOffset.Y, z);
        if (Transform.LocalPosition != placed)
            Transform.LocalPosition = placed;
        return true;
    }

    internal static UiCamera? FindCamera(int layer)
    {
        var module = UiModule.Find();
        if (module is null)
            return null;
        UiDrawListBuilder.SortCameras(module.Cameras);
        foreach (var camera in module.Cameras)
        {
            if (camera.IsAlive() && camera.IsLive && camera.RendersLayer(layer))
                return camera;
        }
        return null;
    }
}
