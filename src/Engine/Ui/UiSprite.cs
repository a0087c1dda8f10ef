using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>A widget showing one sprite of an atlas, stretched over its rectangle.</summary>
public class UiSprite : UiWidget
{
    private UiAtlas? _atlas;
    private string _spriteName = "";
    private UiAtlas? _filledAtlas;
    private int _filledAtlasVersion;
    private int _filledTextureWidth;
    private int _filledTextureHeight;

    public UiAtlas? Atlas
    {
        get => _atlas;
        set { if (!ReferenceEquals(_atlas, value)) { _atlas = value; Changed(); } }
    }

    public string SpriteName
    {
        get => _spriteName;
        set { value ??= ""; if (_spriteName != value) { _spriteName = value; Changed(); } }
    }

    /// <summary>The atlas that draws (the replacement when there is one), or null.</summary>
    public UiAtlas? ActiveAtlas => _atlas.IsAlive() ? _atlas.Resolved : null;

    /// <summary>The sprite drawn, from the active atlas, or null when the name is unknown.</summary>
    public UiAtlasSprite? Sprite => ActiveAtlas?.GetSprite(_spriteName);

    /// <summary>Sets the scale to the sprite's size in pixels (times the atlas pixel size).</summary>
    public override void MakePixelPerfect()
    {
        var atlas = ActiveAtlas;
        var sprite = Sprite;
        if (atlas is not null && sprite is not null)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(MathF.Round(sprite.Pixels.Width * atlas.PixelSize), MathF.Round(sprite.Pixels.Height * atlas.PixelSize), s.Z);
        }
        base.MakePixelPerfect();
    }

    internal override void Fill(UiDrawListBuilder list, in UiDrawContext context)
    {
        var atlas = ActiveAtlas;
        _filledAtlas = atlas;
        _filledAtlasVersion = atlas?.Version ?? 0;
        _filledTextureWidth = atlas?.Texture.Width ?? 0;
        _filledTextureHeight = atlas?.Texture.Height ?? 0;
        var sprite = atlas?.GetSprite(_spriteName);
        if (atlas is null || sprite is null)
            return;
        GetOwnRect(out var min, out var max);
        FillSprite(list, context, atlas, sprite, min, max);
    }

    internal override bool AssetsChangedSinceFill(UiModule module)
    {
        var atlas = ActiveAtlas;
        return !ReferenceEquals(atlas, _filledAtlas) || (atlas is not null && (atlas.Version != _filledAtlasVersion
            || atlas.Texture.Width != _filledTextureWidth || atlas.Texture.Height != _filledTextureHeight));
    }

    /// <summary>Adds the quads of the sprite over the own-space rectangle.</summary>
    private protected virtual void FillSprite(UiDrawListBuilder list, in UiDrawContext context, UiAtlas atlas, UiAtlasSprite sprite, Vector2 min, Vector2 max) =>
        list.AddQuad(min, max, atlas.Texture, atlas.GetUv(sprite), context.Color);
}
