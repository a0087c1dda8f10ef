using System.Collections.Concurrent;
using System.Reflection;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>Delivers named messages to behaviours; method look-ups are cached per type and name.</summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();
    private static readonly object?[] s_noArgs = [];

    public static void Reset() => s_cache.Clear();

    /// <summary>Calls the method on every behaviour of the object; returns how many received it.</summary>
    public static int DeliverToObject(SceneObject target, string name, object? arg)
    {
        int received = 0;
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && behaviour.IsAlive() && Deliver(behaviour, name, arg))
                received++;
        }
        return received;
    }

    public static void ReportMissing(string name) => EngineLog.Error($"SendMessage {name} has no receiver!");

    private static bool Deliver(Behaviour behaviour, string name, object? arg)
    {
        var method = Find(behaviour.GetType(), name, arg);
        if (method is null)
            return false;
        try
        {
            var parameters = method.GetParameters();
            method.Invoke(behaviour, BindingFlags.DoNotWrapExceptions, null, parameters.Length == 0 ? s_noArgs : [arg], null);
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(behaviour, name, ex);
        }
        return true;
    }

    /// <summary>A one-parameter method the argument fits, else a parameterless one.</summary>
    private static MethodInfo? Find(Type type, string name, object? arg)
    {
        var candidates = s_cache.GetOrAdd((type, name), static key => Collect(key.Item1, key.Item2));
        MethodInfo? parameterless = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                parameterless ??= method;
                continue;
            }
            var parameterType = parameters[0].ParameterType;
            bool fits = arg is null
                ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null
                : parameterType.IsInstanceOfType(arg);
            if (fits)
                return method;
        }
        return parameterless;
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var found = new List<MethodInfo>();
        var seen = new HashSet<MethodInfo>();
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition || method.GetParameters().Length > 1)
                    continue;
                var definition = method.GetBaseDefinition();
                if (seen.Add(definition))
                    found.Add(method);
            }
        }
        return [.. found];
    }
}
