using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Content;

/// <summary>
/// An atlas whose pixels are painted in code: painted on a worker thread once asked ahead (the painting touches no
/// scene), or when the first atlas is made; every atlas made gets pixels of its own.
/// </summary>
internal sealed class PaintedAtlas
{
    private readonly Func<UiSkin.Painting> _paint;
    private readonly string _name;
    private readonly string _textureName;
    private readonly int _size;
    private readonly Lazy<Task<UiSkin.Painting>> _ahead;

    public PaintedAtlas(Func<UiSkin.Painting> paint, string name, string textureName, int size)
    {
        _paint = paint;
        _name = name;
        _textureName = textureName;
        _size = size;
        _ahead = new(() => Task.Run(() =>
        {
            var painting = _paint();
            painting.MakeSpare();
            return painting;
        }));
    }

    /// <summary>Starts painting on a worker thread, so a later <see cref="Create"/> only wraps the painting.</summary>
    public void PaintAhead() => _ = _ahead.Value;

    /// <summary>A fresh atlas, with its own copy of the pixels; it waits for a painting started ahead, else paints.</summary>
    public UiAtlas Create()
    {
        // A painting made here is this atlas's alone, so it keeps its pixels.
        bool ahead = _ahead.IsValueCreated;
        var painting = ahead ? _ahead.Value.GetAwaiter().GetResult() : _paint();
        var atlas = new UiAtlas(_name, new Texture(_size, _size, ahead ? painting.TakePixels() : painting.Pixels) { Name = _textureName });
        var sprites = painting.Sprites;
        for (int i = 0; i < sprites.Length; i++)
            atlas.AddSprite(sprites[i].Name, sprites[i].Pixels, sprites[i].Border);
        return atlas;
    }
}
