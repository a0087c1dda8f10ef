using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Scene-side rendering state of one context: the live renderers, cameras, lights and text meshes, and the
/// visibility pass after the frame is drawn. A renderer is visible while it is enabled on an active object, has
/// something to draw, and its world bounds meet the view volume of an enabled camera that renders its layer;
/// each change raises <c>OnBecameVisible</c> or <c>OnBecameInvisible</c> on the set-up behaviours of its object.
/// </summary>
public sealed class RenderingModule : EngineModule
{
    private static RenderingModule? s_current;

    internal readonly RenderRegistry<Renderer> Renderers = new(null);
    internal readonly RenderRegistry<Camera> Cameras = new(CameraOrder.Instance);
    internal readonly RenderRegistry<Light> Lights = new(null);
    internal readonly RenderRegistry<TextMesh> TextMeshes = new(null);

    private readonly List<Renderer> _pass = [];
    private readonly List<Camera> _viewers = [];
    private Frustum[] _frustums = new Frustum[4];

    public RenderingModule(EngineContext context) : base(context)
    {
        s_current = this;
    }

    /// <summary>The module of the running context, or null.</summary>
    internal static RenderingModule? Find() => s_current;

    internal static RenderingModule Require()
    {
        EngineContext.Require();
        return s_current ?? throw new InvalidOperationException("The rendering module is not registered.");
    }

    protected internal override void UpdateVisibility()
    {
        CollectViewers();

        // Only active renderers can be seen; an inactive one matters only while it still counts as visible.
        _pass.Clear();
        var all = Renderers.All;
        for (int i = 0; i < all.Count; i++)
        {
            var renderer = all[i];
            if (renderer.VisibleRaw || RenderRegistry<Renderer>.IsActive(renderer))
                _pass.Add(renderer);
        }
        for (int i = 0; i < _pass.Count; i++)
        {
            var renderer = _pass[i];
            if (renderer.IsDestroyed || renderer.Dying)
                continue;
            bool visible = IsSeen(renderer);
            if (visible == renderer.VisibleRaw)
                continue;
            renderer.VisibleRaw = visible;
            RaiseVisibility(renderer.RawSceneObject, visible);
        }
        _pass.Clear();
        _viewers.Clear();
    }

    private void CollectViewers()
    {
        _viewers.Clear();
        var cameras = Cameras.Active();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            Rect rect = camera.PixelRect;
            if (rect.Width > 0f && rect.Height > 0f && camera.CullingMask != 0)
                _viewers.Add(camera);
        }
        if (_frustums.Length < _viewers.Count)
            _frustums = new Frustum[Math.Max(_viewers.Count, _frustums.Length * 2)];
        for (int i = 0; i < _viewers.Count; i++)
            _frustums[i] = _viewers[i].ViewFrustum();
    }

    private bool IsSeen(Renderer renderer)
    {
        if (_viewers.Count == 0 || !RenderRegistry<Renderer>.IsActive(renderer))
            return false;
        var mesh = renderer.GetDrawMesh();
        if (!mesh.IsAlive() || mesh.VertexCount == 0)
            return false;
        int bit = 1 << renderer.RawSceneObject.Layer;
        Bounds bounds = renderer.WorldBoundsOf(mesh);
        for (int i = 0; i < _viewers.Count; i++)
        {
            if ((_viewers[i].CullingMask & bit) != 0 && _frustums[i].Intersects(bounds))
                return true;
        }
        return false;
    }

    private static void RaiseVisibility(SceneObject owner, bool visible)
    {
        var components = owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.IsSetUp || behaviour.IsDestroyed || behaviour.Dying)
                continue;
            if (visible)
                behaviour.RaiseBecameVisible();
            else
                behaviour.RaiseBecameInvisible();
        }
    }

    public override void Dispose()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        TextMeshes.Clear();
        _pass.Clear();
        _viewers.Clear();
        RenderSettings.Reset();
        Lightmaps.Reset();
        Quality.Reset();
        Screen.Reset();
        if (ReferenceEquals(s_current, this))
            s_current = null;
        base.Dispose();
    }
}
