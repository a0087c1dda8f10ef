using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>Surface settings a renderer draws with: colour (alpha fades in transparent mode), texture, lighting.</summary>
public sealed class Material : EngineObject
{
    private Color _color = Color.White;
    private Texture? _mainTexture;
    private Vector2 _textureScale = Vector2.One;
    private Vector2 _textureOffset = Vector2.Zero;
    private RenderMode _renderMode = RenderMode.Opaque;
    private bool _unlit;
    private Color _emission = Color.Black;

    public Material(string name = "Material") : base(name)
    {
    }

    /// <summary>Tint multiplied with the texture and the vertex colours; alpha is used in transparent mode.</summary>
    public Color Color
    {
        get { ThrowIfDestroyed(); return _color; }
        set { ThrowIfDestroyed(); _color = value; }
    }

    public Texture? MainTexture
    {
        get { ThrowIfDestroyed(); return _mainTexture; }
        set { ThrowIfDestroyed(); _mainTexture = value; }
    }

    /// <summary>Texture coordinates are multiplied by this, then <see cref="MainTextureOffset"/> is added.</summary>
    public Vector2 MainTextureScale
    {
        get { ThrowIfDestroyed(); return _textureScale; }
        set { ThrowIfDestroyed(); _textureScale = value; }
    }

    public Vector2 MainTextureOffset
    {
        get { ThrowIfDestroyed(); return _textureOffset; }
        set { ThrowIfDestroyed(); _textureOffset = value; }
    }

    public RenderMode RenderMode
    {
        get { ThrowIfDestroyed(); return _renderMode; }
        set { ThrowIfDestroyed(); _renderMode = value; }
    }

    /// <summary>Drawn in its own colour, without lights.</summary>
    public bool Unlit
    {
        get { ThrowIfDestroyed(); return _unlit; }
        set { ThrowIfDestroyed(); _unlit = value; }
    }

    /// <summary>Light the surface gives off itself, added after lighting (black for none).</summary>
    public Color Emission
    {
        get { ThrowIfDestroyed(); return _emission; }
        set { ThrowIfDestroyed(); _emission = value; }
    }

    /// <summary>A new material with the same name and settings, sharing the texture.</summary>
    public Material Clone()
    {
        ThrowIfDestroyed();
        return new Material(RawName)
        {
            _color = _color,
            _mainTexture = _mainTexture,
            _textureScale = _textureScale,
            _textureOffset = _textureOffset,
            _renderMode = _renderMode,
            _unlit = _unlit,
            _emission = _emission,
        };
    }
}
