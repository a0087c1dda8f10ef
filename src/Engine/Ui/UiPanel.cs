using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>How a panel limits what its widgets show.</summary>
public enum UiClipping
{
    None,
    HardClip,
    SoftClip,
}

/// <summary>
/// Groups the widgets below it: they draw after every panel of lower depth, fade with its alpha and, when it
/// clips, show only inside its clip rectangle.
/// </summary>
public sealed class UiPanel : Behaviour
{
    private int _depth;
    private float _alpha = 1f;
    private UiClipping _clipping = UiClipping.None;
    private Vector4 _clipRange = new(0f, 0f, 300f, 200f);
    private Vector2 _clipSoftness = new(40f, 40f);

    /// <summary>Panels draw in ascending depth; equal depths keep creation order.</summary>
    public int Depth
    {
        get => _depth;
        set { if (_depth != value) { _depth = value; Changed(); } }
    }

    /// <summary>Multiplies the alpha of every widget of the panel (and of nested panels).</summary>
    public float Alpha
    {
        get => _alpha;
        set { if (_alpha != value) { _alpha = value; Changed(); } }
    }

    public UiClipping Clipping
    {
        get => _clipping;
        set { if (_clipping != value) { _clipping = value; Changed(); } }
    }

    /// <summary>Clip rectangle in the panel's own space: centre x, centre y, width, height.</summary>
    public Vector4 ClipRange
    {
        get => _clipRange;
        set { if (_clipRange != value) { _clipRange = value; Changed(); } }
    }

    /// <summary>Soft-clip fade width in the panel's units, x and y.</summary>
    public Vector2 ClipSoftness
    {
        get => _clipSoftness;
        set { if (_clipSoftness != value) { _clipSoftness = value; Changed(); } }
    }

    /// <summary>The panel above this one, or null.</summary>
    public UiPanel? ParentPanel
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? null : parent.SceneObject.GetComponentInParent<UiPanel>(includeInactive: true);
        }
    }

    /// <summary>This panel's alpha times every enclosing panel's.</summary>
    public float FinalAlpha
    {
        get
        {
            float alpha = Alpha;
            for (var p = ParentPanel; p is not null; p = p.ParentPanel)
                alpha *= p.Alpha;
            return alpha;
        }
    }

    /// <summary>Clip rectangle corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetClipWorldCorners(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        var r = ClipRange;
        float x0 = r.X - r.Z * 0.5f, x1 = r.X + r.Z * 0.5f;
        float y0 = r.Y - r.W * 0.5f, y1 = r.Y + r.W * 0.5f;
        corners[0] = m.MultiplyPoint3x4(new Vector3(x0, y0, 0f));
        corners[1] = m.MultiplyPoint3x4(new Vector3(x0, y1, 0f));
        corners[2] = m.MultiplyPoint3x4(new Vector3(x1, y1, 0f));
        corners[3] = m.MultiplyPoint3x4(new Vector3(x1, y0, 0f));
    }

    private static void Changed()
    {
        if (UiModule.Find() is { } module)
            module.Version++;
    }

    internal override void OnEngineAttach() => PanelCameOrWent();

    internal override void OnEngineDetach() => PanelCameOrWent();

    private static void PanelCameOrWent()
    {
        if (UiModule.Find() is { } module)
        {
            module.Version++;
            module.PanelSetVersion++;
        }
    }

    /// <summary>True when a world point lies inside the clip rectangle (always true without clipping).</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        if (Clipping == UiClipping.None)
            return true;
        var local = Transform.WorldToLocalMatrix.MultiplyPoint3x4(worldPoint);
        var r = ClipRange;
        return MathF.Abs(local.X - r.X) <= r.Z * 0.5f && MathF.Abs(local.Y - r.Y) <= r.W * 0.5f;
    }
}
