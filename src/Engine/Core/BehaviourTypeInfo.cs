using System.Collections.Concurrent;
using System.Reflection;

namespace Zeph.Engine.Core;

/// <summary>Which hooks a behaviour type overrides and its execution order; computed once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();
    private static readonly Dictionary<Type, int> s_orderOverrides = [];

    private BehaviourTypeInfo(Type type)
    {
        HasFrameStep = Overrides(type, "FrameStep");
        HasPhysicsStep = Overrides(type, "PhysicsStep");
        HasAfterFrame = Overrides(type, "AfterFrame");
        HasImmediateGui = Overrides(type, "OnImmediateGui");
        HasBeforeFirstFrame = Overrides(type, "BeforeFirstFrame");
        ExecutionOrder = ResolveOrder(type);
    }

    public bool HasFrameStep { get; }
    public bool HasPhysicsStep { get; }
    public bool HasAfterFrame { get; }
    public bool HasImmediateGui { get; }
    public bool HasBeforeFirstFrame { get; }
    public int ExecutionOrder { get; private set; }

    public static BehaviourTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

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
            var attribute = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: false);
            if (attribute is not null)
                return attribute.Order;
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

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
