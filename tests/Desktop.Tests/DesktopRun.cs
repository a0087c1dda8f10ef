using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Native;
using Zeph.Engine.Rendering;
using Zeph.Game;

namespace Zeph.Desktop.Tests;

/// <summary>Starts desktop hosts for the window tests: a temporary data folder and screenshot path per run.</summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly string _folder;

    public DesktopRun(Action registerContent, string startScene, int frames, bool audio = false, double? fixedFrameTime = null,
        IWindowInput? input = null, SystemLanguage language = SystemLanguage.English, string? localeCountry = null)
    {
        // A crash in the window library would end the whole test run: windows open in a window process only.
        Assert.True(WindowProcess.IsWindowProcess, "A window opens only in a window process: run the test's body with WindowProcess.Run.");
        TestDisplay.Require();
        // Each run starts like a fresh process: no game state kept in statics by an earlier run.
        GameStatics.ResetAll();
        _folder = Path.Combine(Path.GetTempPath(), "zeph-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        ScreenshotPath = Path.Combine(_folder, "shot.png");
        Host = new DesktopHost(new DesktopOptions
        {
            Title = "Desktop test",
            DataFolder = _folder,
            RegisterContent = registerContent,
            StartScene = startScene,
            MaxFrames = frames,
            ScreenshotPath = ScreenshotPath,
            FrameRate = 0,
            Audio = audio,
            FixedFrameTime = fixedFrameTime,
            WindowInput = input,
            Language = language,
            LocaleCountry = localeCountry,
        });
    }

    /// <summary>A run of a one-scene registry.</summary>
    public static DesktopRun OfScene(Action build, int frames, bool audio = false) =>
        new(() => ContentRegistry.RegisterScene("Test", build), "Test", frames, audio);

    public DesktopHost Host { get; }

    public string ScreenshotPath { get; }

    /// <summary>Runs the frames and decodes the saved screenshot (rows bottom first) while the engine still runs.</summary>
    public Picture RunAndDecode()
    {
        Host.Run();
        return Decode();
    }

    /// <summary>Steps one frame and decodes its picture, with the mesh draw calls it made.</summary>
    public Picture DrawnFrame(out long draws)
    {
        long before = Host.Renderer.MeshDrawCalls;
        Host.Step();
        draws = Host.Renderer.MeshDrawCalls - before;
        Assert.True(Host.SaveScreenshot());
        return Decode();
    }

    /// <summary>Decodes the screenshot saved last.</summary>
    public Picture Decode()
    {
        Assert.True(File.Exists(ScreenshotPath), "The screenshot was not written.");
        var texture = new Texture(0, 0);
        Assert.True(texture.LoadImage(File.ReadAllBytes(ScreenshotPath)), "The screenshot is not a PNG.");
        Assert.NotNull(texture.Pixels);
        return new Picture(texture.Width, texture.Height, texture.Pixels!);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Decoded RGBA pixels, rows bottom first (y = 0 is the bottom row, as touches count).</summary>
internal sealed record Picture(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>Pixels whose channels differ from the other picture's by at most 2.</summary>
    public int SamePixels(Picture other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int same = 0;
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            if (Math.Abs(Pixels[i] - other.Pixels[i]) <= 2 && Math.Abs(Pixels[i + 1] - other.Pixels[i + 1]) <= 2
                && Math.Abs(Pixels[i + 2] - other.Pixels[i + 2]) <= 2)
                same++;
        }
        return same;
    }

    /// <summary>
    /// The same picture but for a few edge pixels: merged vertices are rounded apart from the draw matrix.
    /// </summary>
    public static void AssertAlike(Picture expected, Picture actual)
    {
        int pixels = expected.Pixels.Length / 4;
        int same = expected.SamePixels(actual);
        Assert.True(pixels - same <= pixels / 2000, $"{pixels - same} of {pixels} pixels differ.");
    }

    /// <summary>The rows from <paramref name="first"/> (counted from the bottom) up to, not including, <paramref name="end"/>.</summary>
    public Picture Rows(int first, int end) =>
        new(Width, end - first, Pixels[(first * Width * 4)..(end * Width * 4)]);

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Pixels.Length; i += 4)
            seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return seen.Count;
    }

    /// <summary>Centre of the pixels brighter than the threshold (sum of channels), and how many there were.</summary>
    public (float X, float Y, int Count) BrightCentre(int threshold = 300)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = At(x, y);
                if (r + g + b < threshold)
                    continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
