using System.Collections.Concurrent;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Native;

/// <summary>
/// The link to the device's native side. Nothing native exists here: objects are inert unless a fake is
/// registered for their class. Native messages posted from any thread are delivered in the platform-events
/// phase to the scene object of that name, like <see cref="SceneObject.SendMessage(string, object?, SendMessageOptions)"/>.
/// </summary>
public static class NativeBridge
{
    private static readonly ConcurrentDictionary<string, NativeCallHandler> s_fakes = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<(string ObjectName, string Method, string Argument)> s_messages = new();

    /// <summary>Serves every object of the class created from now on (tests, desktop stand-ins).</summary>
    public static void RegisterFake(string className, NativeCallHandler handler)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(handler);
        s_fakes[className] = handler;
    }

    public static void UnregisterFake(string className) => s_fakes.TryRemove(className, out _);

    public static NativeObject CreateObject(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return new NativeObject(className, s_fakes.TryGetValue(className, out var handler) ? handler : null);
    }

    /// <summary>A message for the scene object of that name, delivered in the next platform-events phase.</summary>
    public static void PostMessage(string objectName, string method, string argument = "")
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        s_messages.Enqueue((objectName, method, argument ?? ""));
    }

    /// <summary>Messages waiting for delivery.</summary>
    public static int PendingMessageCount => s_messages.Count;

    /// <summary>Delivers the messages posted before this call; ones posted meanwhile wait for the next frame.</summary>
    internal static void DeliverPending()
    {
        for (int n = s_messages.Count; n > 0 && s_messages.TryDequeue(out var message); n--)
        {
            var target = SceneObject.Find(message.ObjectName);
            if (target is null)
            {
                EngineLog.Warning($"Native message \"{message.Method}\" was not delivered: no object named \"{message.ObjectName}\".");
                continue;
            }
            target.SendMessage(message.Method, message.Argument);
        }
    }

    internal static void Reset()
    {
        s_fakes.Clear();
        s_messages.Clear();
    }
}
