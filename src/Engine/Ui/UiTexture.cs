using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Ui;

/// <summary>A widget showing a whole texture (or part of it through <see cref="UvRect"/>); no texture draws a solid colour.</summary>
public class UiTexture : UiWidget
{
    private Texture? _mainTexture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);
    private bool _drawWithoutTexture;
    private bool _filledTexture;

    public Texture? MainTexture
    {
        get => _mainTexture;
        set { if (!ReferenceEquals(_mainTexture, value)) { _mainTexture = value; Changed(); } }
    }

    /// <summary>Texture coordinates shown, 0..1 with the origin at the bottom row.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; Changed(); } }
    }

    /// <summary>Draw a solid quad of the widget's colour when there is no texture.</summary>
    public bool DrawWithoutTexture
    {
        get => _drawWithoutTexture;
        set { if (_drawWithoutTexture != value) { _drawWithoutTexture = value; Changed(); } }
    }

    public override void MakePixelPerfect()
    {
        if (_mainTexture.IsAlive())
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(MathF.Round(_mainTexture.Width * UvRect.Width), MathF.Round(_mainTexture.Height * UvRect.Height), s.Z);
        }
        base.MakePixelPerfect();
    }

    internal override bool AssetsChangedSinceFill(UiModule module) => _mainTexture.IsAlive() != _filledTexture;

    internal override void Fill(UiDrawListBuilder list, in UiDrawContext context)
    {
        bool hasTexture = _mainTexture.IsAlive();
        _filledTexture = hasTexture;
        if (!hasTexture && !DrawWithoutTexture)
            return;
        GetOwnRect(out var min, out var max);
        list.AddQuad(min, max, hasTexture ? _mainTexture : null, UvRect, context.Color);
    }
}
