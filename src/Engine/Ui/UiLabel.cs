using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Extra drawing under a label's text.</summary>
public enum UiLabelEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>Horizontal placement of a label's lines inside its rectangle.</summary>
public enum UiTextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text widget. Its local scale is its glyph size in virtual pixels (y: the line height; a lower x squeezes
/// the text horizontally). Lines break at line feeds and at the two characters backslash-n; with a
/// <see cref="LineWidth"/> the text wraps at words; <see cref="MaxLineCount"/> drops the lines past it.
/// </summary>
public class UiLabel : UiWidget
{
    private const int InitialCharacters = 16;

    private readonly List<(int Start, int Length)> _lineRanges = [];
    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private string _text = "";
    // Text set as characters: kept here, and made a string only when it is read. Made with the label, so a first
    // short text (a score, a count) set in play allocates nothing.
    private char[] _chars = new char[InitialCharacters];
    private int _charCount;
    private bool _inChars;
    private bool _linesMade;
    private UiFont? _font;
    private int _lineWidth;
    private int _maxLineCount;
    private bool _dirty = true;
    private UiFont? _processedFont;
    private int _processedFontVersion = -1;
    private float _processedScaleX = float.NaN;
    private Vector2 _relativeSize;
    private string? _processedText;
    private UiLabelEffect _effect = UiLabelEffect.None;
    private Color _effectColor = Color.Black;
    private Vector2 _effectDistance = new(1f, 1f);
    private UiTextAlignment _alignment = UiTextAlignment.Left;

    /// <summary>The text as given.</summary>
    public string Text
    {
        get
        {
            if (_inChars)
            {
                _text = new string(_chars, 0, _charCount);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_inChars ? value.AsSpan().SequenceEqual(_chars.AsSpan(0, _charCount)) : _text == value)
            {
                _text = value;
                _inChars = false;
                return;
            }
            _text = value;
            _inChars = false;
            _dirty = true;
            Changed();
        }
    }

    /// <summary>
    /// Sets the text from characters: the same as setting <see cref="Text"/> to them, but no string is made until
    /// <see cref="Text"/>, <see cref="Lines"/> or <see cref="ProcessedText"/> is read, so a text that changes every
    /// frame (a score) costs no allocation.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Characters.Span))
            return;
        if (_chars.Length < text.Length)
            _chars = new char[Math.Max(text.Length, Math.Max(InitialCharacters, _chars.Length * 2))];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _inChars = true;
        _dirty = true;
        Changed();
    }

    /// <summary>The text's characters, wherever they are kept.</summary>
    private ReadOnlyMemory<char> Characters => _inChars ? _chars.AsMemory(0, _charCount) : _text.AsMemory();

    /// <summary>The font, or null for <see cref="UiFont.Default"/>.</summary>
    public UiFont? Font
    {
        get => _font;
        set { if (!ReferenceEquals(_font, value)) { _font = value; _dirty = true; Changed(); } }
    }

    public UiLabelEffect Effect
    {
        get => _effect;
        set { if (_effect != value) { _effect = value; Changed(); } }
    }

    public Color EffectColor
    {
        get => _effectColor;
        set { if (_effectColor != value) { _effectColor = value; Changed(); } }
    }

    /// <summary>Offset of the shadow (or outline width) in virtual pixels; a shadow goes right and down.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set { if (_effectDistance != value) { _effectDistance = value; Changed(); } }
    }

    public UiTextAlignment Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; Changed(); } }
    }

    /// <summary>Wrap width in virtual pixels; 0 keeps each paragraph on one line.</summary>
    public int LineWidth
    {
        get => _lineWidth;
        set { if (_lineWidth != value) { _lineWidth = Math.Max(0, value); _dirty = true; Changed(); } }
    }

    /// <summary>Most lines shown; 0 shows all.</summary>
    public int MaxLineCount
    {
        get => _maxLineCount;
        set { if (_maxLineCount != value) { _maxLineCount = Math.Max(0, value); _dirty = true; Changed(); } }
    }

    /// <summary>The font labels actually measure with (the replacement when there is one).</summary>
    public UiFont ActiveFont => (_font.IsAlive() ? _font : UiFont.Default).Resolved;

    /// <summary>The printed lines after wrapping and the line limit.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Refresh();
            if (!_linesMade)
            {
                _lines.Clear();
                string text = Text;
                foreach (var (start, length) in _lineRanges)
                    _lines.Add(text.Substring(start, length));
                _linesMade = true;
            }
            return _lines;
        }
    }

    /// <summary>The printed text: the lines joined by line feeds.</summary>
    public string ProcessedText
    {
        get
        {
            var lines = Lines;
            return _processedText ??= lines.Count switch
            {
                0 => "",
                1 => lines[0],
                _ => string.Join('\n', lines),
            };
        }
    }

    /// <summary>Printed size in glyph units: x the widest line in line heights, y the number of lines.</summary>
    public override Vector2 RelativeSize
    {
        get { Refresh(); return _relativeSize; }
    }

    /// <summary>Printed size in virtual pixels: <see cref="RelativeSize"/> times the local scale.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            var r = RelativeSize;
            var s = Transform.LocalScale;
            return new Vector2(r.X * s.X, r.Y * s.Y);
        }
    }

    /// <summary>Lays the text out again now (it is also done whenever a result is read after a change).</summary>
    public void ProcessText()
    {
        _dirty = true;
        Refresh();
    }

    public override void MakePixelPerfect()
    {
        var s = Transform.LocalScale;
        float size = MathF.Round(MathF.Max(1f, s.Y));
        Transform.LocalScale = new Vector3(size, size, s.Z);
        base.MakePixelPerfect();
    }

    internal override void OnEngineAttach()
    {
        base.OnEngineAttach();
        if (Transform.LocalScale == Vector3.One)
            Transform.LocalScale = new Vector3(28f, 28f, 1f);
    }

    private void Refresh()
    {
        var font = ActiveFont;
        float scaleX = Transform.LocalScale.X;
        if (!_dirty && ReferenceEquals(font, _processedFont) && font.Version == _processedFontVersion && scaleX == _processedScaleX)
            return;
        _dirty = false;
        _processedFont = font;
        _processedFontVersion = font.Version;
        _processedScaleX = scaleX;
        float maxWidth = _lineWidth > 0 && scaleX > 0f ? _lineWidth / scaleX : 0f;
        if (_lineWidth > 0 && scaleX <= 0f)
            maxWidth = float.Epsilon;
        UiTextLayout.Layout(font, Characters.Span, maxWidth, _maxLineCount, _lineRanges, _widths);
        _linesMade = false;
        _processedText = null;
        float widest = 0f;
        for (int i = 0; i < _widths.Count; i++)
            widest = MathF.Max(widest, _widths[i]);
        _relativeSize = new Vector2(widest, _lineRanges.Count);
    }

    internal override bool AssetsChangedSinceFill(UiModule module)
    {
        // The module's default font spares the module look-up of UiFont.Default.
        var font = (_font.IsAlive() ? _font : module.DefaultFont.IsAlive() ? module.DefaultFont : UiFont.Default).Resolved;
        return !ReferenceEquals(font, _processedFont) || font.Version != _processedFontVersion;
    }

    internal override void Fill(UiDrawListBuilder list, in UiDrawContext context)
    {
        Refresh();
        if (_lineRanges.Count == 0)
            return;
        var font = _processedFont!;
        GetOwnRect(out var min, out var max);
        var scale = Transform.LocalScale;
        var color = context.Color;
        if (Effect != UiLabelEffect.None)
        {
            var effectColor = EffectColor.WithAlpha(EffectColor.A * color.A);
            float ex = scale.X != 0f ? EffectDistance.X / scale.X : 0f;
            float ey = scale.Y != 0f ? EffectDistance.Y / scale.Y : 0f;
            if (Effect == UiLabelEffect.Shadow)
            {
                AddLines(list, font, min, max, new Vector2(ex, -ey), effectColor, true);
            }
            else
            {
                AddLines(list, font, min, max, new Vector2(-ex, 0f), effectColor, true);
                AddLines(list, font, min, max, new Vector2(ex, 0f), effectColor, true);
                AddLines(list, font, min, max, new Vector2(0f, -ey), effectColor, true);
                AddLines(list, font, min, max, new Vector2(0f, ey), effectColor, true);
            }
        }
        AddLines(list, font, min, max, Vector2.Zero, color, false);
    }

    private void AddLines(UiDrawListBuilder list, UiFont font, Vector2 min, Vector2 max, Vector2 offset, Color color, bool isEffect)
    {
        float width = max.X - min.X;
        var characters = Characters;
        for (int i = 0; i < _lineRanges.Count; i++)
        {
            float lineWidth = _widths[i];
            float x = Alignment switch
            {
                UiTextAlignment.Center => min.X + (width - lineWidth) * 0.5f,
                UiTextAlignment.Right => max.X - lineWidth,
                _ => min.X,
            };
            float top = max.Y - i;
            list.AddText(new Vector2(x + offset.X, top - 1f + offset.Y), new Vector2(x + lineWidth + offset.X, top + offset.Y), font,
                characters.Slice(_lineRanges[i].Start, _lineRanges[i].Length), color, isEffect);
        }
    }
}
