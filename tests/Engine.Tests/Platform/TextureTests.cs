using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Tests.Platform;

public sealed class TextureTests
{
    private static readonly Rgba32 Red = new(255, 0, 0);
    private static readonly Rgba32 Green = new(0, 255, 0);
    private static readonly Rgba32 Blue = new(0, 0, 255, 128);
    private static readonly Rgba32 White = new(255, 255, 255);

    [Fact]
    public void GeneratedTextureStartsTransparentAndTakesPixels()
    {
        var texture = new Texture(3, 2);
        int version = texture.Version;

        texture.SetPixel(2, 1, Blue);
        texture.Apply();

        Assert.Equal(default, texture.GetPixel(0, 0));
        Assert.Equal(Blue, texture.GetPixel(2, 1));
        Assert.Equal(24, texture.Pixels!.Length);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, texture.Pixels[20..24]);
        Assert.True(texture.Version > version);
        Assert.Null(texture.EncodedBytes);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(0, -1)]
    public void PixelsOutsideTheTextureThrow(int x, int y)
    {
        var texture = new Texture(3, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Red));
    }

    [Fact]
    public void AGivenPixelBufferMustFitTheSize()
    {
        var pixels = new byte[2 * 2 * 4];
        pixels[0] = 9;

        Assert.Equal(9, new Texture(2, 2, pixels).GetPixel(0, 0).R);
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));
    }

    public static TheoryData<string, byte[], int, int> Images => new()
    {
        { "png rgba", TestMedia.PngHeaderOnly(4, 2), 4, 2 },
        { "png wide", TestMedia.Png(300, 1, 0, [new byte[300]]), 300, 1 },
        { "png 16-bit", TestMedia.Png(2, 1, 2, [new byte[12]], bitDepth: 16), 2, 1 },
        { "jpeg baseline", TestMedia.Jpeg(640, 480), 640, 480 },
        { "jpeg progressive", TestMedia.Jpeg(1, 65535, frameMarker: 0xC2), 1, 65535 },
        { "jpeg table before frame", TestMedia.Jpeg(1024, 768, withHuffmanTableFirst: true), 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void LoadImageReadsTheSizeFromTheHeader(string kind, byte[] bytes, int width, int height)
    {
        var texture = new Texture(2, 2);

        Assert.True(texture.LoadImage(bytes), kind);

        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(bytes, texture.EncodedBytes);
    }

    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", [] },
        { "text", "GIF89a and some more bytes to be long enough"u8.ToArray() },
        { "png signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "png zero width", TestMedia.Png(0, 4, 6, []) },
        { "png bad colour type", TestMedia.Png(1, 1, 5, [new byte[4]]) },
        { "jpeg without frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02, 0xFF, 0xD9] },
        { "jpeg zero height", TestMedia.Jpeg(5, 0) },
        { "jpeg truncated", TestMedia.Jpeg(5, 5)[..22] },
        { "jpeg soi only", [0xFF, 0xD8, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void OtherBytesAnswerFalseAndChangeNothing(string kind, byte[] bytes)
    {
        var texture = new Texture(3, 2);
        texture.SetPixel(1, 1, Green);
        int version = texture.Version;

        Assert.False(texture.LoadImage(bytes), kind);

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Green, texture.GetPixel(1, 1));
        Assert.Null(texture.EncodedBytes);
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void JpegKeepsOnlyItsSizeHeadless()
    {
        var texture = new Texture(1, 1);

        texture.LoadImage(TestMedia.Jpeg(8, 4));

        Assert.Null(texture.Pixels);
        Assert.Equal(default, texture.GetPixel(7, 3));
        texture.SetPixel(0, 0, Red); // drawing on it starts a fresh pixel buffer
        Assert.Equal(Red, texture.GetPixel(0, 0));
        Assert.Null(texture.EncodedBytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RgbaPngPixelsDecodeWithEveryFilter(byte filter)
    {
        // Top row red, green, blue; bottom row white, red, green.
        byte[][] rows =
        [
            [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128],
            [255, 255, 255, 255, 255, 0, 0, 255, 0, 255, 0, 255],
        ];
        var texture = new Texture(1, 1);

        Assert.True(texture.LoadImage(TestMedia.Png(3, 2, 6, rows, filters: filter)));

        Assert.Equal([White, Red, Green], Row(texture, 0));
        Assert.Equal([Red, Green, Blue], Row(texture, 1));
    }

    [Fact]
    public void MixedFiltersAcrossRowsDecode()
    {
        // Small values give many predictor ties, which the Paeth filter must break in the standard order.
        var random = new SeededRandomSource(3);
        byte[][] rows = Enumerable.Range(0, 6)
            .Select(_ => Enumerable.Range(0, 5 * 3).Select(_ => (byte)(random.NextUInt() % 4 * 60)).ToArray())
            .ToArray();
        var texture = new Texture(1, 1);

        Assert.True(texture.LoadImage(TestMedia.Png(5, 6, 2, rows, 8, null, null, 4, 1, 3, 0, 2)));

        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                byte[] row = rows[5 - y];
                Assert.Equal(new Rgba32(row[3 * x], row[3 * x + 1], row[3 * x + 2]), texture.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void GreyAndPalettePngsDecodeWithTransparency()
    {
        var grey = new Texture(1, 1);
        var palette = new Texture(1, 1);

        grey.LoadImage(TestMedia.Png(2, 1, 0, [[10, 200]], transparency: [0, 200]));
        palette.LoadImage(TestMedia.Png(2, 1, 3, [[1, 0]], palette: [1, 2, 3, 4, 5, 6], transparency: [77]));

        Assert.Equal([new Rgba32(10, 10, 10), new Rgba32(200, 200, 200, 0)], Row(grey, 0));
        Assert.Equal([new Rgba32(4, 5, 6), new Rgba32(1, 2, 3, 77)], Row(palette, 0));
    }

    [Fact]
    public void PngOutsideTheDecodedFormsKeepsItsSize()
    {
        var texture = new Texture(1, 1);

        Assert.True(texture.LoadImage(TestMedia.Png(2, 1, 2, [new byte[12]], bitDepth: 16)));

        Assert.Null(texture.Pixels);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
    }

    private static Rgba32[] Row(Texture texture, int y) =>
        Enumerable.Range(0, texture.Width).Select(x => texture.GetPixel(x, y)).ToArray();
}
