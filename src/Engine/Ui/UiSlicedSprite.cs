/*
 * Draws an atlas sprite as a grid of up to nine quads whose corners hold their size while the
 * widget's scale changes. UiSprite.Fill resolves the atlas and sprite and passes the own-space
 * rectangle to FillSprite, which cuts rectangle and texture area at the borders and adds one quad
 * per cell. A sprite without borders goes to the base class as a single quad.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>A sprite drawn in nine slices: corners keep their pixel size, edges and centre stretch.</summary>
public class UiSlicedSprite : UiSprite
{
    private bool _fillCenter = true;

    /// <summary>False leaves the centre slice out (a frame).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; Changed(); } }
    }

    private protected override void FillSprite(UiDrawListBuilder list, in UiDrawContext context, UiAtlas atlas, UiAtlasSprite sprite, Vector2 min, Vector2 max)
    {
        if (!sprite.HasBorder)
        {
            base.FillSprite(list, context, atlas, sprite, min, max);
            return;
        }
        var uv = atlas.GetUv(sprite);
        var px = sprite.Pixels;
        var b = sprite.Border;
        var scale = Transform.LocalScale;
        // The transform's scale multiplies own units again, so dividing by it cancels the stretch:
        // border 10 at pixel size 1 and scale 200 gives 0.05. A zero scale yields 0 instead of a
        // division by zero.
        float sx = scale.X != 0f ? atlas.PixelSize / MathF.Abs(scale.X) : 0f;
        float sy = scale.Y != 0f ? atlas.PixelSize / MathF.Abs(scale.Y) : 0f;
        float width = max.X - min.X, height = max.Y - min.Y;

        // Border sizes in own units, shrunk together when the widget is smaller than its borders.
        float left = b.X * sx, right = b.Z * sx, bottom = b.Y * sy, top = b.W * sy;
        if (left + right > width && left + right > 0f)
        {
            // Borders of 0.3 and 0.2 in a width of 0.25 give k = 0.5, so they become 0.15 and 0.1
            // and meet without overlapping.
            float k = width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > height && bottom + top > 0f)
        {
            float k = height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = [min.X, min.X + left, max.X - right, max.X];
        Span<float> ys = [min.Y, min.Y + bottom, max.Y - top, max.Y];
        float uw = px.Width > 0f ? uv.Width / px.Width : 0f;
        float vh = px.Height > 0f ? uv.Height / px.Height : 0f;
        // Texture cuts use the unshrunk borders, so a shrunken corner still shows its whole image.
        Span<float> us = [uv.X, uv.X + b.X * uw, uv.X + uv.Width - b.Z * uw, uv.X + uv.Width];
        Span<float> vs = [uv.Y, uv.Y + b.Y * vh, uv.Y + uv.Height - b.W * vh, uv.Y + uv.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (!FillCenter && row == 1 && column == 1)
                    continue;
                list.AddQuad(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]), atlas.Texture,
                    Rect.MinMaxRect(us[column], vs[row], us[column + 1], vs[row + 1]), context.Color);
            }
        }
    }
}
