using System.Diagnostics.CodeAnalysis;

namespace Zeph.Engine;

/// <summary>Base of scene objects, components and assets: a name and a unique, never reused id.</summary>
public abstract class EngineObject
{
    private static int s_lastId;
    private string _name;

    protected EngineObject(string name)
    {
        _name = name;
        InstanceId = Interlocked.Increment(ref s_lastId);
    }

    /// <summary>Positive, increasing, never reused within the process.</summary>
    public int InstanceId { get; }

    public string Name
    {
        get { ThrowIfDestroyed(); return _name; }
        set { ThrowIfDestroyed(); _name = value; }
    }

    /// <summary>True once the object has been destroyed; <see cref="EngineObjectExtensions.IsAlive"/> is the public test.</summary>
    internal bool IsDestroyed { get; private protected set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>The name without the destroyed check, for diagnostics.</summary>
    internal string RawName => _name;

    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new DestroyedObjectException(_name, GetType());
    }

    public override string ToString() => $"{_name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The only "exists" test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

public sealed class DestroyedObjectException(string name, Type type)
    : InvalidOperationException($"The {type.Name} '{name}' has been destroyed but is still being used.");
