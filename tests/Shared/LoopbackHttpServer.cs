/*
 * Serves canned HTTP answers to tests over real sockets. The constructor starts listening and runs
 * AcceptLoop in the background, which hands each connection to its own Serve task, so slow answers
 * do not hold up later connections. Serve reads the request head, passes the path to the
 * subclass's Respond and closes the client. One cancellation token, triggered by Dispose or by its
 * timer, ends the loop and is passed to the reads and writes of each connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeph.Tests.Shared;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and an ephemeral port, one response per connection; subclasses answer each
/// request path. It counts the requests open at the same time, and stops on dispose or after a minute at most.
/// </summary>
internal abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly Task _accepting;
    private int _active;
    private int _maxActive;

    protected LoopbackHttpServer()
    {
        _listener.Start();
        // Port 0 lets the system choose, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Most requests open at the same time.</summary>
    public int MaxActive => Volatile.Read(ref _maxActive);

    /// <summary>Writes the whole response to the request for the path (as it came, still escaped).</summary>
    protected abstract Task Respond(NetworkStream stream, string path, CancellationToken token);

    protected static async Task WriteHead(NetworkStream stream, int code, string reason, int length, CancellationToken token)
    {
        string head = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {length}\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
    }

    protected static async Task WriteResponse(NetworkStream stream, int code, string reason, byte[] body, CancellationToken token)
    {
        await WriteHead(stream, code, reason, body.Length, token);
        await stream.WriteAsync(body, token);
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
            // The token is withheld from Task.Run because a cancelled task would never start,
            // leaving the accepted client undisposed.
            _ = Task.Run(() => Serve(client, token), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
    {
        int now = Interlocked.Increment(ref _active);
        int seen;
        // Raises the maximum without a lock, retrying when another connection changed it first.
        // With now 3 and seen 2, if another thread stores 4, the exchange fails, 4 is read and the
        // loop ends.
        while (now > (seen = Volatile.Read(ref _maxActive)) && Interlocked.CompareExchange(ref _maxActive, now, seen) != seen)
        {
        }
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                await Respond(stream, await ReadRequestPath(stream, token), token);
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
        // Reads one byte at a time so that nothing past the blank line is consumed; a closed
        // connection or 8192 characters also ends it.
        while (head.Length < 8192 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0)
                break;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        // "GET /a%20b HTTP/1.1" gives "/a%20b"; an empty head has no second part and gives "/".
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    public void Dispose()
    {
        // Cancelling first ends a pending accept, so the wait below is short. It covers the accept
        // loop only, not running Serve tasks.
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
