using System.Net.Sockets;
using System.Text;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// The delivery tests' server: fixed files under "/cdn/", unknown paths answer 404. Each answer waits a little so
/// parallel requests overlap.
/// </summary>
internal sealed class BundleServer : LoopbackHttpServer
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<string> _requested = [];

    public string Root => $"http://127.0.0.1:{Port}/cdn";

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

    protected override async Task Respond(NetworkStream stream, string path, CancellationToken token)
    {
        path = Uri.UnescapeDataString(path);
        lock (_requested)
            _requested.Add(path);
        await Task.Delay(30, token);
        byte[]? body;
        lock (_files)
            _files.TryGetValue(path, out body);
        if (body is null)
            await WriteResponse(stream, 404, "Not Found", "missing"u8.ToArray(), token);
        else
            await WriteResponse(stream, 200, "OK", body, token);
    }
}
