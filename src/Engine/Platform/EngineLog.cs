namespace Zeph.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One log line as given by the caller; sinks add time and level only when they format it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log. Texts are stored exactly as given.</summary>
public static class EngineLog
{
    private static readonly List<ILogSink> s_sinks = [];
    private static readonly object s_lock = new();

    /// <summary>Frame number stamped on entries; the loop keeps it current.</summary>
    internal static Func<int>? FrameSource { get; set; }

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
            s_sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
            s_sinks.Remove(sink);
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception exception, string? context = null)
    {
        string text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Exception, text);
    }

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, FrameSource?.Invoke() ?? 0);
        lock (s_lock)
        {
            foreach (var sink in s_sinks)
                sink.Write(entry);
        }
    }

    /// <summary>Drops every sink; called when an engine context is disposed.</summary>
    internal static void Reset()
    {
        lock (s_lock)
            s_sinks.Clear();
        FrameSource = null;
    }

    internal static string Format(in LogEntry entry) =>
        entry.Level == LogLevel.Info ? entry.Text : $"[{entry.Level}] {entry.Text}";
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
            return;
        var writer = entry.Level >= LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(EngineLog.Format(entry));
    }
}

/// <summary>Appends every entry, with wall time and level, to a file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    /// <summary>Opens the file for appending, creating its folder; throws <see cref="LogFileUnavailableException"/> when it cannot.</summary>
    public FileLogSink(string path)
    {
        string fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            _writer = new StreamWriter(new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LogFileUnavailableException(fullPath, WhyNot(fullPath, ex), ex);
        }
    }

    public void Write(in LogEntry entry) =>
        _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} f{entry.Frame} {entry.Level,-9} {entry.Text}");

    public void Dispose() => _writer.Dispose();

    // The system's text names only the path it stopped at; a file where a folder should be is said plainly.
    private static string WhyNot(string fullPath, Exception ex)
    {
        if (Directory.Exists(fullPath))
            return $"'{fullPath}' is a folder";
        for (string? folder = Path.GetDirectoryName(fullPath); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
                return $"'{folder}' is a file, not a folder";
        }
        return ex.Message.TrimEnd('.');
    }
}

/// <summary>A log file that cannot be opened for writing: its folder cannot be made or the file cannot be written.</summary>
public sealed class LogFileUnavailableException : IOException
{
    public LogFileUnavailableException(string path, string reason, Exception inner)
        : base($"The log file '{path}' cannot be opened: {reason}.", inner)
    {
        Reason = reason;
    }

    /// <summary>What stands in the way, as a clause without a final stop.</summary>
    public string Reason { get; }
}

/// <summary>Collects entries for tests; removes itself on dispose.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public LogCapture() => EngineLog.AddSink(this);

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level >= LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    public int Count(LogLevel level) => _entries.Count(e => e.Level == level);

    public bool Contains(string text) => _entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public bool Contains(LogLevel level, string text) =>
        _entries.Any(e => e.Level == level && e.Text.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Dispose() => EngineLog.RemoveSink(this);
}
