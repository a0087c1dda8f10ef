/*
 * Checks how Color is read from and written to hex text and bytes, and how its arithmetic treats
 * the alpha channel. The hex tests run TryParseHex and FromHex on the same text, so the two have
 * to agree on what is valid. Byte conversion serves as the exact way to compare the float
 * channels.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// The leading # is optional and letter case is ignored. Six digits give alpha 255, while eight
    /// supply it last.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff7f", 0, 255, 127, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("ABCDEF", 0xAB, 0xCD, 0xEF, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void TryParseHex_ReadsRgbAndRgba(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out Color c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
        Assert.Equal(c, Color.FromHex(text));
    }

    /// <summary>
    /// The sign row has the right length, so it fails only if every character must be a hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000")]
    [InlineData("#-F0000")]
    [InlineData("#FF0000FF00")]
    [InlineData(null)]
    public void TryParseHex_RejectsMalformedText(string? text)
    {
        Assert.False(Color.TryParseHex(text, out Color c));
        // A failed parse has to leave the default color in the out parameter.
        Assert.Equal(default, c);
        if (text is not null)
        {
            Assert.Throws<ArgumentException>(() => Color.FromHex(text));
        }
    }

    [Fact]
    public void Hex_RoundTrips()
    {
        Assert.Equal("#FF800040", new Color(1f, 128f / 255f, 0f, 64f / 255f).ToHex());
        Assert.Equal(Color.FromHex("#3C7A1E99"), Color.FromHex(Color.FromHex("#3C7A1E99").ToHex()));
    }

    [Fact]
    public void ToBytes_ClampsAndRounds()
    {
        // Channels are clamped first; 0.5 * 255 = 127.5 then rounds up to 128.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(2f, -1f, 0.5f, 1f).ToBytes());
        Assert.Equal(Color.Red, Color.FromBytes(255, 0, 0));
    }

    [Fact]
    public void LerpClampsAndOperatorsWorkPerChannel()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Color.Red * Color.Green);
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
        // The with expression binds tighter than +, so only green loses its alpha and the sum
        // keeps alpha 1 instead of reaching 2.
        Assert.Equal(Color.Yellow, Color.Red + Color.Green with { A = 0f });
        Assert.Equal(Color.Red, Color.Yellow - Color.Green.WithAlpha(0f));
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), Color.White.WithAlpha(0.25f));
    }
}
