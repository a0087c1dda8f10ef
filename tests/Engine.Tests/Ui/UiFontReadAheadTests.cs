/*
 * Checks that the default font has the same metrics whichever thread reads its file first, by
 * comparing it with a table parsed directly from that file.
 */
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class UiFontReadAheadTests
{
    [Fact]
    public void TheDefaultFontMadeWhileAWorkerReadsItAheadHasTheTableOfItsFile()
    {
        using var ui = new UiScene();
        using var started = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            started.Set();
            UiFont.ReadDefaultAhead();
        });
        worker.Start();
        started.Wait();

        // Made on this thread while the worker may still be reading: either one reads the file, and both get one table.
        var font = UiFont.Default;
        worker.Join();
        // Reading ahead once more, with the font already made, must not disturb the table compared
        // below.
        UiFont.ReadDefaultAhead();

        string? found = UiFont.DefaultFontCandidates.FirstOrDefault(File.Exists);
        Assert.Equal(found, font.FontPath);
        if (found is null)
        {
            Assert.True(font.Metrics.IsFallback);
            return;
        }
        var direct = UiFontMetrics.FromFontFile(File.ReadAllBytes(found))!;
        const string sample = "Wim 0123, ÉÜé… ?";
        Assert.Equal(sample.Select(direct.GetAdvance), sample.Select(font.Metrics.GetAdvance));
        Assert.Equal((direct.Ascent, direct.Descent, direct.LineGap), (font.Metrics.Ascent, font.Metrics.Descent, font.Metrics.LineGap));
        // A second font on the same path gets the very same metrics object, so the file's table is
        // shared rather than parsed into another one.
        Assert.Same(font.Metrics, UiFont.FromFile("Again", found).Metrics);
    }
}
