/*
 * Holds the placement, camera and clip values that UiDrawListBuilder.FillWidget works out once per
 * widget, so that all items added during one fill agree; the colour already includes the panel's
 * alpha.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Per-widget values the draw list builder hands to <see cref="UiWidget"/> fills.</summary>
internal readonly struct UiDrawContext
{
    public UiDrawContext(Matrix4x4 localToWorld, Color color, UiCamera? camera, UiPanel? panel, int layer,
        bool clipped, Rect clipRect, Vector2 clipSoftness)
    {
        LocalToWorld = localToWorld;
        Color = color;
        Camera = camera;
        Panel = panel;
        Layer = layer;
        Clipped = clipped;
        ClipRect = clipRect;
        ClipSoftness = clipSoftness;
    }

    public Matrix4x4 LocalToWorld { get; }

    public Color Color { get; }

    public UiCamera? Camera { get; }

    public UiPanel? Panel { get; }

    public int Layer { get; }

    /// <summary>
    /// When false, the builder leaves ClipRect and ClipSoftness at their defaults.
    /// </summary>
    public bool Clipped { get; }

    public Rect ClipRect { get; }

    public Vector2 ClipSoftness { get; }
}
