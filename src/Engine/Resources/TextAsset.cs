using System.Text;
using Zeph.Engine.Core;

namespace Zeph.Engine.Resources;

/// <summary>A packaged file that is neither an image nor a sound.</summary>
public sealed class TextAsset : EngineObject
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes.ToArray();
    }

    public TextAsset(string name, string text) : base(name)
    {
        ArgumentNullException.ThrowIfNull(text);
        _bytes = s_utf8.GetBytes(text);
        _text = text;
    }

    /// <summary>The content as UTF-8, a leading byte order mark removed.</summary>
    public string Text
    {
        get
        {
            ThrowIfDestroyed();
            return _text ??= Decode(_bytes);
        }
    }

    /// <summary>A copy of the raw content.</summary>
    public byte[] Bytes
    {
        get
        {
            ThrowIfDestroyed();
            return _bytes.ToArray();
        }
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return s_utf8.GetString(span);
    }
}
