/*
 * Turns positions given as viewport fractions into window pixels and issues the Raylib draw calls.
 * SetViewport has to run before drawing, since its four fields start at zero and scale everything
 * drawn. Clear goes through FillRect, so it paints the viewport rather than the whole window.
 */
using Raylib_cs;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Video;
using Color = Zeph.Engine.Mathematics.Color;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Draws a procedural movie frame over a viewport. Positions (and rectangle corners) are fractions of the viewport,
/// (0, 0) bottom-left; radii and text heights are fractions of the viewport height.
/// </summary>
internal sealed class MovieCanvas : IMovieCanvas
{
    private readonly FontCache _fonts;
    private readonly int _screenHeight;
    private float _x, _y, _width, _height;

    public MovieCanvas(FontCache fonts, int screenHeight)
    {
        _fonts = fonts;
        _screenHeight = screenHeight;
    }

    /// <summary>The viewport in pixels from the bottom-left.</summary>
    public void SetViewport(float x, float y, float width, float height)
    {
        _x = x;
        _y = y;
        _width = width;
        _height = height;
    }

    /// <summary>
    /// Falls back to 1 while the height is zero, which avoids dividing by it.
    /// </summary>
    public float AspectRatio => _height > 0f ? _width / _height : 1f;

    public void Clear(Color color) => FillRect(new Rect(0f, 0f, 1f, 1f), color);

    public void FillRect(Rect rect, Color color)
    {
        float left = _x + rect.XMin * _width, right = _x + rect.XMax * _width;
        // The flip makes YMax the smaller window row, so bottom - top stays positive for a
        // rectangle with YMax above YMin.
        float top = WindowY(rect.YMax), bottom = WindowY(rect.YMin);
        Raylib.DrawRectangleRec(new Rectangle(left, top, right - left, bottom - top), UiDrawer.ToRaylib(color));
    }

    public void DrawCircle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleV(new System.Numerics.Vector2(_x + centre.X * _width, WindowY(centre.Y)), radius * _height, UiDrawer.ToRaylib(color));

    public void DrawText(string text, Vector2 position, float height, Color color, MovieTextAlign align = MovieTextAlign.Center)
    {
        if (string.IsNullOrEmpty(text) || height <= 0f)
            return;
        var atlas = _fonts.Get(null, text);
        float size = height * _height;
        // Measured with the same size and zero spacing as the draw below; if they differed,
        // centred and right-aligned text would shift.
        var measured = Raylib.MeasureTextEx(atlas.Font, text, size, 0f);
        float x = _x + position.X * _width;
        x -= align switch
        {
            MovieTextAlign.Center => measured.X * 0.5f,
            MovieTextAlign.Right => measured.X,
            _ => 0f,
        };
        // position.Y marks the middle of the text's height, whichever horizontal alignment is
        // used.
        float y = WindowY(position.Y) - measured.Y * 0.5f;
        Raylib.DrawTextEx(atlas.Font, text, new System.Numerics.Vector2(x, y), size, 0f, UiDrawer.ToRaylib(color));
    }

    /// <summary>
    /// Raylib counts rows downwards from the top. With a 720-pixel screen, _y 60 and _height 600,
    /// fraction 0 gives row 660 and fraction 1 gives row 60.
    /// </summary>
    private float WindowY(float fraction) => _screenHeight - (_y + fraction * _height);
}
