using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Ui;

/// <summary>What a draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>A textured (or, without texture, solid) quad.</summary>
    Quad,

    /// <summary>One line of label text.</summary>
    Text,
}

/// <summary>
/// One entry of the draw list, valid until the next frame's render phase. Screen positions are in pixels from
/// the bottom-left corner of the screen, y up (the touch convention); corners go bottom-left, top-left,
/// top-right, bottom-right.
/// </summary>
public sealed class UiDrawItem
{
    internal UiDrawItem()
    {
    }

    public UiDrawKind Kind { get; internal set; }

    /// <summary>The widget that made the item.</summary>
    public UiWidget Widget { get; internal set; } = null!;

    /// <summary>The widget's panel, or null.</summary>
    public UiPanel? Panel { get; internal set; }

    /// <summary>The UI camera that shows the item (the highest-depth one rendering its layer), or null.</summary>
    public UiCamera? Camera { get; internal set; }

    /// <summary>The widget object's layer.</summary>
    public int Layer { get; internal set; }

    /// <summary>Final colour: the widget's colour with its alpha times the panels' alpha.</summary>
    public Color Color { get; internal set; }

    /// <summary>Quads: the texture, or null for a solid colour. Text: null.</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>Quads: texture coordinates in 0..1, origin at the texture's bottom row (the Texture convention).</summary>
    public Rect Uv { get; internal set; }

    /// <summary>Quad corners (text: the line box) in world space.</summary>
    public Vector3[] WorldCorners { get; } = new Vector3[4];

    /// <summary>Quad corners (text: the line box) on the screen through <see cref="Camera"/>.</summary>
    public Vector2[] ScreenCorners { get; } = new Vector2[4];

    /// <summary>Text: the resolved font (each character drawn from the file of <see cref="UiFont.Files"/> its <see cref="UiFont.FileOf"/> names; no files: the backend font).</summary>
    public UiFont? Font { get; internal set; }

    /// <summary>Text: the characters of the line (they stay valid until the list is built again).</summary>
    public ReadOnlyMemory<char> Characters { get; internal set; }

    /// <summary>Text: the line as a string (made on each read; null for a quad).</summary>
    public string? Text => Kind == UiDrawKind.Text ? Characters.ToString() : null;

    /// <summary>
    /// Text: the line height in screen pixels. Glyph i starts at the line's left edge plus the sum of the
    /// previous advances × <see cref="LineHeight"/> × <see cref="ScaleX"/>; the baseline is
    /// <see cref="UiFontMetrics.Ascent"/> × <see cref="LineHeight"/> below the top edge.
    /// </summary>
    public float LineHeight { get; internal set; }

    /// <summary>Text: horizontal squeeze, the label's x scale over its y scale.</summary>
    public float ScaleX { get; internal set; } = 1f;

    /// <summary>Text: true for a shadow or outline copy drawn under the main line.</summary>
    public bool IsEffect { get; internal set; }

    /// <summary>True when the panel clips; <see cref="ClipRect"/> then holds the visible screen area.</summary>
    public bool Clipped { get; internal set; }

    /// <summary>Screen rectangle (pixels, bottom-left origin) outside which nothing of the item shows.</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Soft-clip fade width in screen pixels (0 for a hard clip).</summary>
    public Vector2 ClipSoftness { get; internal set; }

    /// <summary>Position in the draw order of the frame.</summary>
    public int Order { get; internal set; }
}
