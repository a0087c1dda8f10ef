using Raylib_cs;
using Zeph.Engine.Desktop;
using Zeph.Engine.Ui;

namespace Zeph.Desktop.Tests;

/// <summary>The system font's glyphs rasterised on a worker give the atlas the window library loads itself.</summary>
public sealed class FontAheadWindowTests
{
    [Fact]
    public void AFontRasterisedOnAWorkerEqualsTheOneTheLibraryLoadsAndTheCacheFallsBackForOtherCharacters() =>
        WindowProcess.Run(typeof(FontAheadWindowTests), nameof(AheadEqualsInline));

    // In the window process.
    private static unsafe void AheadEqualsInline()
    {
        string? path = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists);
        Assert.NotNull(path);
        using var run = DesktopRun.OfScene(static () => { }, frames: 2);
        run.Host.Step();
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 224)];

        RasterizedFont? rasterized = null;
        using var done = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            rasterized = RasterizedFont.Rasterize(path, FontCache.AtlasSize, codepoints);
            done.Set();
        });
        worker.Start();
        done.Wait();
        Assert.NotNull(rasterized);
        var ahead = rasterized.Upload();
        rasterized.Dispose();
        var inline = Raylib.LoadFontEx(path, FontCache.AtlasSize, codepoints, codepoints.Length);
        try
        {
            AssertSameFont(inline, ahead);
        }
        finally
        {
            Raylib.UnloadFont(ahead);
            Raylib.UnloadFont(inline);
        }

        // The cache's own: its first atlas of the file takes the worker's glyphs when the text needs no other
        // character, and loads inline with the extra ones otherwise; both draw every character asked for.
        using (var cache = new FontCache())
        {
            var atlas = cache.Get(path, "Score 0123");
            Assert.True(atlas.Owned);
            var usual = Raylib.LoadFontEx(path, FontCache.AtlasSize, [.. atlas.Codepoints], atlas.Codepoints.Count);
            try
            {
                AssertSameFont(usual, atlas.Font);
            }
            finally
            {
                Raylib.UnloadFont(usual);
            }
        }
        using (var cache = new FontCache())
        {
            var atlas = cache.Get(path, "Счёт ∞");
            Assert.True(atlas.Owned);
            Assert.All("Счёт∞", c => Assert.True(atlas.GlyphIndex.ContainsKey(c)));
            Assert.Equal(atlas.Codepoints.Count, atlas.Font.GlyphCount);
        }

        // Made ahead once the worker is done, the atlas is the one a first text would get, and a text with other
        // characters then gets them added as a first text with them would.
        foreach (string text in (string[])["Score 0123", "Счёт ∞"])
        {
            using var early = new FontCache();
            using var direct = new FontCache();
            while (early.AheadPending)
            {
                early.MakeAheadAtlasWhenReady();
                Thread.Sleep(1);
            }
            var made = early.Get(path, text);
            var first = direct.Get(path, text);
            Assert.Equal(first.Codepoints, made.Codepoints);
            AssertSameFont(first.Font, made.Font);
        }
    }

    private static unsafe void AssertSameFont(Font expected, Font actual)
    {
        Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
        Assert.Equal((expected.Texture.Width, expected.Texture.Height), (actual.Texture.Width, actual.Texture.Height));
        for (int i = 0; i < expected.GlyphCount; i++)
        {
            var (e, a) = (expected.Glyphs[i], actual.Glyphs[i]);
            Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
            Assert.Equal(expected.Recs[i], actual.Recs[i]);
        }
        var expectedPixels = Raylib.LoadImageFromTexture(expected.Texture);
        var actualPixels = Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            int bytes = Raylib.GetPixelDataSize(expectedPixels.Width, expectedPixels.Height, expectedPixels.Format);
            Assert.Equal(expectedPixels.Format, actualPixels.Format);
            Assert.True(new ReadOnlySpan<byte>(expectedPixels.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(actualPixels.Data, bytes)), "the atlas pixels differ");
        }
        finally
        {
            Raylib.UnloadImage(expectedPixels);
            Raylib.UnloadImage(actualPixels);
        }
    }
}
