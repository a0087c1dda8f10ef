/*
 * Checks that atlases created after PaintAhead equal a direct Paint in size, pixels, sprite names
 * and borders, and that changing one atlas leaves the others alone.
 */
namespace Zeph.Content.Tests;

public sealed class UiSkinTests
{
    [Fact]
    public void AtlasesMadeFromThePaintingStartedAheadMatchAnInlinePaintingAndOwnTheirPixels()
    {
        var inline = UiSkin.Paint();

        UiSkin.PaintAhead();
        var first = UiSkin.Create();
        var second = UiSkin.Create();

        foreach (var atlas in new[] { first, second })
        {
            Assert.Equal((UiSkin.TextureSize, UiSkin.TextureSize, "UiSkin"), (atlas.Texture.Width, atlas.Texture.Height, atlas.Texture.Name));
            Assert.Equal(inline.Pixels, atlas.Texture.Pixels);
            Assert.Equal(inline.Sprites.Select(static s => s.Name), atlas.SpriteNames);
            Assert.All(inline.Sprites, s => Assert.Equal((s.Pixels, s.Border), (atlas.GetSprite(s.Name)!.Pixels, atlas.GetSprite(s.Name)!.Border)));
        }
        // XOR with 0xFF flips every bit, so the byte surely changes; a shared array would show it
        // in the second or a later atlas.
        first.Texture.Pixels![0] ^= 0xFF;
        Assert.Equal(inline.Pixels, second.Texture.Pixels);
        Assert.Equal(inline.Pixels, UiSkin.Create().Texture.Pixels);
    }
}
