/*
 * Checks a texture's pixel access and its loading of PNG and JPEG bytes. Files come from TestMedia
 * with known colours, so decoded pixels can be compared with the input; damaged ones are made by
 * cutting or patching two shared samples. Files store the top row first while GetPixel counts y
 * from the bottom, so expected rows are flipped throughout. A refused load must leave the texture
 * exactly as it was, including its buffer and version.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Tests.Platform;

public sealed class TextureTests
{
    private static readonly Rgba32 Red = new(255, 0, 0);
    private static readonly Rgba32 Green = new(0, 255, 0);
    /// <summary>
    /// The only one of these colours that is not opaque, so that a lost or fixed alpha value shows.
    /// </summary>
    private static readonly Rgba32 Blue = new(0, 0, 255, 128);
    private static readonly Rgba32 White = new(255, 255, 255);

    // A 3x2 RGBA PNG; its image data chunk starts at byte 33.
    private static readonly byte[] s_png = TestMedia.Png(3, 2, 6,
        [[1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], [13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24]]);

    // A 64x64 JPEG of many colours, so that its scan is long.
    private static readonly byte[] s_jpeg = TestMedia.Jpeg(64, 64,
        blockColour: (column, row) => new Rgba32((byte)(column * 32), (byte)(row * 32), (byte)(255 - column * row * 4)));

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
        // Pixel (2, 1) of a texture 3 wide starts at (1 * 3 + 2) * 4 = 20, with its bytes in RGBA
        // order.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, texture.Pixels[20..24]);
        Assert.True(texture.Version > version);
        Assert.Null(texture.EncodedBytes);
    }

    /// <summary>
    /// Each case is one step past an edge; valid are x from 0 to 2 and y from 0 to 1.
    /// </summary>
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
        // Four bytes per pixel make 16; the 15 below is one short.
        var pixels = new byte[2 * 2 * 4];
        pixels[0] = 9;

        Assert.Equal(9, new Texture(2, 2, pixels).GetPixel(0, 0).R);
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));
    }

    /// <summary>
    /// The sizes include 300, which needs more than one byte, and 65535, the most a JPEG size field
    /// can hold. The two cases built on the shared PNG must load despite empty data chunks or
    /// trailing bytes.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Images => new()
    {
        { "png rgba", TestMedia.PngHeaderOnly(4, 2), 4, 2 },
        { "png wide", TestMedia.Png(300, 1, 0, [new byte[300]]), 300, 1 },
        { "png 16-bit", TestMedia.Png(2, 1, 2, [new byte[12]], bitDepth: 16), 2, 1 },
        { "png with empty image data chunks", TestMedia.WithEmptyDataChunks(s_png), 3, 2 },
        { "png with bytes after its end", [.. s_png, .. new byte[100]], 3, 2 },
        { "jpeg baseline", TestMedia.Jpeg(640, 480), 640, 480 },
        { "jpeg progressive", TestMedia.Jpeg(1, 65535, frameMarker: 0xC2), 1, 65535 },
        { "jpeg table before frame", TestMedia.Jpeg(1024, 768, withHuffmanTableFirst: true), 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void LoadImageReadsTheSizeFromTheHeader(string kind, byte[] bytes, int width, int height)
    {
        // No case is 2x2, so an unchanged size cannot pass.
        var texture = new Texture(2, 2);

        Assert.True(texture.LoadImage(bytes), kind);

        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(bytes, texture.EncodedBytes);
    }

    /// <summary>
    /// Offsets into the shared PNG: 33 is the length field of the data chunk, 33 + 8 its compressed
    /// data and two bytes later the deflate stream. Cutting 12 bytes removes just the end chunk, 20
    /// also the CRC and four data bytes. The last JPEG case overwrites 40 bytes before the end
    /// marker with stuffed 0xFF, which reads as a run of 1 bits that matches no code.
    /// </summary>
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
        { "garbage", Garbage(64) },
        { "png signature then garbage", [.. s_png[..8], .. Garbage(64)] },
        { "jpeg start then garbage", [0xFF, 0xD8, .. Garbage(64)] },
        { "a bmp", [(byte)'B', (byte)'M', 58, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 24, 0,
            0, 0, 0, 0, 4, 0, 0, 0, 0x13, 0x0B, 0, 0, 0x13, 0x0B, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 30, 20, 10, 0] },
        { "png zero height", TestMedia.Png(4, 0, 6, []) },
        { "png cut in its image data", s_png[..^20] },
        { "png without its end chunk", s_png[..^12] },
        { "png cut in its end chunk", s_png[..^2] },
        { "png chunk running past the end", Patched(s_png, 33, 0x2E, 0x00, 0x00, 0x10) },
        { "png corrupt compressed data", Patched(s_png, 33 + 8 + 2, 0xFF, 0xFF, 0xFF, 0xFF) },
        { "png bad compression header", Patched(s_png, 33 + 8, 0x12, 0x34) },
        { "png unknown filter", TestMedia.Png(2, 1, 6, [new byte[8]], filters: 5) },
        { "png too few rows", TestMedia.Png(4, 2, 6, [new byte[16]]) },
        { "png palette image without a palette", TestMedia.Png(1, 1, 3, [[0]]) },
        { "jpeg zero width", TestMedia.Jpeg(0, 5) },
        { "jpeg cut in a segment", s_jpeg[..7] },
        { "jpeg cut in its scan", s_jpeg[..^40] },
        { "jpeg without its end marker", s_jpeg[..^2] },
        { "jpeg scan of invalid codes",
            Patched(s_jpeg, s_jpeg.Length - 42, [.. Enumerable.Repeat<byte[]>([0xFF, 0x00], 20).SelectMany(b => b)]) },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void OtherBytesAnswerFalseAndChangeNothing(string kind, byte[] bytes)
    {
        var texture = new Texture(3, 2);
        // A pixel that is not the default shows whether the old content survives. The version is
        // read afterwards, since drawing may change it.
        texture.SetPixel(1, 1, Green);
        int version = texture.Version;
        var pixels = texture.Pixels;
        // Assert.Same proves that the buffer was not replaced, but not that it was left alone;
        // that takes a separate copy of the bytes.
        byte[] before = pixels!.ToArray();

        Assert.False(texture.LoadImage(bytes), kind);

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Green, texture.GetPixel(1, 1));
        Assert.Same(pixels, texture.Pixels);
        Assert.Equal(before, texture.Pixels);
        Assert.Null(texture.EncodedBytes);
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void EveryCutOfAJpegAnswersFalse()
    {
        var texture = new Texture(3, 2);

        // The loop stops one byte short of the full file. The complete file loads at the end, so
        // the refusals come from the cuts and not from the sample.
        for (int length = 0; length < s_jpeg.Length; length++)
            Assert.False(texture.LoadImage(s_jpeg[..length]), $"cut at {length} of {s_jpeg.Length}");

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.True(texture.LoadImage(s_jpeg));
    }

    [Fact]
    public void JpegDecodesToItsColoursBottomRowFirst()
    {
        // 8x8 blocks, top row first in the file; 13x11 crops the right and bottom blocks.
        Rgba32[,] blocks = { { new(230, 120, 40), new(40, 160, 150) }, { new(120, 60, 200), new(130, 140, 40) } };
        var texture = new Texture(1, 1);

        // The callback receives the column first, whereas the array is indexed by row first.
        Assert.True(texture.LoadImage(TestMedia.Jpeg(13, 11, blockColour: (column, row) => blocks[row, column])));

        Assert.Equal((13, 11), (texture.Width, texture.Height));
        for (int y = 0; y < 11; y++)
        {
            for (int x = 0; x < 13; x++)
            {
                // y is flipped before the block is chosen. In 11 rows, y from 0 to 2 gives block
                // row 1, the cropped bottom one, and y from 3 to 10 gives block row 0.
                Rgba32 expected = blocks[(10 - y) / 8, x / 8], actual = texture.GetPixel(x, y);
                Assert.True(IsClose(expected, actual), $"({x}, {y}) is {actual}, not about {expected}");
            }
        }
        texture.SetPixel(0, 0, Red); // drawing on it changes the decoded pixels
        Assert.Equal(Red, texture.GetPixel(0, 0));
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

        // Row 0 is the bottom row, so it matches the second scanline. The result must be the same
        // for all five filter types.
        Assert.Equal([White, Red, Green], Row(texture, 0));
        Assert.Equal([Red, Green, Blue], Row(texture, 1));
    }

    [Fact]
    public void MixedFiltersAcrossRowsDecode()
    {
        // Small values give many predictor ties, which the Paeth filter must break in the standard order.
        var random = new SeededRandomSource(3);
        // Each byte is 0, 60, 120 or 180, and a row is 5 RGB pixels, 15 bytes.
        byte[][] rows = Enumerable.Range(0, 6)
            .Select(_ => Enumerable.Range(0, 5 * 3).Select(_ => (byte)(random.NextUInt() % 4 * 60)).ToArray())
            .ToArray();
        var texture = new Texture(1, 1);

        // Six rows cycle through five filters, so Paeth serves both the first row, with nothing
        // above it, and the last.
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

        // For grey images the transparency chunk names one 16-bit grey value, here 200, whose
        // pixels become fully transparent.
        grey.LoadImage(TestMedia.Png(2, 1, 0, [[10, 200]], transparency: [0, 200]));
        // For palettes the chunk lists alpha by entry and may be shorter than the palette: entry 0
        // gets 77 and entry 1 stays opaque. The pixels name entry 1 first.
        palette.LoadImage(TestMedia.Png(2, 1, 3, [[1, 0]], palette: [1, 2, 3, 4, 5, 6], transparency: [77]));

        Assert.Equal([new Rgba32(10, 10, 10), new Rgba32(200, 200, 200, 0)], Row(grey, 0));
        Assert.Equal([new Rgba32(4, 5, 6), new Rgba32(1, 2, 3, 77)], Row(palette, 0));
    }

    [Fact]
    public void SixteenBitPngKeepsTheHighByteOfEachChannel()
    {
        var texture = new Texture(1, 1);
        // Two pixels of three big-endian channels. The channel 0x00FF must become 0x00; rounding
        // to the nearest 8-bit value would give 0x01.
        byte[] row = [0x12, 0x34, 0xAB, 0xCD, 0xFF, 0x00, 0x00, 0xFF, 0x80, 0x7F, 0x01, 0x02];

        Assert.True(texture.LoadImage(TestMedia.Png(2, 1, 2, [row], bitDepth: 16)));

        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal([new Rgba32(0x12, 0xAB, 0xFF), new Rgba32(0x00, 0x80, 0x01)], Row(texture, 0));
    }

    /// <summary>
    /// Reads across the texture's own width, so a wrong width fails the comparison too.
    /// </summary>
    private static Rgba32[] Row(Texture texture, int y) =>
        Enumerable.Range(0, texture.Width).Select(x => texture.GetPixel(x, y)).ToArray();

    // JPEG is lossy: each channel may be a few steps off.
    private static bool IsClose(Rgba32 expected, Rgba32 actual) =>
        System.Math.Abs(expected.R - actual.R) <= 3 && System.Math.Abs(expected.G - actual.G) <= 3
        && System.Math.Abs(expected.B - actual.B) <= 3 && actual.A == 255;

    private static byte[] Garbage(int length)
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new SeededRandomSource(11);
        return Enumerable.Range(0, length).Select(_ => (byte)random.NextUInt()).ToArray();
    }

    private static byte[] Patched(byte[] file, int offset, params byte[] bytes)
    {
        // The shared samples must stay intact for other cases, so a copy is patched. Checksums are
        // not recalculated, and a patch past the end throws.
        byte[] copy = file.ToArray();
        bytes.CopyTo(copy, offset);
        return copy;
    }
}
