/*
 * Keeps a pooled, ordered list of quads and text lines in step with the live widgets. Update asks
 * FindChanges whether the last build still holds, then keeps the list, lets Refill rewrite changed
 * widgets in their own slots, or calls Build to collect, sort and fill from scratch. FillWidget
 * sets _widget and _context before the widget's Fill, whose AddQuad and AddText calls end in Next,
 * where _count is the write position. The Drawn records and the panel and camera snapshots
 * describe what the items were made from, so they must be written along with the items.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Ui;

/// <summary>Builds the frame's draw list from the live widgets, reusing its items.</summary>
internal sealed class UiDrawListBuilder : IReadOnlyList<UiDrawItem>
{
    private static readonly Comparison<SortEntry> s_compare = SortEntryComparer.Instance.Compare;

    /// <summary>
    /// Slots from _count on can hold stale items of an earlier, longer list, so readers must stop
    /// at _count.
    /// </summary>
    private readonly List<UiDrawItem> _pool = [];
    private readonly List<SortEntry> _entries = [];
    private readonly List<PanelState> _panels = [];
    private readonly List<CameraState> _cameras = [];
    /// <summary>
    /// Collected by FindChanges and emptied at the end of Update. When FindChanges returns false it
    /// may be only partly filled, which does no harm because Build ignores it.
    /// </summary>
    private readonly List<UiWidget> _refill = [];
    private readonly Vector3[] _world = new Vector3[4];
    /// <summary>
    /// Length of the list and also the next slot to write; Refill moves it back for a while.
    /// </summary>
    private int _count;
    private bool _built;
    private int _builtVersion;
    private int _builtPanelSetVersion = -1;
    /// <summary>
    /// The widget being filled, which Next stamps on its items; set back to null when a build or
    /// refill loop ends.
    /// </summary>
    private UiWidget? _widget;
    private UiDrawContext _context;

    public int Count => _count;

    public int FrameBuilt { get; private set; }

    public UiDrawItem this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison covers both ends. The limit is _count, not the pool size, because the
            // slots after it are stale.
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return _pool[index];
        }
    }

    /// <summary>Times the items changed, wholly or in part.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Times the whole list was built again.</summary>
    public int FullBuildCount { get; private set; }

    /// <summary>
    /// Empties the pool too, so old items no longer keep widgets, textures and fonts reachable
    /// through it. With _built false the next Update goes straight to Build; the build counters run
    /// on.
    /// </summary>
    public void Clear()
    {
        _count = 0;
        _entries.Clear();
        _pool.Clear();
        _panels.Clear();
        _cameras.Clear();
        _refill.Clear();
        _built = false;
        _builtPanelSetVersion = -1;
        _widget = null;
    }

    /// <summary>
    /// Brings the list up to date for the frame: kept as it is when nothing it draws changed, refilled widget by
    /// widget when only what some widgets draw changed (same order, same number of items), built again otherwise.
    /// </summary>
    public void Update(UiModule module)
    {
        // A failed Refill leaves the list partly rewritten, so Build must follow it at once.
        if (!FindChanges(module))
            Build(module);
        else if (_refill.Count > 0 && !Refill(module))
            Build(module);
        _refill.Clear();
        // Set even when the list was kept as it was; 0 without a current engine context.
        FrameBuilt = EngineContext.Current?.Time.FrameCount ?? 0;
    }

    /// <summary>
    /// Works in two passes: the first notes each widget's state and collects the sort keys, the
    /// second fills in sorted order, since slots can be handed out only once the order is known.
    /// </summary>
    public void Build(UiModule module)
    {
        _count = 0;
        _entries.Clear();
        _panels.Clear();
        var widgets = module.Widgets;
        bool panelsCame = module.PanelSetVersion != _builtPanelSetVersion;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            bool on = IsOn(w);
            // Written for widgets that are off as well, so that FindChanges can tell when one
            // comes on.
            w.Drawn.On = on;
            w.Drawn.Listed = false;
            w.Drawn.Count = 0;
            if (!on)
                continue;
            // The remembered panel may be out of date when the panel set changed or the widget has
            // another parent, so it is looked up again.
            if (panelsCame || !ReferenceEquals(w.Transform.RawParent, w.Drawn.Parent))
                w.ForgetPanel();
            var panel = w.Panel;
            w.Drawn.Panel = panel;
            w.Drawn.Parent = w.Transform.RawParent;
            w.Drawn.Layer = w.SceneObject.Layer;
            // Noted before the enabled check, so a panel that is off is watched too. Its widgets
            // are not listed, and only the panel's own state tells FindChanges when they must
            // appear.
            if (panel is not null)
                NotePanel(panel);
            if (panel is not null && !panel.IsActiveAndEnabled)
                continue;
            float z = w.Transform.Position.Z;
            w.Drawn.Listed = true;
            w.Drawn.Z = z;
            w.Drawn.Depth = w.Depth;
            // A widget without a panel sorts as if its panel had depth 0 and id 0.
            _entries.Add(new SortEntry(w, panel?.Depth ?? 0, w.Depth, z, panel?.InstanceId ?? 0, w.InstanceId));
        }
        _entries.Sort(s_compare);

        var cameras = module.Cameras;
        // Must come before the fills, because CameraFor takes the first match, and before
        // NoteCameras, because CamerasChanged compares by index.
        SortCameras(cameras);
        for (int i = 0; i < _entries.Count; i++)
            FillWidget(_entries[i].Widget, cameras);
        _widget = null;
        NoteCameras(cameras);
        _builtVersion = module.Version;
        _builtPanelSetVersion = module.PanelSetVersion;
        _built = true;
        BuildCount++;
        FullBuildCount++;
        FrameBuilt = EngineContext.Current?.Time.FrameCount ?? 0;
    }

    /// <summary>
    /// Compares the widgets, panels and cameras to what was last drawn and lists the widgets to fill again;
    /// false when the list must be built again.
    /// </summary>
    private bool FindChanges(UiModule module)
    {
        // A camera change shifts the screen corners and clip areas of whatever it shows, so it
        // leads to a full build instead of a refill.
        if (!_built || module.Version != _builtVersion || CamerasChanged(module.Cameras))
            return false;
        for (int i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            if (!p.Panel.IsAlive() || p.Panel.IsActiveAndEnabled != p.On)
                return false;
            var t = p.Panel.Transform;
            if (t.WorldVersion != p.WorldVersion)
            {
                // A new version with the same matrix and parent draws nothing new. Only the noted
                // version is then brought forward, which spares the matrix comparison next frame.
                if (t.WorldMatrix != p.LocalToWorld || !ReferenceEquals(t.RawParent, p.Parent))
                    return false;
                _panels[i] = p with { WorldVersion = t.WorldVersion };
            }
        }
        var widgets = module.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            bool on = IsOn(w);
            if (on != w.Drawn.On)
                return false;
            // A widget that is on but not listed has a panel that was off; the panel loop above
            // asks for a build when that panel comes on.
            if (!on || !w.Drawn.Listed)
                continue;
            var t = w.Transform;
            bool moved = t.WorldVersion != w.Drawn.WorldVersion;
            if (moved)
            {
                // A move may come from a change of hierarchy above: the panel is looked up again.
                if (!ReferenceEquals(t.RawParent, w.Drawn.Parent))
                    return false;
                w.ForgetPanel();
                if (!ReferenceEquals(w.Panel, w.Drawn.Panel))
                    return false;
                // The local scale is compared as well because the world matrix can hide a change:
                // a widget going from scale 2 to 1 under a parent going from 1 to 2 keeps its
                // matrix, but its borders and text are sized differently.
                if (t.WorldMatrix == w.Drawn.LocalToWorld && t.LocalScale == w.Drawn.LocalScale)
                {
                    w.Drawn.WorldVersion = t.WorldVersion;
                    moved = false;
                }
                else if (t.WorldPosition.Z != w.Drawn.Z)
                {
                    // Z is a sort key, so a new value may reorder the widgets; a move in x and y
                    // alone needs only a refill.
                    return false;
                }
            }
            bool changed = w.ChangeCount != w.Drawn.ChangeCount;
            // Depth and panel decide the widget's place in the order, which a refill cannot
            // change. They are compared here only when ChangeCount moved, so a depth change has to
            // raise that count to be noticed.
            if (changed && (w.Depth != w.Drawn.Depth || !ReferenceEquals(w.Panel, w.Drawn.Panel)))
                return false;
            if (w.SceneObject.Layer != w.Drawn.Layer)
                return false;
            if (moved || changed || w.AssetsChangedSinceFill(module))
                _refill.Add(w);
        }
        return true;
    }

    /// <summary>Fills the listed widgets again in their place; false when one made a different number of items.</summary>
    private bool Refill(UiModule module)
    {
        var cameras = module.Cameras;
        // _count serves as the write position and is put back afterwards. In a list of 9, a widget
        // with Start 5 and Count 2 sets it to 5, writes slots 5 and 6, and leaves it at 7; the
        // count matches, so the loop goes on and _count ends at 9 again.
        int total = _count;
        bool same = true;
        for (int i = 0; i < _refill.Count && same; i++)
        {
            var w = _refill[i];
            int count = w.Drawn.Count;
            _count = w.Drawn.Start;
            FillWidget(w, cameras);
            // One item more would overwrite the next widget's first slot and one fewer would leave
            // a stale item, so either stops the loop.
            same = w.Drawn.Count == count;
        }
        _count = total;
        _widget = null;
        if (same)
            BuildCount++;
        return same;
    }

    /// <summary>Adds one widget's items at the end of the list and notes what they were made from.</summary>
    private void FillWidget(UiWidget w, List<UiCamera> cameras)
    {
        int start = _count;
        w.Drawn.LocalToWorld = w.Transform.WorldMatrix;
        w.Drawn.LocalScale = w.Transform.LocalScale;
        var panel = w.Panel;
        int layer = w.SceneObject.Layer;
        var camera = CameraFor(cameras, layer);
        var color = w.Color;
        // The threshold below compares the product: a colour alpha of 0.5 under a panel alpha of
        // 0.001 gives 0.0005 and makes no items. The widget stays listed with Count 0, and when it
        // shows again the differing count leads to a build.
        float alpha = color.A * (panel is null ? 1f : FinalAlpha(panel));
        if (alpha > 0.001f)
        {
            bool clipped = false;
            Rect clipRect = default;
            Vector2 softness = default;
            // The clip rectangle is in screen pixels, so without a camera there is no clipping.
            if (panel is not null && panel.Clipping != UiClipping.None && camera is not null)
            {
                Span<Vector3> clipCorners = stackalloc Vector3[4];
                clipped = true;
                panel.GetClipWorldCorners(clipCorners);
                clipRect = ScreenBounds(camera, clipCorners);
                if (panel.Clipping == UiClipping.SoftClip)
                {
                    // Softness is given in the panel's own units and measured in pixels by
                    // projecting two points. With softness (10, 5) on an unrotated panel shown at
                    // 2 pixels per unit, the points may land on (100, 100) and (120, 110), which
                    // gives (20, 10). The absolute value keeps it positive for a mirrored panel.
                    var a = camera.WorldToScreen(panel.Transform.TransformPoint(Vector3.Zero));
                    var b = camera.WorldToScreen(panel.Transform.TransformPoint(new Vector3(panel.ClipSoftness.X, panel.ClipSoftness.Y, 0f)));
                    softness = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                }
            }
            _widget = w;
            _context = new UiDrawContext(w.Drawn.LocalToWorld, color.WithAlpha(alpha), camera, panel, layer, clipped, clipRect, softness);
            w.Fill(this, _context);
        }
        w.Drawn.Start = start;
        w.Drawn.Count = _count - start;
        // Read after Fill, so a count raised by the fill itself is not taken for a change next
        // frame.
        w.Drawn.ChangeCount = w.ChangeCount;
        w.Drawn.WorldVersion = w.Transform.WorldVersion;
    }

    /// <summary>
    /// The test for being alive comes first, so the raw members of a destroyed widget are not read.
    /// </summary>
    private static bool IsOn(UiWidget w) => w.IsAlive() && w.RawEnabled && w.RawSceneObject.ActiveInHierarchyRaw;

    /// <summary>The panel's alpha through its enclosing panels, as noted at the last build.</summary>
    private float FinalAlpha(UiPanel panel)
    {
        // Uses the alpha noted by the last build, so widgets refilled later still match the other
        // widgets of their panel. A panel that was not noted is asked directly.
        for (int i = 0; i < _panels.Count; i++)
        {
            if (ReferenceEquals(_panels[i].Panel, panel))
                return _panels[i].FinalAlpha;
        }
        return panel.FinalAlpha;
    }

    /// <summary>
    /// Adds a panel once, however many widgets share it, and keeps the state FindChanges compares
    /// with.
    /// </summary>
    private void NotePanel(UiPanel panel)
    {
        for (int i = 0; i < _panels.Count; i++)
        {
            if (ReferenceEquals(_panels[i].Panel, panel))
                return;
        }
        var t = panel.Transform;
        // Arguments are evaluated left to right, so the matrix is read before the version; keep
        // that order.
        _panels.Add(new PanelState(panel, panel.IsActiveAndEnabled, panel.FinalAlpha, t.WorldMatrix, t.RawParent, t.WorldVersion));
    }

    private void NoteCameras(List<UiCamera> cameras)
    {
        _cameras.Clear();
        for (int i = 0; i < cameras.Count; i++)
            _cameras.Add(CameraState.Of(cameras[i]));
    }

    /// <summary>
    /// Compares index by index, so cameras that changed places count as a change too.
    /// </summary>
    private bool CamerasChanged(List<UiCamera> cameras)
    {
        if (cameras.Count != _cameras.Count)
            return true;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (CameraState.Of(cameras[i]) != _cameras[i])
                return true;
        }
        return false;
    }

    /// <summary>Adds a quad given by its own-space rectangle (before the widget's scale).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Texture? texture, Rect uv, Color color)
    {
        // An empty or inverted rectangle makes no item. A quad that shrinks to nothing thus lowers
        // its widget's item count, and Refill gives way to Build.
        if (max.X <= min.X || max.Y <= min.Y)
            return;
        var m = _context.LocalToWorld;
        // The corner order is the one UiDrawItem promises, and AddText measures the line height
        // from corner 0 to corner 1.
        _world[0] = m.MultiplyPoint3x4(new Vector3(min.X, min.Y, 0f));
        _world[1] = m.MultiplyPoint3x4(new Vector3(min.X, max.Y, 0f));
        _world[2] = m.MultiplyPoint3x4(new Vector3(max.X, max.Y, 0f));
        _world[3] = m.MultiplyPoint3x4(new Vector3(max.X, min.Y, 0f));
        var item = Next(UiDrawKind.Quad, color);
        if (item is null)
            return;
        item.Texture = texture;
        item.Uv = uv;
        // The pooled item may have been a text line before, so the text fields are reset.
        item.Font = null;
        item.Characters = default;
        item.LineHeight = 0f;
        item.ScaleX = 1f;
        item.IsEffect = false;
    }

    /// <summary>Adds one text line whose box spans the given own-space rectangle (one unit high).</summary>
    public void AddText(Vector2 min, Vector2 max, UiFont font, ReadOnlyMemory<char> text, Color color, bool isEffect)
    {
        if (text.Length == 0)
            return;
        var m = _context.LocalToWorld;
        _world[0] = m.MultiplyPoint3x4(new Vector3(min.X, min.Y, 0f));
        _world[1] = m.MultiplyPoint3x4(new Vector3(min.X, max.Y, 0f));
        _world[2] = m.MultiplyPoint3x4(new Vector3(max.X, max.Y, 0f));
        _world[3] = m.MultiplyPoint3x4(new Vector3(max.X, min.Y, 0f));
        // Text is kept even outside the clip rectangle, so scrolling a label out of view does not
        // change its item count and a refill is enough.
        var item = Next(UiDrawKind.Text, color, skipCull: true);
        if (item is null)
            return;
        item.Texture = null;
        item.Uv = default;
        item.Font = font;
        item.Characters = text;
        var s = item.ScreenCorners;
        float lineHeight = (s[1] - s[0]).Magnitude;
        // Projects a point one own-space unit to the right to measure the horizontal scale. With a
        // box one unit high, x scale 15, y scale 20 and one pixel per unit, the line height is 20,
        // the unit width 15 and ScaleX 0.75.
        var unitX = m.MultiplyPoint3x4(new Vector3(min.X + 1f, min.Y, 0f));
        float unitWidth = _context.Camera is null ? (unitX - _world[0]).Magnitude : (_context.Camera.WorldToScreen(unitX) - s[0]).Magnitude;
        // Without a camera the screen corners are all zero, so both sizes are taken in world
        // units.
        if (_context.Camera is null)
            lineHeight = (_world[1] - _world[0]).Magnitude;
        item.LineHeight = lineHeight;
        // A line of no height gets scale 1 to avoid dividing by zero.
        item.ScaleX = lineHeight > 0f ? unitWidth / lineHeight : 1f;
        item.IsEffect = isEffect;
    }

    /// <summary>
    /// Projects the corners left in _world, then claims the slot at _count, adding to the pool only
    /// when it is used up. Returns null for a culled quad. The caller must set all the
    /// kind-specific fields, since a reused slot still holds its old ones.
    /// </summary>
    private UiDrawItem? Next(UiDrawKind kind, Color color, bool skipCull = false)
    {
        var camera = _context.Camera;
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
            screen[i] = camera is null ? Vector2.Zero : camera.WorldToScreen(_world[i]);
        if (_context.Clipped && !skipCull)
        {
            // Tests the bounding box, so a rotated quad may be kept although only the empty
            // corners of its box touch the clip area.
            var bounds = Bounds2(screen);
            if (!bounds.Overlaps(_context.ClipRect))
                return null;
        }
        if (_count == _pool.Count)
            _pool.Add(new UiDrawItem());
        var item = _pool[_count];
        item.Order = _count;
        _count++;
        item.Kind = kind;
        item.Widget = _widget!;
        item.Panel = _context.Panel;
        item.Camera = camera;
        item.Layer = _context.Layer;
        item.Color = color;
        item.Clipped = _context.Clipped;
        item.ClipRect = _context.ClipRect;
        item.ClipSoftness = _context.ClipSoftness;
        for (int i = 0; i < 4; i++)
        {
            item.WorldCorners[i] = _world[i];
            item.ScreenCorners[i] = screen[i];
        }
        return item;
    }

    /// <summary>
    /// Needs at least one point. The points (0, 0), (-3, 4), (1, 7) and (4, 3) give x from -3 to 4
    /// and y from 0 to 7.
    /// </summary>
    private static Rect Bounds2(ReadOnlySpan<Vector2> points)
    {
        float x0 = points[0].X, x1 = x0, y0 = points[0].Y, y1 = y0;
        for (int i = 1; i < points.Length; i++)
        {
            x0 = MathF.Min(x0, points[i].X);
            x1 = MathF.Max(x1, points[i].X);
            y0 = MathF.Min(y0, points[i].Y);
            y1 = MathF.Max(y1, points[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// For a rotated panel the result is the upright box around its clip area, so it is larger than
    /// the area itself.
    /// </summary>
    private static Rect ScreenBounds(UiCamera camera, ReadOnlySpan<Vector3> corners)
    {
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
            screen[i] = camera.WorldToScreen(corners[i]);
        return Bounds2(screen);
    }

    /// <summary>
    /// Relies on the order made by SortCameras: the first live match is the one of highest depth.
    /// Null means that no camera shows the layer.
    /// </summary>
    private static UiCamera? CameraFor(List<UiCamera> cameras, int layer)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsAlive() && c.IsLive && c.RendersLayer(layer))
                return c;
        }
        return null;
    }

    /// <summary>Highest depth first, then creation order (insertion sort: few cameras, no allocation).</summary>
    internal static void SortCameras(List<UiCamera> cameras)
    {
        // Sorts the caller's list in place. Depths 1, 3, 2 become 3, 1, 2 in the first step; then
        // 2 passes 1 but not 3, giving 3, 2, 1.
        for (int i = 1; i < cameras.Count; i++)
        {
            var item = cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(item, cameras[j]))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = item;
        }
    }

    /// <summary>
    /// A destroyed camera ranks lowest without its Depth being read. The instance id settles ties,
    /// so equal depths keep one order and do not look like a change to CamerasChanged.
    /// </summary>
    private static bool Before(UiCamera a, UiCamera b)
    {
        float da = a.IsAlive() ? a.Depth : float.MinValue;
        float db = b.IsAlive() ? b.Depth : float.MinValue;
        if (da != db)
            return da > db;
        return a.InstanceId < b.InstanceId;
    }

    /// <summary>
    /// Hands out the pooled items themselves and reads _count as it goes, so the list must not be
    /// updated during the enumeration.
    /// </summary>
    public IEnumerator<UiDrawItem> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
            yield return _pool[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A panel as last drawn; its pose is read first, so that any later move changes its version.</summary>
    private readonly record struct PanelState(UiPanel Panel, bool On, float FinalAlpha, Matrix4x4 LocalToWorld, Transform? Parent, int WorldVersion);

    /// <summary>Everything of a UI camera that places items on the screen.</summary>
    private readonly record struct CameraState(UiCamera Camera, bool Live, float Depth, int WorldVersion, bool Orthographic,
        float Size, float FieldOfView, float Near, float Far, Rect PixelRect, int CullingMask)
    {
        public static CameraState Of(UiCamera ui)
        {
            // A camera that shows nothing is noted with fixed values, so moving or adjusting it
            // while it is off causes no build, but going live does.
            if (!ui.IsAlive() || !ui.IsLive || ui.Camera is not { } c)
                return new CameraState(ui, false, 0f, 0, false, 0f, 0f, 0f, 0f, default, 0);
            // The matrix value is not needed; it is read, as for panels, so that a later move
            // raises the version noted next.
            _ = c.Transform.WorldMatrix;
            return new CameraState(ui, true, c.Depth, c.Transform.WorldVersion, c.Orthographic, c.OrthographicSize, c.FieldOfView,
                c.NearClip, c.FarClip, c.PixelRect, c.CullingMask);
        }
    }

    /// <summary>Sorts a made-up list as a build does, so the sort's generic code is compiled before the first build.</summary>
    internal static void WarmUpSort()
    {
        // More than the 16 entries that List.Sort handles by insertion sort alone, so its
        // partitioning code runs as well. The null widgets are fine because the comparer reads
        // only the numeric keys, and entries 0, 15 and 30 tie on both panel keys, so Depth is
        // compared too.
        const int count = 40;
        var entries = new List<SortEntry>(count);
        for (int i = 0; i < count; i++)
            entries.Add(new SortEntry(null!, i % 3, count - i, i * 0.5f, i % 5, count - i));
        entries.Sort(s_compare);
    }

    private readonly record struct SortEntry(UiWidget Widget, int PanelDepth, int Depth, float Z, int PanelId, int Id);

    private sealed class SortEntryComparer : IComparer<SortEntry>
    {
        public static readonly SortEntryComparer Instance = new();

        /// <summary>
        /// The panel id comes before the widget depth, so two panels of equal depth do not mix:
        /// depth 9 in panel id 1 still draws before depth 0 in panel id 2. The Z comparison is
        /// swapped to put 5 before 2. The widget id comes last because List.Sort is not stable and
        /// would otherwise leave ties in any order.
        /// </summary>
        public int Compare(SortEntry a, SortEntry b)
        {
            int c = a.PanelDepth.CompareTo(b.PanelDepth);
            if (c != 0)
                return c;
            c = a.PanelId.CompareTo(b.PanelId);
            if (c != 0)
                return c;
            c = a.Depth.CompareTo(b.Depth);
            if (c != 0)
                return c;
            c = b.Z.CompareTo(a.Z);
            if (c != 0)
                return c;
            return a.Id.CompareTo(b.Id);
        }
    }
}
