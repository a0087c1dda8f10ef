using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeph.Game.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and an ephemeral port serving fixed files, one response per connection;
/// unknown paths answer 404. Each answer waits a little so parallel requests overlap. Every wait is bounded and the
/// server stops on dispose or after a minute at most.
/// </summary>
internal sealed class BundleServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<string> _requested = [];
    private readonly Task _accepting;
    private int _active;
    private int _maxActive;

    public BundleServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}/cdn";

    /// <summary>Most requests open at the same time.</summary>
    public int MaxActive => Volatile.Read(ref _maxActive);

    public void Serve(string path, string text)
    {
        lock (_files)
            _files["/cdn/" + path] = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Request paths seen, in arrival order.</summary>
    public List<string> Requested
    {
        get
        {
            lock (_requested)
                return [.. _requested];
        }
    }

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(client, token), CancellationToken.None);
        }
    }

    private async Task Answer(TcpClient client, CancellationToken token)
    {
        int now = Interlocked.Increment(ref _active);
        int seen;
        while (now > (seen = Volatile.Read(ref _maxActive)) && Interlocked.CompareExchange(ref _maxActive, now, seen) != seen)
        {
        }
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                string path = Uri.UnescapeDataString(await ReadRequestPath(stream, token));
                lock (_requested)
                    _requested.Add(path);
                await Task.Delay(30, token);
                byte[]? body;
                lock (_files)
                    _files.TryGetValue(path, out body);
                if (body is null)
                    await Write(stream, 404, "Not Found", "missing"u8.ToArray(), token);
                else
                    await Write(stream, 200, "OK", body, token);
                await stream.FlushAsync(token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            Interlocked.Decrement(ref _active);
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (head.Length < 8192 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0)
                break;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    private static async Task Write(NetworkStream stream, int code, string reason, byte[] body, CancellationToken token)
    {
        string head = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
