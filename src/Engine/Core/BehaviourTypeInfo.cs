using System.Collections.Concurrent;
using System.Reflection;

namespace Zeph.Engine.Core;

/// <summary>Which hooks a behaviour type overrides and its execution order; computed once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();
    private static readonly Dictionary<Type, int> s_orderOverrides = [];

    // What reflection tells of a type never changes, so these outlive Reset and may be filled ahead on any thread.
    private static readonly ConcurrentDictionary<Type, Hooks> s_hooks = new();
    private static readonly ConcurrentDictionary<Type, int?> s_declaredOrders = new();

    private BehaviourTypeInfo(Type type)
    {
        var hooks = HooksOf(type);
        HasFrameStep = (hooks & Hooks.FrameStep) != 0;
        HasPhysicsStep = (hooks & Hooks.PhysicsStep) != 0;
        HasAfterFrame = (hooks & Hooks.AfterFrame) != 0;
        HasImmediateGui = (hooks & Hooks.ImmediateGui) != 0;
        HasBeforeFirstFrame = (hooks & Hooks.BeforeFirstFrame) != 0;
        ExecutionOrder = ResolveOrder(type);
    }

    [Flags]
    private enum Hooks
    {
        None = 0,
        FrameStep = 1,
        PhysicsStep = 2,
        AfterFrame = 4,
        ImmediateGui = 8,
        BeforeFirstFrame = 16,
    }

    public bool HasFrameStep { get; }
    public bool HasPhysicsStep { get; }
    public bool HasAfterFrame { get; }
    public bool HasImmediateGui { get; }
    public bool HasBeforeFirstFrame { get; }
    public int ExecutionOrder { get; private set; }

    public static BehaviourTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    /// <summary>
    /// Reads the hooks and declared orders of the type and its bases into the reflection cache, as a first
    /// <see cref="Get"/> would; safe on any thread. Explicit orders are still applied when the info is made.
    /// </summary>
    public static void Reflect(Type type)
    {
        _ = HooksOf(type);
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            _ = DeclaredOrder(t);
    }

    /// <summary>True once the type's hooks are in the reflection cache.</summary>
    internal static bool IsReflected(Type type) => s_hooks.ContainsKey(type);

    /// <summary>Order for a type: an explicit setting or attribute on it or its nearest base, else 0.</summary>
    public static int ResolveOrder(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            lock (s_orderOverrides)
            {
                if (s_orderOverrides.TryGetValue(t, out int set))
                    return set;
            }
            if (DeclaredOrder(t) is int declared)
                return declared;
        }
        return 0;
    }

    public static void SetOrder(Type type, int order)
    {
        lock (s_orderOverrides)
            s_orderOverrides[type] = order;
        foreach (var pair in s_cache)
            pair.Value.ExecutionOrder = ResolveOrder(pair.Key);
    }

    public static void Reset()
    {
        lock (s_orderOverrides)
            s_orderOverrides.Clear();
        s_cache.Clear();
    }

    private static Hooks HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
        (Overrides(t, "FrameStep") ? Hooks.FrameStep : Hooks.None)
        | (Overrides(t, "PhysicsStep") ? Hooks.PhysicsStep : Hooks.None)
        | (Overrides(t, "AfterFrame") ? Hooks.AfterFrame : Hooks.None)
        | (Overrides(t, "OnImmediateGui") ? Hooks.ImmediateGui : Hooks.None)
        | (Overrides(t, "BeforeFirstFrame") ? Hooks.BeforeFirstFrame : Hooks.None));

    private static int? DeclaredOrder(Type type) =>
        s_declaredOrders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: false)?.Order);

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
