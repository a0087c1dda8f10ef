using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeph.Engine.Tests.Bundles;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and an ephemeral port, one response per connection. "/hello" answers
/// text, "/bundle" a bundle listing, "/missing" a 404, "/held/..." waits for <see cref="ReleaseHeld"/>, and
/// "/slow" sends half of 1000 bytes, then the rest after <see cref="ReleaseSlow"/>. Every wait is bounded and
/// the server stops on dispose or after a minute at most.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public const string BundleText = "ENGINE-BUNDLE 1\nmain=Notes\n";
    private static readonly TimeSpan s_maxWait = TimeSpan.FromSeconds(20);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly SemaphoreSlim _held = new(0);
    private readonly SemaphoreSlim _slow = new(0);
    private readonly Task _accepting;
    private int _active;
    private int _maxActive;
    private int _served;

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Most requests open at the same time.</summary>
    public int MaxActive => Volatile.Read(ref _maxActive);

    public int Served => Volatile.Read(ref _served);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void ReleaseHeld(int count) => _held.Release(count);

    public void ReleaseSlow() => _slow.Release();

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
            _ = Task.Run(() => Serve(client, token), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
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
                string path = await ReadRequestPath(stream, token);
                if (path.StartsWith("/held", StringComparison.Ordinal))
                    await _held.WaitAsync(s_maxWait, token);

                switch (path)
                {
                    case "/slow":
                        byte[] body = new byte[1000];
                        Array.Fill(body, (byte)'x');
                        await WriteHead(stream, 200, "OK", body.Length, token);
                        await stream.WriteAsync(body.AsMemory(0, 500), token);
                        await stream.FlushAsync(token);
                        await _slow.WaitAsync(s_maxWait, token);
                        await stream.WriteAsync(body.AsMemory(500), token);
                        break;
                    case "/missing":
                        await WriteText(stream, 404, "Not Found", "nope", token);
                        break;
                    case "/bundle":
                        await WriteText(stream, 200, "OK", BundleText, token);
                        break;
                    default:
                        await WriteText(stream, 200, "OK", "hello " + path, token);
                        break;
                }
                await stream.FlushAsync(token);
                Interlocked.Increment(ref _served);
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

    private static async Task WriteText(NetworkStream stream, int code, string reason, string text, CancellationToken token)
    {
        byte[] body = Encoding.UTF8.GetBytes(text);
        await WriteHead(stream, code, reason, body.Length, token);
        await stream.WriteAsync(body, token);
    }

    private static async Task WriteHead(NetworkStream stream, int code, string reason, int length, CancellationToken token)
    {
        string head = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {length}\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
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
