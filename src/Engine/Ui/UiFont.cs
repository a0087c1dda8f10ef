using System.Collections.Concurrent;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Ui;

/// <summary>
/// A font for labels: a glyph table read from a font file in the core (or a built-in table when the file is
/// missing) and the path the desktop loads the same file from. A replacement font (for oriental languages)
/// takes over every label using this one.
/// </summary>
public sealed class UiFont : EngineObject
{
    /// <summary>Where the default font is looked for, first match wins.</summary>
    public static readonly IReadOnlyList<string> DefaultFontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    private static readonly ConcurrentDictionary<string, UiFontMetrics?> s_fileCache = new(StringComparer.Ordinal);

    private UiFont? _replacement;
    private readonly UiFontMetrics[] _fileMetrics;
    private readonly sbyte[]? _fileOf;

    public UiFont(string name, UiFontMetrics metrics, string? fontPath = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        Metrics = metrics;
        FontPath = fontPath;
        Files = fontPath is null ? [] : [fontPath];
        _fileMetrics = fontPath is null ? [] : [metrics];
    }

    private UiFont(string name, UiFontMetrics metrics, string fontPath, string[] files, UiFontMetrics[] fileMetrics, sbyte[] fileOf)
        : base(name)
    {
        Metrics = metrics;
        FontPath = fontPath;
        Files = files;
        _fileMetrics = fileMetrics;
        _fileOf = fileOf;
    }

    /// <summary>The files that draw this font's characters, in the order they are asked (empty for the built-in table).</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Index in <see cref="Files"/> of the file that draws a character; -1 when no file has its glyph.</summary>
    public int FileOf(char c)
    {
        if (_fileOf is not null)
            return _fileOf[c];
        return Files.Count > 0 && Metrics.HasGlyph(c) ? 0 : -1;
    }

    /// <summary>The metrics of one file of <see cref="Files"/> on its own.</summary>
    public UiFontMetrics FileMetrics(int file) => _fileMetrics[file];

    /// <summary>Metrics of this font itself (labels use <see cref="Resolved"/>'s).</summary>
    public UiFontMetrics Metrics { get; }

    /// <summary>The font file the metrics came from, or null for the built-in table (the desktop then uses its own font).</summary>
    public string? FontPath { get; }

    /// <summary>When set, labels with this font measure and draw with the replacement instead.</summary>
    public UiFont? Replacement
    {
        get => _replacement;
        set
        {
            if (ReferenceEquals(value, this))
                value = null;
            _replacement = value;
            Version++;
        }
    }

    /// <summary>Increases when the replacement changes, so labels measure again.</summary>
    public int Version { get; private set; }

    /// <summary>The font that actually draws: the end of the replacement chain.</summary>
    public UiFont Resolved
    {
        get
        {
            var font = this;
            for (int guard = 0; guard < 8 && font._replacement.IsAlive(); guard++)
                font = font._replacement;
            return font;
        }
    }

    /// <summary>Advance of one character in line heights (of the resolved font).</summary>
    public float GetAdvance(char c) => Resolved.Metrics.GetAdvance(c);

    /// <summary>Size of a text on one line per line break: x in line heights, y in lines.</summary>
    public Vector2 CalculatePrintedSize(string? text) => UiTextLayout.Measure(this, text);

    /// <summary>
    /// A font from a file; when the file is missing or unreadable, the built-in table (with no path) and
    /// one warning.
    /// </summary>
    public static UiFont FromFile(string name, string path)
    {
        var metrics = LoadMetrics(path);
        if (metrics is null)
        {
            EngineLog.Warning($"Font file '{path}' could not be read; using the built-in font metrics.");
            return new UiFont(name, UiFontMetrics.Fallback);
        }
        return new UiFont(name, metrics, path);
    }

    /// <summary>
    /// A font drawn from a chain of files: each character comes from the first file that has its glyph, and lines
    /// keep the vertical metrics of the file at <paramref name="main"/> (which becomes <see cref="FontPath"/>).
    /// Files that cannot be read leave the chain with one warning each; without the main file, as <see cref="FromFile"/>.
    /// </summary>
    public static UiFont FromChain(string name, IReadOnlyList<string> paths, int main)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(main);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(main, paths.Count);
        var files = new List<string>(paths.Count);
        var metrics = new List<UiFontMetrics>(paths.Count);
        int mainIndex = -1;
        for (int i = 0; i < paths.Count; i++)
        {
            var read = LoadMetrics(paths[i]);
            if (read is null)
            {
                if (i != main)
                    EngineLog.Warning($"Font file '{paths[i]}' could not be read; the font '{name}' goes without it.");
                continue;
            }
            if (i == main)
                mainIndex = files.Count;
            files.Add(paths[i]);
            metrics.Add(read);
        }
        if (mainIndex < 0)
            return FromFile(name, paths[main]);
        var fileOf = new sbyte[0x10000];
        var chain = UiFontMetrics.Chain(metrics, mainIndex, fileOf);
        return new UiFont(name, chain, files[mainIndex], [.. files], [.. metrics], fileOf);
    }

    /// <summary>The toolkit's default font (DejaVu Sans from the system fonts, or the built-in table).</summary>
    public static UiFont Default
    {
        get
        {
            var module = UiModule.Require();
            if (module.DefaultFont.IsAlive())
                return module.DefaultFont;
            UiFont font = new("Default", UiFontMetrics.Fallback);
            foreach (var candidate in DefaultFontCandidates)
            {
                var metrics = LoadMetrics(candidate);
                if (metrics is not null)
                {
                    font = new UiFont("DejaVuSans", metrics, candidate);
                    break;
                }
            }
            module.DefaultFont = font;
            return font;
        }
    }

    /// <summary>
    /// Reads the default font's file as <see cref="Default"/> does, on the calling thread (meant for a worker at
    /// start-up), so the first label does not read and parse it inside a frame. It makes no font; a default font made
    /// meanwhile reads the file itself or takes the table read here, the same either way.
    /// </summary>
    public static void ReadDefaultAhead()
    {
        foreach (var candidate in DefaultFontCandidates)
        {
            if (LoadMetrics(candidate) is not null)
                return;
        }
    }

    private static UiFontMetrics? LoadMetrics(string path) =>
        s_fileCache.GetOrAdd(path, static p =>
        {
            try
            {
                return File.Exists(p) ? UiFontMetrics.FromFontFile(File.ReadAllBytes(p)) : null;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        });
}
