using System.Diagnostics.CodeAnalysis;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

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

    /// <summary>Counts destructions of every object: while it stands still, nothing was destroyed.</summary>
    internal static int Destructions { get; private set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Destructions++;
        HookList.StepStateChanged();
    }

    /// <summary>Set while the object waits in the deferred destroy queue.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>The name without the destroyed check, for diagnostics.</summary>
    internal string RawName => _name;

    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new DestroyedObjectException(_name, GetType());
    }

    /// <summary>
    /// Destroys an object (with its subtree), a component or an asset at the end of this frame;
    /// until then it stays alive and keeps its hooks. Null and already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!CanBeDestroyed(obj))
            return;
        var context = EngineContext.Current;
        if (context is null)
            obj.MarkDestroyed();
        else
            context.Graph.QueueDestroy(obj);
    }

    /// <summary>Destroys at once: the destroy hooks run, then the target and its subtree are no longer alive.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (!CanBeDestroyed(obj))
            return;
        var context = EngineContext.Current;
        if (context is null)
            obj.MarkDestroyed();
        else
            context.Graph.DestroyNow(obj);
    }

    private static bool CanBeDestroyed([NotNullWhen(true)] EngineObject? obj)
    {
        if (!obj.IsAlive())
            return false;
        if (obj is Transform)
        {
            EngineLog.Error($"A Transform cannot be destroyed on its own; destroy the object '{obj.RawName}' instead.");
            return false;
        }
        return true;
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
