/*
 * Compares atlases created after the frontend painting was started ahead with one painted
 * directly, then checks that no atlas shares its pixel array with another or with the painting
 * kept for later ones.
 */
namespace Zeph.Content.Tests;

public sealed class FrontendAtlasTests
{
    [Fact]
    public void AtlasesMadeFromThePaintingStartedAheadMatchAnInlinePaintingAndOwnTheirPixels()
    {
        var inline = FrontendAtlas.Paint();

        FrontendAtlas.PaintAhead();
        var first = FrontendAtlas.Create();
        var second = FrontendAtlas.Create();

        foreach (var atlas in new[] { first, second })
        {
            Assert.Equal((FrontendAtlas.TextureSize, FrontendAtlas.TextureSize, "UiFrontend"), (atlas.Texture.Width, atlas.Texture.Height, atlas.Texture.Name));
            Assert.Equal(inline.Pixels, atlas.Texture.Pixels);
            Assert.Equal(inline.Sprites.Select(static s => s.Name), atlas.SpriteNames);
            Assert.All(inline.Sprites, s => Assert.Equal((s.Pixels, s.Border), (atlas.GetSprite(s.Name)!.Pixels, atlas.GetSprite(s.Name)!.Border)));
        }
        Assert.Contains("card_ferris", first.SpriteNames);
        Assert.Equal(18f, first.GetSprite("level_new")!.Border.X);
        // The XOR flips all bits of the first byte, so the value is sure to change whatever it
        // was. An array shared with the second atlas or with a later one would show the change
        // below.
        first.Texture.Pixels![0] ^= 0xFF;
        Assert.Equal(inline.Pixels, second.Texture.Pixels);
        Assert.Equal(inline.Pixels, FrontendAtlas.Create().Texture.Pixels);
    }
}
