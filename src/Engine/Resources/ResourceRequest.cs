using Zeph.Engine.Core;

namespace Zeph.Engine.Resources;

/// <summary>An asynchronous packaged-resource load; done in the platform-events phase of the next frame.</summary>
public sealed class ResourceRequest : IWaitable
{
    private readonly Type _type;
    private EngineObject? _asset;

    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        _type = type;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset; null until done, and when the path is missing or of another type.</summary>
    public EngineObject? Asset => _asset;

    /// <summary>The asset as T, or null.</summary>
    public T? GetAsset<T>() where T : EngineObject => _asset as T;

    internal void Complete(EngineObject? asset)
    {
        _asset = asset is not null && _type.IsInstanceOfType(asset) ? asset : null;
        IsDone = true;
    }
}
