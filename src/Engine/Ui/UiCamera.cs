using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Ui;

/// <summary>
/// Sends touch and mouse events to the widgets it sees. Steps before every other behaviour. A touch's press is
/// ray-cast through the UI cameras, highest depth first, against live <see cref="UiHitArea"/>s on layers the
/// camera renders and listens to; the hit in the highest panel depth is pressed, so a panel drawn over others
/// (a popup's backdrop) takes the touches under it; within one panel depth the nearest hit (equal distances:
/// the one drawn on top). The hit
/// object's behaviours get "OnPress" (true/false), "OnClick" when the release hits the pressed object,
/// "OnDoubleClick" for a second click within 0.25 s of real time, "OnHover" (bool), "OnDrag" (Vector2 pixel
/// delta) while held and "OnSelect" (bool). Events run at any time scale.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class UiCamera : Behaviour
{
    /// <summary>Longest gap between two clicks of a double click, in real seconds.</summary>
    public const float DoubleClickSeconds = 0.25f;

    private Camera? _camera;

    /// <summary>Layers whose hit areas this camera answers (bit per layer); also limited to the layers it renders.</summary>
    public int EventMask { get; set; } = -1;

    /// <summary>The orthographic camera beside this component, or null.</summary>
    public Camera? Camera
    {
        get
        {
            if (!_camera.IsAlive())
                _camera = SceneObject.GetComponent<Camera>();
            return _camera;
        }
    }

    /// <summary>The camera's depth: events go to higher depths first, which also draw later.</summary>
    public float Depth => Camera is { } c ? c.Depth : float.MinValue;

    /// <summary>True when the camera component is there and enabled.</summary>
    public bool IsLive => IsActiveAndEnabled && Camera is { } c && c.IsActiveAndEnabled;

    /// <summary>
    /// Adds an orthographic camera (size 1, clip planes -10..10, clearing depth only) and a UI camera to an object,
    /// rendering and listening to the given layers.
    /// </summary>
    public static UiCamera Create(SceneObject target, float depth, int cullingMask)
    {
        ArgumentNullException.ThrowIfNull(target);
        var camera = target.GetComponent<Camera>() ?? target.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.NearClip = -10f;
        camera.FarClip = 10f;
        camera.ClearMode = CameraClearMode.DepthOnly;
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        return target.GetComponent<UiCamera>() ?? target.AddComponent<UiCamera>();
    }

    /// <summary>The object under the mouse, or under a held touch while it stays on its pressed object.</summary>
    public static SceneObject? HoveredObject => Events?.Hovered is { } o && o.IsAlive() ? o : null;

    /// <summary>The object last pressed (it got "OnSelect" true), or null.</summary>
    public static SceneObject? SelectedObject => Events?.Selected is { } o && o.IsAlive() ? o : null;

    /// <summary>The camera delivering the current event (or that last delivered one).</summary>
    public static UiCamera? CurrentCamera => Events?.CurrentCamera;

    /// <summary>The touch behind the current event.</summary>
    public static TouchPoint CurrentTouch => Events?.CurrentTouch ?? default;

    /// <summary>World point of the last hit.</summary>
    public static Vector3 LastWorldHit => Events?.LastWorldHit ?? default;

    private static UiEventState? Events => UiModule.Find()?.Events;

    /// <summary>True when the camera draws objects on that layer.</summary>
    public bool RendersLayer(int layer) => Camera is { } c && c.RendersLayer(layer);

    /// <summary>True when the camera sends events to hit areas on that layer.</summary>
    public bool ListensToLayer(int layer) => RendersLayer(layer) && (EventMask & (1 << layer)) != 0;

    /// <summary>The camera's pixel rectangle on the screen.</summary>
    public Rect PixelRect => Camera is { } c ? c.PixelRect : default;

    /// <summary>A world point in screen pixels (bottom-left origin, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (Camera is not { } c)
            return default;
        var p = c.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point (pixels) to a world point on the camera's own plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) =>
        Camera is { } c ? c.ScreenToWorldPoint(screen.X, screen.Y, 0f) : default;

    /// <summary>The ray through a screen point from the camera's near plane, along its forward.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        Camera is { } c ? c.ScreenPointToRay(screen) : new Ray(Vector3.Zero, Vector3.Forward);

    /// <summary>The live hit area under a screen point through this camera that takes the touch, or null.</summary>
    public UiHitArea? Raycast(Vector2 screen, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!IsLive || !PixelRect.Contains(screen))
            return null;
        var module = UiModule.Require();
        var ray = ScreenPointToRay(screen);
        UiHitArea? best = null;
        float bestDistance = 0f;
        UiHit bestHit = default;
        var areas = module.HitAreas;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (!area.IsAlive() || !area.IsActiveAndEnabled || !ListensToLayer(area.SceneObject.Layer))
                continue;
            if (!area.Raycast(ray, out float distance, out var point))
                continue;
            var widget = area.SceneObject.GetComponent<UiWidget>();
            var panel = widget?.Panel ?? area.SceneObject.GetComponentInParent<UiPanel>(includeInactive: true);
            if (panel is not null && (!panel.IsActiveAndEnabled || !panel.IsVisible(point)))
                continue;
            var hit = new UiHit(panel?.Depth ?? 0, panel?.InstanceId ?? 0, widget?.Depth ?? 0, point.Z, area.InstanceId);
            bool better = best is null || hit.PanelDepth > bestHit.PanelDepth;
            if (!better && hit.PanelDepth == bestHit.PanelDepth)
            {
                float tolerance = 1e-5f * MathF.Max(1f, MathF.Abs(distance));
                better = distance < bestDistance - tolerance
                    || (MathF.Abs(distance - bestDistance) <= tolerance && hit.DrawsAfter(bestHit));
            }
            if (better)
            {
                best = area;
                bestDistance = distance;
                bestHit = hit;
                worldPoint = point;
            }
        }
        return best;
    }

    /// <summary>The object a screen point hits through the UI cameras (highest depth first), or null.</summary>
    public static SceneObject? Raycast(Vector2 screen, out UiCamera? camera, out Vector3 worldPoint)
    {
        var module = UiModule.Require();
        UiDrawListBuilder.SortCameras(module.Cameras);
        var cameras = module.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsAlive() || !c.IsLive)
                continue;
            var area = c.Raycast(screen, out worldPoint);
            if (area is not null)
            {
                camera = c;
                return area.SceneObject;
            }
        }
        camera = null;
        worldPoint = default;
        return null;
    }

    protected override void FrameStep()
    {
        var module = UiModule.Require();
        var events = module.Events;
        int frame = EngineTime.FrameCount;
        if (events.ProcessedFrame == frame)
            return;
        events.ProcessedFrame = frame;
        UiEventRouter.Process(module, events);
    }

    internal override void OnEngineAttach()
    {
        if (UiModule.Find() is { } module)
        {
            module.Cameras.Add(this);
            module.Version++;
        }
    }

    internal override void OnEngineDetach()
    {
        if (UiModule.Find() is { } module)
        {
            module.Cameras.Remove(this);
            module.Version++;
        }
    }

    private readonly record struct UiHit(int PanelDepth, int PanelId, int Depth, float Z, int Id)
    {
        /// <summary>True when this hit's widget draws after (on top of) the other's.</summary>
        public bool DrawsAfter(UiHit other)
        {
            if (PanelDepth != other.PanelDepth)
                return PanelDepth > other.PanelDepth;
            if (PanelId != other.PanelId)
                return PanelId > other.PanelId;
            if (Depth != other.Depth)
                return Depth > other.Depth;
            if (Z != other.Z)
                return Z < other.Z;
            return Id > other.Id;
        }
    }
}
