using Raylib_cs;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Desktop;

/// <summary>Keeps a copy of the latest drawn frame and writes it as a PNG.</summary>
internal sealed class FrameCapture : IDisposable
{
    private Image _image;
    private bool _hasImage;

    public bool HasImage => _hasImage;

    /// <summary>Copies the back buffer; call after drawing and before the swap.</summary>
    public void Grab()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Release();
        _image = image;
        _hasImage = true;
    }

    /// <summary>Writes the kept frame; false (with an error logged) when there is none or writing failed.</summary>
    public bool Save(string path)
    {
        if (!_hasImage)
        {
            EngineLog.Error($"No frame was drawn, so no screenshot was saved to \"{path}\".");
            return false;
        }
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            // The exporter picks the format by extension, so write a .png and move it over the target.
            string temporary = full + ".png";
            if (!Raylib.ExportImage(_image, temporary))
                return Failed(path);
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        return Raylib.ExportImage(_image, full) || Failed(path);
    }

    private static bool Failed(string path)
    {
        EngineLog.Error($"The screenshot could not be written to \"{path}\".");
        return false;
    }

    private void Release()
    {
        if (_hasImage)
            Raylib.UnloadImage(_image);
        _hasImage = false;
    }

    public void Dispose() => Release();
}
