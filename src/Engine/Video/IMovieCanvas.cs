using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Video;

/// <summary>
/// The surface a procedural movie draws one frame on. Coordinates are normalised over the target viewport:
/// (0, 0) bottom-left, (1, 1) top-right; sizes are fractions of the viewport height.
/// </summary>
public interface IMovieCanvas
{
    /// <summary>Viewport width over height.</summary>
    float AspectRatio { get; }

    /// <summary>Fills the whole viewport.</summary>
    void Clear(Color color);

    void FillRect(Rect rect, Color color);

    void DrawCircle(Vector2 centre, float radius, Color color);

    /// <summary>Text whose line height is <paramref name="height"/>, placed at <paramref name="position"/> by the alignment.</summary>
    void DrawText(string text, Vector2 position, float height, Color color, MovieTextAlign align = MovieTextAlign.Center);
}
