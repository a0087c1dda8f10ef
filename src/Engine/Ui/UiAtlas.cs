using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Ui;

/// <summary>One named picture of an atlas: a pixel rectangle of the texture and its slice borders.</summary>
public sealed class UiAtlasSprite
{
    public UiAtlasSprite(string name, Rect pixels, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Pixels = pixels;
        Border = border;
    }

    public string Name { get; }

    /// <summary>Rectangle in texture pixels, origin at the texture's bottom-left (row 0).</summary>
    public Rect Pixels { get; }

    /// <summary>Slice borders in pixels: left, bottom, right, top (x, y, z, w).</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border.X > 0f || Border.Y > 0f || Border.Z > 0f || Border.W > 0f;
}

/// <summary>
/// Named sprite rectangles over one texture. A replacement atlas (a variant loaded later) takes over every
/// sprite drawn with this one.
/// </summary>
public sealed class UiAtlas : EngineObject
{
    private readonly Dictionary<string, UiAtlasSprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private UiAtlas? _replacement;
    private Texture _texture;
    private float _pixelSize = 1f;

    public UiAtlas(string name, Texture texture) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _texture = texture;
    }

    public Texture Texture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    /// <summary>Virtual pixels per texture pixel for pixel-perfect sizes and slice borders.</summary>
    public float PixelSize
    {
        get => _pixelSize;
        set { _pixelSize = value; Version++; }
    }

    public UiAtlas? Replacement
    {
        get => _replacement;
        set { _replacement = ReferenceEquals(value, this) ? null : value; Version++; }
    }

    /// <summary>Raised by every change of the texture, pixel size, replacement or sprites.</summary>
    internal int Version { get; private set; }

    /// <summary>The atlas that actually draws: the end of the replacement chain.</summary>
    public UiAtlas Resolved
    {
        get
        {
            var atlas = this;
            for (int guard = 0; guard < 8 && atlas._replacement.IsAlive(); guard++)
                atlas = atlas._replacement;
            return atlas;
        }
    }

    /// <summary>Sprite names in the order they were added.</summary>
    public IReadOnlyList<string> SpriteNames => _names;

    /// <summary>Adds or replaces a sprite.</summary>
    public UiAtlasSprite AddSprite(string name, Rect pixels, Vector4 border = default)
    {
        var sprite = new UiAtlasSprite(name, pixels, border);
        if (!_sprites.ContainsKey(name))
            _names.Add(name);
        _sprites[name] = sprite;
        Version++;
        return sprite;
    }

    /// <summary>The sprite of that name in this atlas (not its replacement), or null.</summary>
    public UiAtlasSprite? GetSprite(string? name) =>
        name is not null && _sprites.TryGetValue(name, out var sprite) ? sprite : null;

    /// <summary>The sprite's texture coordinates (0..1, bottom-left origin).</summary>
    public Rect GetUv(UiAtlasSprite sprite)
    {
        float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
        var p = sprite.Pixels;
        return new Rect(p.X / w, p.Y / h, p.Width / w, p.Height / h);
    }
}
