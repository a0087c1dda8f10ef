using System.Collections.Concurrent;
using System.Reflection;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>
/// Delivers named messages to behaviours; the receiving methods of a type and name are looked up once, each with an
/// invoker and its parameter, so a delivery allocates nothing.
/// </summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A method that can receive a message: no parameter, or one of <see cref="ParameterType"/>.</summary>
    private sealed class Receiver(MethodInfo method)
    {
        public MethodInvoker Invoker { get; } = MethodInvoker.Create(method);

        public Type? ParameterType { get; } = method.GetParameters() is [var parameter] ? parameter.ParameterType : null;

        public bool AcceptsNull => ParameterType is null || !ParameterType.IsValueType || Nullable.GetUnderlyingType(ParameterType) is not null;

        public bool Fits(object? arg) => arg is null ? AcceptsNull : ParameterType!.IsInstanceOfType(arg);
    }

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> s_cache = new();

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
        var receiver = Find(behaviour.GetType(), name, arg);
        if (receiver is null)
            return false;
        try
        {
            // Invokers throw the method's own exception, unwrapped.
            if (receiver.ParameterType is null)
                receiver.Invoker.Invoke(behaviour);
            else
                receiver.Invoker.Invoke(behaviour, arg);
        }
        catch (Exception ex) when (!HookGuard.MustPass(ex))
        {
            HookGuard.Report(behaviour, name, ex);
        }
        return true;
    }

    /// <summary>A one-parameter method the argument fits, else a parameterless one.</summary>
    private static Receiver? Find(Type type, string name, object? arg)
    {
        var candidates = s_cache.GetOrAdd((type, name), static key => Collect(key.Item1, key.Item2));
        Receiver? parameterless = null;
        for (int i = 0; i < candidates.Length; i++)
        {
            var candidate = candidates[i];
            if (candidate.ParameterType is null)
            {
                parameterless ??= candidate;
                continue;
            }
            if (candidate.Fits(arg))
                return candidate;
        }
        return parameterless;
    }

    private static Receiver[] Collect(Type type, string name)
    {
        var found = new List<Receiver>();
        var seen = new HashSet<MethodInfo>();
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition || method.GetParameters().Length > 1)
                    continue;
                var definition = method.GetBaseDefinition();
                if (seen.Add(definition))
                    found.Add(new Receiver(method));
            }
        }
        return [.. found];
    }
}
