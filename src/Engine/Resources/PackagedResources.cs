using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Engine.Resources;

/// <summary>
/// The packaged "Resources" files and the assets the content layer registers. A path resolves to the asset
/// registered under it, else the file "path" in the resource folder, else a file "path.ext" (the first by
/// ordinal name when several match). The same path gives the same object until it is unloaded.
/// </summary>
public static class PackagedResources
{
    private static readonly Dictionary<string, EngineObject> s_registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, EngineObject?> s_files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_resolvedFiles = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reportedDuplicates = new(StringComparer.Ordinal);
    private static readonly List<ResourceRequest> s_pending = [];
    private static readonly List<ResourceRequest> s_publishing = [];
    private static readonly SearchValues<char> s_invalidPathChars = SearchValues.Create(Path.GetInvalidPathChars());
    private static readonly ConcurrentDictionary<string, ReadFile> s_readAhead = new(StringComparer.Ordinal);
    private static string? s_root;

    /// <summary>The folder a host reads the packaged files from when its options name none.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Reads the files the paths resolve to in the resource folder into memory, on any thread, so that their first
    /// load takes the bytes instead of reading the file (a file changed since is read again). It logs nothing and
    /// makes no asset: a path it cannot resolve or read is left to its load. Gives the number of files read.
    /// </summary>
    public static int ReadAhead(string resourceRoot, IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(resourceRoot);
        ArgumentNullException.ThrowIfNull(paths);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(resourceRoot));
        int read = 0;
        foreach (string path in paths)
        {
            if (PathProblem(path) is not null || Resolve(root, path, out _) is not { } file)
                continue;
            try
            {
                var stamp = Stamp(file);
                s_readAhead[file] = new ReadFile(SafeFile.ReadAllBytes(file, SafeFile.MaxResourceBytes), stamp);
                read++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return read;
    }

    /// <param name="resourceRoot">The folder holding the packaged "Resources" files.</param>
    internal static void Install(string resourceRoot)
    {
        s_root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(resourceRoot));
        s_files.Clear();
        s_resolvedFiles.Clear();
        ReportDuplicates(s_root);
    }

    /// <summary>Platform-events phase: completes the asynchronous loads requested before this call.</summary>
    internal static void PublishPending()
    {
        if (s_pending.Count == 0)
            return;
        s_publishing.AddRange(s_pending);
        s_pending.Clear();
        foreach (var request in s_publishing)
        {
            EngineObject? asset = null;
            try
            {
                asset = Find(request.Path);
            }
            catch (Exception e)
            {
                // A failing content factory must not hold up the other requests.
                EngineLog.Exception(e, $"Loading the resource \"{request.Path}\"");
            }
            request.Complete(asset);
        }
        s_publishing.Clear();
    }

    internal static void Reset()
    {
        s_registered.Clear();
        s_files.Clear();
        s_resolvedFiles.Clear();
        s_reportedDuplicates.Clear();
        s_pending.Clear();
        s_publishing.Clear();
        s_root = null;
    }

    /// <summary>The asset at the path, or null when missing.</summary>
    public static EngineObject? Load(string path) => Find(path);

    /// <summary>The asset at the path, or null when missing or of another type.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Find(path) as T;

    /// <summary>Starts a load that is done in the next frame; its asset is null when missing.</summary>
    public static ResourceRequest LoadAsync(string path) => Queue(path, typeof(EngineObject));

    /// <summary>As <see cref="LoadAsync(string)"/>; an asset of another type counts as missing.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => Queue(path, typeof(T));

    /// <summary>True when a load of the path would find something.</summary>
    public static bool Exists(string path)
    {
        if (!IsValidPath(path))
            return false;
        return ContentRegistry.HasAsset(path) || FindFile(path) is not null;
    }

    /// <summary>Forgets the asset, so the next load of its path makes a new one. The asset stays usable.</summary>
    public static void Unload(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        RemoveValue(s_registered, asset);
        RemoveValue(s_files, asset);
    }

    /// <summary>
    /// Nothing tells this engine which assets are still referenced, so every loaded asset is kept and a later load
    /// still gives the same object.
    /// </summary>
    public static void UnloadUnused()
    {
    }

    private static ResourceRequest Queue(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        s_pending.Add(request);
        return request;
    }

    private static EngineObject? Find(string path)
    {
        if (!IsValidPath(path))
            return null;

        if (s_registered.TryGetValue(path, out var registered) && registered.IsAlive())
            return registered;
        if (ContentRegistry.TryCreateAsset(path, out var created))
        {
            s_registered[path] = created;
            return created;
        }

        string? file = FindFile(path);
        if (file is null)
            return null;
        if (s_files.TryGetValue(file, out var cached) && (cached is null || cached.IsAlive()))
            return cached;
        var loaded = LoadFile(file);
        s_files[file] = loaded;
        return loaded;
    }

    /// <summary>Refuses empty and rooted paths, ".." segments and characters no file name can hold, with a logged error.</summary>
    private static bool IsValidPath(string path)
    {
        if (PathProblem(path) is not { } problem)
            return true;
        EngineLog.Error(problem);
        return false;
    }

    /// <summary>Why the path is refused, or null when it may be looked up.</summary>
    private static string? PathProblem(string path)
    {
        if (string.IsNullOrEmpty(path))
            return "A packaged resource was requested with an empty path.";
        if (path.AsSpan().IndexOfAny(s_invalidPathChars) >= 0)
            return $"The resource path \"{Printable(path)}\" is refused: it holds a character no file path can hold.";
        bool escapes = Path.IsPathRooted(path) || path[0] is '/' or '\\'
            || path.Split('/', '\\').Contains("..", StringComparer.Ordinal);
        if (escapes)
            return $"The resource path \"{path}\" is refused: it must stay inside the resource folder.";
        return null;
    }

    /// <summary>The path with control characters shown as \uXXXX, for a log line.</summary>
    private static string Printable(string path)
    {
        var text = new StringBuilder(path.Length);
        foreach (char c in path)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        return text.ToString();
    }

    private static string? FindFile(string path)
    {
        if (s_root is null)
            return null;
        if (s_resolvedFiles.TryGetValue(path, out string? known))
            return known;
        string? found = SearchFile(s_root, path);
        if (found is not null)
            s_resolvedFiles[path] = found;
        return found;
    }

    private static string? SearchFile(string root, string path)
    {
        string? found = Resolve(root, path, out var matches);
        if (matches is { Count: > 1 })
            ReportDuplicate(Path.Combine(Path.GetDirectoryName(matches[0])!, Path.GetFileNameWithoutExtension(matches[0])), matches);
        return found;
    }

    /// <summary>The file the path names under the root; the "name.ext" candidates when it has no exact file. Logs nothing.</summary>
    private static string? Resolve(string root, string path, out List<string>? matches)
    {
        matches = null;
        string full = Path.GetFullPath(Path.Combine(root, path));
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        if (File.Exists(full))
            return full;

        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (folder is null || name.Length == 0 || !Directory.Exists(folder))
            return null;
        matches = MatchesWithExtension(folder, name);
        return matches.Count == 0 ? null : matches[0];
    }

    /// <summary>Files "name.ext" in the folder, by ordinal file name.</summary>
    private static List<string> MatchesWithExtension(string folder, string name)
    {
        var matches = new List<string>();
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            string fileName = Path.GetFileName(file);
            if (fileName.Length > name.Length + 1 && fileName.StartsWith(name, StringComparison.Ordinal)
                && fileName[name.Length] == '.' && Path.GetFileNameWithoutExtension(fileName) == name)
                matches.Add(file);
        }
        matches.Sort(StringComparer.Ordinal);
        return matches;
    }

    /// <summary>Logs, once per name, every extensionless path that several files answer.</summary>
    private static void ReportDuplicates(string root)
    {
        if (!Directory.Exists(root))
            return;
        foreach (string folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
        {
            var groups = Directory.EnumerateFiles(folder)
                .GroupBy(file => Path.Combine(folder, Path.GetFileNameWithoutExtension(file)), StringComparer.Ordinal);
            foreach (var group in groups)
            {
                // An exact file of that name wins, so the others are not ambiguous.
                if (group.Count() > 1 && !File.Exists(group.Key))
                    ReportDuplicate(group.Key, group.Order(StringComparer.Ordinal).ToList());
            }
        }
    }

    private static void ReportDuplicate(string pathWithoutExtension, List<string> matches)
    {
        if (!s_reportedDuplicates.Add(pathWithoutExtension))
            return;
        string relative = Path.GetRelativePath(s_root!, pathWithoutExtension).Replace('\\', '/');
        string names = string.Join(", ", matches.Select(Path.GetFileName));
        EngineLog.Warning($"Several packaged resources answer \"{relative}\" ({names}); \"{Path.GetFileName(matches[0])}\" is used.");
    }

    /// <summary>The bytes read ahead for the file, once, while the file is as it was then.</summary>
    private static byte[]? TakeReadAhead(string file)
    {
        if (s_readAhead.IsEmpty || !s_readAhead.TryRemove(file, out var ahead))
            return null;
        return Stamp(file) == ahead.Stamp && ahead.Bytes.Length == ahead.Stamp.Length ? ahead.Bytes : null;
    }

    private static (DateTime Written, long Length) Stamp(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
    }

    private sealed record ReadFile(byte[] Bytes, (DateTime Written, long Length) Stamp);

    private static EngineObject? LoadFile(string file)
    {
        byte[] bytes;
        try
        {
            bytes = TakeReadAhead(file) ?? SafeFile.ReadAllBytes(file, SafeFile.MaxResourceBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The packaged resource \"{file}\" could not be read: {e.Message}");
            return null;
        }

        string name = Path.GetFileNameWithoutExtension(file);
        switch (Path.GetExtension(file).ToLowerInvariant())
        {
            case ".png":
            case ".jpg":
            case ".jpeg":
                var texture = new Texture(0, 0) { Name = name };
                if (texture.LoadImage(bytes))
                    return texture;
                EngineLog.Error($"The packaged image \"{file}\" is not a PNG or JPEG image.");
                return null;
            case ".wav":
                return AudioClip.FromWav(name, bytes);
            default:
                return new TextAsset(name, bytes);
        }
    }

    private static void RemoveValue<TValue>(Dictionary<string, TValue> cache, EngineObject asset)
    {
        foreach (var (key, value) in cache)
        {
            if (ReferenceEquals(value, asset))
            {
                cache.Remove(key);
                return;
            }
        }
    }
}
