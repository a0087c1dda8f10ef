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

    // Every renderer that is active or still counts as visible (and maybe a few that are neither), by Sequence
    // once sorted; the pass drops the ones that are neither.
    private readonly List<Renderer> _tracked = [];
    private bool _trackedUnsorted;
    private long _nextSequence;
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

    internal void AddRenderer(Renderer renderer)
    {
        renderer.Sequence = _nextSequence++;
        Renderers.Add(renderer);
        TrackRenderer(renderer);
    }

    /// <summary>Called whenever the renderer may have become active; the next pass looks at it.</summary>
    internal void TrackRenderer(Renderer renderer)
    {
        if (renderer.InPassList || !((IRenderListed)renderer).Listed)
            return;
        renderer.InPassList = true;
        if (_tracked.Count > 0 && _tracked[^1].Sequence > renderer.Sequence)
            _trackedUnsorted = true;
        _tracked.Add(renderer);
    }

    protected internal override void UpdateVisibility()
    {
        CollectViewers();

        // Only active renderers can be seen; an inactive one matters only while it still counts as visible.
        if (_trackedUnsorted)
        {
            SortBySequence(_tracked);
            _trackedUnsorted = false;
        }
        // One walk: drops the renderers that are neither active nor visible and tests the rest. The hooks it raises
        // may track more renderers; those are appended past the walked ones and wait for the next pass.
        int kept = 0;
        int walked = _tracked.Count;
        for (int i = 0; i < walked && i < _tracked.Count; i++)
        {
            var renderer = _tracked[i];
            bool active = RenderRegistry<Renderer>.IsActive(renderer);
            if (!active && !renderer.VisibleRaw)
            {
                renderer.InPassList = false;
                continue;
            }
            _tracked[kept++] = renderer;
            if (renderer.IsDestroyed || renderer.Dying)
                continue;
            bool visible = active && IsSeen(renderer);
            if (visible == renderer.VisibleRaw)
                continue;
            renderer.VisibleRaw = visible;
            RaiseVisibility(renderer.RawSceneObject, visible);
        }
        for (int i = walked; i < _tracked.Count; i++)
            _tracked[kept++] = _tracked[i];
        if (kept < _tracked.Count)
            _tracked.RemoveRange(kept, _tracked.Count - kept);
        _viewers.Clear();
    }

    // List.Sort with a comparer allocates a delegate per call; the few renderers out of order are moved back.
    private static void SortBySequence(List<Renderer> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Sequence > item.Sequence)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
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

    /// <summary>Whether an active renderer meets a viewer's view volume.</summary>
    private bool IsSeen(Renderer renderer)
    {
        if (_viewers.Count == 0)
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
        for (int i = 0; i < _tracked.Count; i++)
            _tracked[i].InPassList = false;
        _tracked.Clear();
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        TextMeshes.Clear();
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
