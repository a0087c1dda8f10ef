using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Bundles;

/// <summary>
/// A download of an http(s):// or file:// URL. The transfer runs in the background and what it reports
/// (progress, completion, bytes, error) becomes visible only in a platform-events phase. At most
/// <see cref="MaxConcurrent"/> transfers run at once; the others wait for a free slot, and a download frees its
/// slot when it ends or is disposed.
/// </summary>
public sealed class WebDownload : IWaitable, IDisposable
{
    public const int MaxConcurrent = 8;

    private const int BufferSize = 16 * 1024;

    private static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(100) };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Func<CancellationToken, Task>? _transfer;
    private byte[] _bytes = [];
    private string? _text;
    private AssetBundle? _bundle;
    private bool _bundleTaken;
    private bool _disposed;

    // Written by the background transfer; read on the loop thread once _finished is set.
    private long _received;
    private long _expected = -1;
    private volatile bool _finished;
    private byte[]? _resultBytes;
    private string? _resultError;
    private int _resultCode;

    private WebDownload(string url, int requestFrame)
    {
        Url = url;
        RequestFrame = requestFrame;
        if (TryParseFile(url, out string? filePath, out string? fileError))
        {
            _transfer = token => ReadFileAsync(filePath!, token);
        }
        else if (fileError is not null)
        {
            Fail(fileError);
        }
        else if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            _transfer = token => FetchAsync(uri, token);
        }
        else
        {
            Fail($"Unsupported URL: \"{url}\" (only http://, https:// and file:// are served).");
        }
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null on success, else what went wrong ("404 Not Found", a missing file, an unsupported URL...).</summary>
    public string? Error { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; private set; }

    /// <summary>The HTTP status code, or 0 when there was no HTTP response (file URLs, connection failures).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The received bytes; empty until done. An HTTP error keeps the body the server sent.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The received bytes as UTF-8 text.</summary>
    public string Text => _text ??= DecodeText(_bytes);

    /// <summary>The bundle in the received bytes, opened on first use; null until done, on error or when they are no bundle.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (!IsDone || Error is not null || _disposed)
                return null;
            if (!_bundleTaken)
            {
                _bundleTaken = true;
                _bundle = AssetBundle.Open(_bytes, BundleNameFromUrl(Url), $"\"{Url}\"");
            }
            return _bundle;
        }
    }

    internal int RequestFrame { get; }

    internal bool IsTransferFinished => _finished;

    internal long ReceivedBytes => Interlocked.Read(ref _received);

    internal bool HasTransfer => _transfer is not null;

    /// <summary>Starts a download; it waits for a free slot when <see cref="MaxConcurrent"/> are running.</summary>
    public static WebDownload Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var module = TransferModule.Require();
        var download = new WebDownload(url, module.Context.Time.FrameCount);
        module.Add(download);
        return download;
    }

    /// <summary>Stops the transfer, frees its slot and drops the data. A download not done yet ends with an error.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _cancel.Cancel();
        TransferModule.Current?.Remove(this);
        _bytes = [];
        _text = null;
        if (!IsDone)
        {
            Error = "The download was disposed.";
            IsDone = true;
        }
    }

    internal void Start()
    {
        var token = _cancel.Token;
        var transfer = _transfer!;
        _ = Task.Run(async () =>
        {
            try
            {
                await transfer(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                _resultError = "The download was cancelled.";
            }
            catch (OperationCanceledException)
            {
                _resultError = "The request timed out.";
            }
            catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
            {
                _resultError = e.Message;
            }
            catch (Exception e)
            {
                _resultError = e.GetType().Name + ": " + e.Message;
            }
            finally
            {
                _finished = true;
            }
        }, CancellationToken.None);
    }

    /// <summary>Loop thread: the progress seen so far.</summary>
    internal void PublishProgress()
    {
        long expected = Interlocked.Read(ref _expected);
        if (expected > 0)
            Progress = Math.Clamp((float)((double)Interlocked.Read(ref _received) / expected), 0f, 0.999f);
    }

    /// <summary>Loop thread: the finished transfer's outcome becomes visible.</summary>
    internal void Publish()
    {
        if (_disposed)
            return;
        _bytes = _resultBytes ?? [];
        _text = null;
        Error = _resultError;
        ResponseCode = _resultCode;
        Progress = 1f;
        IsDone = true;
    }

    internal void CancelTransfer() => _cancel.Cancel();

    private void Fail(string error)
    {
        _resultError = error;
        _finished = true;
    }

    private async Task FetchAsync(Uri uri, CancellationToken token)
    {
        using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        _resultCode = (int)response.StatusCode;
        long? length = response.Content.Headers.ContentLength;
        if (length is not null)
            Interlocked.Exchange(ref _expected, length.Value);
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        _resultBytes = await ReadAllAsync(stream, long.MaxValue, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            _resultError = $"{_resultCode} {response.ReasonPhrase}".TrimEnd();
    }

    private async Task ReadFileAsync(string path, CancellationToken token)
    {
        if (!File.Exists(path))
        {
            _resultError = $"Couldn't open file {path}: it does not exist.";
            return;
        }
        // Only a regular file of a bundle's size: a FIFO would block the transfer, a device never end.
        await using var stream = SafeFile.OpenRead(path, SafeFile.MaxBundleBytes);
        Interlocked.Exchange(ref _expected, stream.Length);
        _resultBytes = await ReadAllAsync(stream, SafeFile.MaxBundleBytes, token).ConfigureAwait(false);
    }

    private async Task<byte[]> ReadAllAsync(Stream stream, long maxBytes, CancellationToken token)
    {
        using var memory = new MemoryStream();
        byte[] buffer = new byte[BufferSize];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
                break;
            if (memory.Length + read > maxBytes)
                throw new IOException($"The transfer is refused: it is larger than {maxBytes} bytes.");
            memory.Write(buffer, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return memory.ToArray();
    }

    /// <summary>
    /// A file URL's local path. "file:///data/a", "file:////data/a" (a rooted path after "file:///") and
    /// "file://localhost/data/a" all give "/data/a"; "file:///C:/a" gives "C:/a" on Windows.
    /// False with no error when the URL is not a file URL.
    /// </summary>
    internal static bool TryParseFile(string url, out string? path, out string? error)
    {
        path = null;
        error = null;
        const string scheme = "file://";
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return false;
        string rest = url[scheme.Length..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
            rest = rest["localhost".Length..];
        try
        {
            rest = Uri.UnescapeDataString(rest);
        }
        catch (UriFormatException)
        {
            error = $"Malformed file URL: \"{url}\".";
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            string trimmed = rest.TrimStart('/');
            if (trimmed.Length >= 2 && char.IsAsciiLetter(trimmed[0]) && trimmed[1] == ':')
                rest = trimmed;
        }
        else if (rest.StartsWith('/'))
        {
            rest = "/" + rest.TrimStart('/');
        }
        if (rest.Length == 0 || !Path.IsPathRooted(rest))
        {
            error = $"The file URL \"{url}\" does not name an absolute path.";
            return false;
        }
        path = rest;
        return true;
    }

    private static string BundleNameFromUrl(string url)
    {
        string trimmed = url.Split('?', '#')[0].TrimEnd('/');
        int slash = trimmed.LastIndexOf('/');
        return Uri.UnescapeDataString(slash >= 0 ? trimmed[(slash + 1)..] : trimmed);
    }

    private static string DecodeText(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
