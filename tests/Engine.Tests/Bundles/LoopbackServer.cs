/*
 * Serves fixed answers on the loopback address and lets a test decide when some of them are
 * finished. Respond picks the answer by path, while two semaphores hold back requests until the
 * test calls the matching release method.
 */
using System.Net.Sockets;
using System.Text;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Bundles;

/// <summary>
/// The download tests' server: "/hello" answers text, "/bundle" a bundle listing, "/missing" a 404, "/held/..." waits
/// for <see cref="ReleaseHeld"/>, and "/slow" sends half of 1000 bytes, then the rest after <see cref="ReleaseSlow"/>.
/// Every wait is bounded.
/// </summary>
internal sealed class LoopbackServer : LoopbackHttpServer
{
    public const string BundleText = "ENGINE-BUNDLE 1\nmain=Notes\n";
    private static readonly TimeSpan s_maxWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Both semaphores start at zero, so a request waits until it is released. A release made
    /// before the request arrives is kept and lets it pass.
    /// </summary>
    private readonly SemaphoreSlim _held = new(0);
    private readonly SemaphoreSlim _slow = new(0);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void ReleaseHeld(int count) => _held.Release(count);

    public void ReleaseSlow() => _slow.Release();

    protected override async Task Respond(NetworkStream stream, string path, CancellationToken token)
    {
        // After the wait the path falls through to the default case, so "/held/3" answers "hello
        // /held/3". A timeout returns false, which is not looked at, so the answer is then sent
        // anyway.
        if (path.StartsWith("/held", StringComparison.Ordinal))
            await _held.WaitAsync(s_maxWait, token);

        switch (path)
        {
            case "/slow":
                byte[] body = new byte[1000];
                Array.Fill(body, (byte)'x');
                // Announces all 1000 bytes before sending 500, which lets the client work out a
                // progress of one half.
                await WriteHead(stream, 200, "OK", body.Length, token);
                await stream.WriteAsync(body.AsMemory(0, 500), token);
                await stream.FlushAsync(token);
                await _slow.WaitAsync(s_maxWait, token);
                await stream.WriteAsync(body.AsMemory(500), token);
                break;
            case "/missing":
                await WriteResponse(stream, 404, "Not Found", "nope"u8.ToArray(), token);
                break;
            case "/bundle":
                await WriteResponse(stream, 200, "OK", Encoding.UTF8.GetBytes(BundleText), token);
                break;
            default:
                await WriteResponse(stream, 200, "OK", Encoding.UTF8.GetBytes("hello " + path), token);
                break;
        }
    }
}
