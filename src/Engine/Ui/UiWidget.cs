using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>
/// Base of everything the toolkit draws. A widget's size is its local scale in virtual pixels; its rectangle is
/// placed around the transform's position by <see cref="Pivot"/>. Draw order: panel depth, widget depth, then
/// larger z (in the panel's space) first.
/// </summary>
public abstract class UiWidget : Behaviour
{
    private Color _color = Color.White;
    private UiPivot _pivot = UiPivot.Center;
    private int _depth;
    private UiPanel? _panel;
    private bool _panelKnown;

    /// <summary>Kept by the draw list builder.</summary>
    internal UiDrawnState Drawn;

    /// <summary>Tint and opacity.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Changed(); } }
    }

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    public UiPivot Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(); } }
    }

    /// <summary>Order inside its panel; higher draws on top.</summary>
    public int Depth
    {
        get => _depth;
        set { if (_depth != value) { _depth = value; Changed(); } }
    }

    /// <summary>Local scale x: the width in virtual pixels (a label's glyph width).</summary>
    public float Width
    {
        get => Transform.LocalScale.X;
        set { var s = Transform.LocalScale; if (s.X != value) { Transform.LocalScale = new Vector3(value, s.Y, s.Z); Changed(); } }
    }

    /// <summary>Local scale y: the height in virtual pixels (a label's line height).</summary>
    public float Height
    {
        get => Transform.LocalScale.Y;
        set { var s = Transform.LocalScale; if (s.Y != value) { Transform.LocalScale = new Vector3(s.X, value, s.Z); Changed(); } }
    }

    /// <summary>The rectangle in the widget's own space, in units of its scale: (1, 1) for most widgets, lines for labels.</summary>
    public virtual Vector2 RelativeSize => Vector2.One;

    /// <summary>The rectangle's size in the parent's units (virtual pixels under a root).</summary>
    public Vector2 Size
    {
        get
        {
            var r = RelativeSize;
            var s = Transform.LocalScale;
            return new Vector2(r.X * s.X, r.Y * s.Y);
        }
    }

    /// <summary>Increases whenever something that changes the look was set.</summary>
    public int ChangeCount { get; private set; }

    /// <summary>The panel that draws this widget (nearest in parents), or null.</summary>
    public UiPanel? Panel
    {
        get
        {
            if (!_panelKnown || !_panel.IsAlive())
            {
                _panel = GetComponentInParent<UiPanel>(includeInactive: true);
                _panelKnown = true;
            }
            return _panel;
        }
    }

    /// <summary>Asks the toolkit to refresh the widget (its panel is looked up again too).</summary>
    public virtual void MarkAsChanged()
    {
        ChangeCount++;
        _panelKnown = false;
    }

    /// <summary>Notes a change of what the widget draws (setters; the place in the hierarchy is unchanged).</summary>
    private protected void Changed() => ChangeCount++;

    /// <summary>Own-space rectangle: min corner (bottom-left) and max corner (top-right), before scale.</summary>
    public void GetOwnRect(out Vector2 min, out Vector2 max)
    {
        var size = RelativeSize;
        var f = UiPivotMath.Fraction(_pivot);
        min = new Vector2(-f.X * size.X, -f.Y * size.Y);
        max = new Vector2(min.X + size.X, min.Y + size.Y);
    }

    /// <summary>Corners relative to the widget's position in the parent's units, unrotated: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            GetOwnRect(out var min, out var max);
            var s = Transform.LocalScale;
            return
            [
                new Vector3(min.X * s.X, min.Y * s.Y, 0f),
                new Vector3(min.X * s.X, max.Y * s.Y, 0f),
                new Vector3(max.X * s.X, max.Y * s.Y, 0f),
                new Vector3(max.X * s.X, min.Y * s.Y, 0f),
            ];
        }
    }

    /// <summary>World-space corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetWorldCorners(Transform.LocalToWorldMatrix, corners);
            return corners;
        }
    }

    /// <summary>Fills four world corners (bottom-left, top-left, top-right, bottom-right) through the given matrix.</summary>
    public void GetWorldCorners(Matrix4x4 localToWorld, Span<Vector3> corners)
    {
        GetOwnRect(out var min, out var max);
        corners[0] = localToWorld.MultiplyPoint3x4(new Vector3(min.X, min.Y, 0f));
        corners[1] = localToWorld.MultiplyPoint3x4(new Vector3(min.X, max.Y, 0f));
        corners[2] = localToWorld.MultiplyPoint3x4(new Vector3(max.X, max.Y, 0f));
        corners[3] = localToWorld.MultiplyPoint3x4(new Vector3(max.X, min.Y, 0f));
    }

    /// <summary>Sets the scale to the widget's natural pixel size (sprites: the sprite's pixels).</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Adds the widget's draw items; the base draws nothing.</summary>
    internal virtual void Fill(UiDrawListBuilder list, in UiDrawContext context) { }

    /// <summary>True when an atlas, font or texture the last fill drew from changed or went away since.</summary>
    internal virtual bool AssetsChangedSinceFill(UiModule module) => false;

    /// <summary>Looks the panel up again at the next read.</summary>
    internal void ForgetPanel() => _panelKnown = false;

    internal override void OnEngineAttach()
    {
        if (UiModule.Find() is { } module)
        {
            module.Widgets.Add(this);
            module.Version++;
        }
    }

    internal override void OnEngineDetach()
    {
        if (UiModule.Find() is { } module)
        {
            module.Widgets.Remove(this);
            module.Version++;
        }
    }

    protected override void OnEnabled() => MarkAsChanged();
}
