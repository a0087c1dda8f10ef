using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// Text drawn in the world on the object's XY plane, facing −Z like a quad, reading along +X.
/// One line is <see cref="LineHeight"/> world units tall before the transform's scale.
/// </summary>
public sealed class TextMesh : Behaviour, IRenderListed
{
    /// <summary>Font size used when <see cref="FontSize"/> is 0.</summary>
    public const int DefaultFontSize = 10;

    private string _text = "";
    private int _fontSize;
    private float _characterSize = 1f;
    private TextMeshAnchor _anchor = TextMeshAnchor.UpperLeft;
    private TextMeshAlignment _alignment = TextMeshAlignment.Left;
    private Color _color = Color.White;
    private float _lineSpacing = 1f;
    private bool _listed;

    bool IRenderListed.Listed
    {
        get => _listed;
        set => _listed = value;
    }

    /// <summary>The text; '\n' starts a new line. Null is stored as empty.</summary>
    public string Text
    {
        get { ThrowIfDestroyed(); return _text; }
        set { ThrowIfDestroyed(); _text = value ?? ""; }
    }

    /// <summary>Font size in points; 0 takes <see cref="DefaultFontSize"/>.</summary>
    public int FontSize
    {
        get { ThrowIfDestroyed(); return _fontSize; }
        set { ThrowIfDestroyed(); _fontSize = Math.Max(0, value); }
    }

    /// <summary>Scale of the characters.</summary>
    public float CharacterSize
    {
        get { ThrowIfDestroyed(); return _characterSize; }
        set { ThrowIfDestroyed(); _characterSize = value; }
    }

    public TextMeshAnchor Anchor
    {
        get { ThrowIfDestroyed(); return _anchor; }
        set { ThrowIfDestroyed(); _anchor = value; }
    }

    public TextMeshAlignment Alignment
    {
        get { ThrowIfDestroyed(); return _alignment; }
        set { ThrowIfDestroyed(); _alignment = value; }
    }

    public Color Color
    {
        get { ThrowIfDestroyed(); return _color; }
        set { ThrowIfDestroyed(); _color = value; }
    }

    /// <summary>Distance between baselines in lines.</summary>
    public float LineSpacing
    {
        get { ThrowIfDestroyed(); return _lineSpacing; }
        set { ThrowIfDestroyed(); _lineSpacing = value; }
    }

    /// <summary>World height of one line in local units: character size × font size / 10.</summary>
    public float LineHeight
    {
        get
        {
            ThrowIfDestroyed();
            return _characterSize * (_fontSize > 0 ? _fontSize : DefaultFontSize) / 10f;
        }
    }

    /// <summary>Enabled text meshes on active objects, in creation order; one reusable list, refreshed on each read.</summary>
    public static IReadOnlyList<TextMesh> Active => RenderingModule.Require().TextMeshes.Active();

    internal override void OnEngineAttach() => RenderingModule.Find()?.TextMeshes.Add(this);

    internal override void OnEngineDetach() => RenderingModule.Find()?.TextMeshes.Remove(this);
}
