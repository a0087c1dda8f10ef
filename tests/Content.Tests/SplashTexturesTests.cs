using System.Security.Cryptography;

namespace Zeph.Content.Tests;

public sealed class SplashTexturesTests
{
    // Checksums of the pictures as the per-pixel painting made them: a faster painting must give the same pixels.
    public static TheoryData<int, string> Pictures => new()
    {
        { 0, "CEC1232FD7E600976DB4" },
        { 3, "D959CE9017CD8BFAB75D" },
        { 9, "685A68DF48CA19375313" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EachPictureKeepsItsPixels(int index, string checksum)
    {
        var texture = SplashTextures.Splash("Splash", index, DeliveryContent.SplashCodes.Length);

        Assert.Equal((SplashTextures.Width, SplashTextures.Height, "Splash", 1), (texture.Width, texture.Height, texture.Name, texture.Version));
        Assert.Equal(checksum, Convert.ToHexString(SHA256.HashData(texture.Pixels!))[..20]);
    }
}
