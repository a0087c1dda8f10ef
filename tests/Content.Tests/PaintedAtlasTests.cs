/*
 * Both atlases are painted inline as a reference, then made through the paint-ahead route and
 * compared with it in size, pixels, sprite names, rectangles and borders. One made atlas is then
 * altered to show that the others keep their own pixels.
 */
using Zeph.Engine.Ui;

namespace Zeph.Content.Tests;

public sealed class PaintedAtlasTests
{
    public static TheoryData<string> Atlases => new() { "UiSkin", "UiFrontend" };

    /// <summary>The skin's or the front end's atlas: its inline painting, its paint-ahead, its maker and its size.</summary>
    private static (Func<UiSkin.Painting> Paint, Action PaintAhead, Func<UiAtlas> Create, int Size) Atlas(string texture) =>
        texture == "UiSkin"
            ? (UiSkin.Paint, UiSkin.PaintAhead, UiSkin.Create, UiSkin.TextureSize)
            : (FrontendAtlas.Paint, FrontendAtlas.PaintAhead, FrontendAtlas.Create, FrontendAtlas.TextureSize);

    [Theory]
    [MemberData(nameof(Atlases))]
    public void AtlasesMadeFromThePaintingStartedAheadMatchAnInlinePaintingAndOwnTheirPixels(string texture)
    {
        var painted = Atlas(texture);
        // The reference is painted before PaintAhead is called, and its pixels must stay untouched
        // for the later comparisons.
        var inline = painted.Paint();

        painted.PaintAhead();
        var first = painted.Create();
        // A second atlas from the same painting shows that the first Create does not use it up.
        var second = painted.Create();

        foreach (var atlas in new[] { first, second })
        {
            Assert.Equal((painted.Size, painted.Size, texture), (atlas.Texture.Width, atlas.Texture.Height, atlas.Texture.Name));
            Assert.Equal(inline.Pixels, atlas.Texture.Pixels);
            Assert.Equal(inline.Sprites.Select(static s => s.Name), atlas.SpriteNames);
            Assert.All(inline.Sprites, s => Assert.Equal((s.Pixels, s.Border), (atlas.GetSprite(s.Name)!.Pixels, atlas.GetSprite(s.Name)!.Border)));
        }
        // Flipping all eight bits always changes the byte, for example 0x00 to 0xFF, so a shared
        // pixel array would show up below.
        first.Texture.Pixels![0] ^= 0xFF;
        Assert.Equal(inline.Pixels, second.Texture.Pixels);
        // An atlas created after the change must also be unaffected by it.
        Assert.Equal(inline.Pixels, painted.Create().Texture.Pixels);
    }

    [Fact]
    public void TheFrontEndAtlasHoldsTheCardsAndTheLevelBadgeBorder()
    {
        var atlas = FrontendAtlas.Create();

        Assert.Contains("card_ferris", atlas.SpriteNames);
        Assert.Equal(18f, atlas.GetSprite("level_new")!.Border.X);
    }
}
