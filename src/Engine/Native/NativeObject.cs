namespace Zeph.Engine.Native;

/// <summary>A handle on a native object. Inert (calls do nothing, results are default) unless a fake serves its class.</summary>
public sealed class NativeObject : IDisposable
{
    private readonly NativeCallHandler? _handler;
    private bool _disposed;

    internal NativeObject(string className, NativeCallHandler? handler)
    {
        ClassName = className;
        _handler = handler;
    }

    public string ClassName { get; }

    /// <summary>True when no fake serves the class.</summary>
    public bool IsInert => _handler is null;

    public void Call(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (_handler is not null && !_disposed)
            _handler(method, args ?? []);
    }

    /// <summary>The call's result as T; default when inert or when the result is not a T.</summary>
    public T? Call<T>(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (_handler is null || _disposed)
            return default;
        return _handler(method, args ?? []) is T result ? result : default;
    }

    public void Dispose() => _disposed = true;
}
