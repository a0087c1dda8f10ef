/*
 * Draws a sprite as a bar by cutting its quad and its texture rectangle by the same fraction, so
 * the picture is cropped and not squeezed. The setters call Changed only when the stored value
 * differs, and FillSprite reads those values to add one quad, or none at zero fill.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Which way a filled sprite fills.</summary>
public enum UiFillDirection
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite showing only part of itself: a bar that fills from one side.</summary>
public class UiFilledSprite : UiSprite
{
    private float _fillAmount = 1f;
    private UiFillDirection _fillDirection = UiFillDirection.Horizontal;
    private bool _invert;

    /// <summary>Shown fraction, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on a full bar leaves it at 1 and
        // reports no change.
        set { float v = EngineMath.Clamp01(value); if (_fillAmount != v) { _fillAmount = v; Changed(); } }
    }

    public UiFillDirection FillDirection
    {
        get => _fillDirection;
        set { if (_fillDirection != value) { _fillDirection = value; Changed(); } }
    }

    /// <summary>Fill from the right (or the top) instead.</summary>
    public bool Invert
    {
        get => _invert;
        set { if (_invert != value) { _invert = value; Changed(); } }
    }

    private protected override void FillSprite(UiDrawListBuilder list, in UiDrawContext context, UiAtlas atlas, UiAtlasSprite sprite, Vector2 min, Vector2 max)
    {
        if (_fillAmount <= 0f)
            return;
        var uv = atlas.GetUv(sprite);
        float u0 = uv.X, u1 = uv.X + uv.Width, v0 = uv.Y, v1 = uv.Y + uv.Height;
        float f = _fillAmount;
        if (FillDirection == UiFillDirection.Horizontal)
        {
            if (Invert)
            {
                // The right edge stays put: with x from 10 to 110 and a fill of 0.25, min.X
                // becomes 85.
                min.X = max.X - (max.X - min.X) * f;
                u0 = u1 - (u1 - u0) * f;
            }
            else
            {
                // The left edge stays put: the same numbers give a max.X of 35.
                max.X = min.X + (max.X - min.X) * f;
                u1 = u0 + (u1 - u0) * f;
            }
        }
        else if (Invert)
        {
            // The top edge stays put, and v0 moves with min.Y to keep texture and quad in step.
            min.Y = max.Y - (max.Y - min.Y) * f;
            v0 = v1 - (v1 - v0) * f;
        }
        else
        {
            max.Y = min.Y + (max.Y - min.Y) * f;
            v1 = v0 + (v1 - v0) * f;
        }
        list.AddQuad(min, max, atlas.Texture, Rect.MinMaxRect(u0, v0, u1, v1), context.Color);
    }
}
